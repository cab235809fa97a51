using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>A static prop: kind, ground position (world metres), heading (degrees about y) and uniform scale.</summary>
public readonly record struct PropInstance(PropKind Kind, Vector3 Position, float Yaw, float Scale);
