using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>A box collider shape, local to the model's root.</summary>
public readonly record struct BoxShape(string Name, Vector3 Center, Vector3 Size);
