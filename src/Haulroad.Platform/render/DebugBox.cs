using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>A debug box outline: centre, full size and rotation in world space.</summary>
public readonly record struct DebugBox(Vector3 Center, Vector3 Size, Quaternion Rotation, Color Color, double ExpiresAt);
