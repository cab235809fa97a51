using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>A debug line in world space.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double ExpiresAt);
