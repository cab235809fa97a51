using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>
/// A trailer model. Frame: y = 0 the ground under its wheels, x = 0 the centre line, z = 0 the kingpin
/// (the trailer extends toward −z).
/// </summary>
public sealed class TrailerModel
{
    public required string Name { get; init; }
    public required TrailerKind Kind { get; init; }
    public required IReadOnlyList<ModelPart> Parts { get; init; }

    /// <summary>Parts shown only while the trailer is about upright (stakes, rails).</summary>
    public required Mesh? Shield { get; init; }

    public required IReadOnlyList<WheelSlot> Wheels { get; init; }
    public required Mesh Tyre { get; init; }
    public required Mesh Rim { get; init; }

    /// <summary>The kingpin under the front of the deck.</summary>
    public required Vector3 Kingpin { get; init; }

    /// <summary>The trigger volume around the kingpin that a truck's hook enters to couple.</summary>
    public required BoxShape HookTrigger { get; init; }

    /// <summary>Where the parking body that holds the unhooked trailer sits.</summary>
    public required Pose Dummy { get; init; }

    /// <summary>Landing legs: the trailer's front rests on them when parked (a collider box).</summary>
    public required BoxShape LandingGear { get; init; }

    public required IReadOnlyList<BoxShape> Colliders { get; init; }
    public required IReadOnlyList<LoadPiece> LoadPieces { get; init; }
    public required float Mass { get; init; }
    public required Vector3 CenterOfMass { get; init; }

    public int TriangleCount => Parts.Sum(p => p.Mesh.Triangles.Length / 3) + (Shield?.Triangles.Length ?? 0) / 3
        + Wheels.Count * (Tyre.Triangles.Length + Rim.Triangles.Length) / 3;
}
