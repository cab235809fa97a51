using System.Numerics;
using Haulroad.Platform;
using static Haulroad.Game.Content.ModelKit;

namespace Haulroad.Game.Content.Level;

/// <summary>An upright box with any rotation (world metres), for static colliders.</summary>
public readonly record struct OrientedBox(Vector3 Center, Vector3 Size, Quaternion Rotation);
