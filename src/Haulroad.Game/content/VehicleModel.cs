using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>A position and rotation, local to a model's root unless said otherwise.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static Pose At(Vector3 position) => new(position, Quaternion.Identity);

    public static Pose At(float x, float y, float z) => new(new Vector3(x, y, z), Quaternion.Identity);

    /// <summary>Heading (degrees about Y) of the rotation.</summary>
    public float Yaw => MathEx.ToEuler(Rotation).Y;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}

/// <summary>Which material a mesh part is drawn with.</summary>
public enum PartMaterial
{
    /// <summary>The body paint material shared by all trucks.</summary>
    BodyPaint,
    /// <summary>The wheel paint material shared by all trucks.</summary>
    WheelPaint,
    /// <summary>Fixed colours carried as vertex colours (chassis, chrome, interior, trailers, loads).</summary>
    Trim,
    Tyre,
    /// <summary>Tinted transparent window glass.</summary>
    Glass,
    /// <summary>Unlit: head lamps, marker lamps.</summary>
    Lamp,
    /// <summary>Unlit red: brake lamps (shown while braking).</summary>
    BrakeLamp,
}

/// <summary>A box collider shape, local to the model's root.</summary>
public readonly record struct BoxShape(string Name, Vector3 Center, Vector3 Size);

/// <summary>A mesh drawn with one material at the model's root.</summary>
public sealed record ModelPart(string Name, Mesh Mesh, PartMaterial Material);

/// <summary>
/// A wheel: its centre at rest (suspension at its rest length), radius and width, metres. Left wheels
/// are those at negative x. The visual wheel is built with its outer face toward +x and turned half a
/// revolution about y on the left.
/// </summary>
public sealed record WheelSlot(string Name, Vector3 Center, float Radius, float Width, bool Steered, bool Handbrake)
{
    public bool Left => Center.X < 0;
}

/// <summary>A load piece carried on a trailer: its mesh (trim colours), pose, collider box and mass.</summary>
public sealed record LoadPiece(string Name, Mesh Mesh, Pose Pose, BoxShape Collider, float Mass);

/// <summary>
/// A truck model. Frame: x right, y up, z forward; y = 0 is the ground under the wheels at rest, x = 0
/// the centre line and z = 0 the hook (fifth-wheel) point, so a trailer whose root is its kingpin sits
/// hooked when both roots coincide.
/// </summary>
public sealed class TruckModel
{
    public required string Name { get; init; }

    /// <summary>Meshes on the root, at most one per material.</summary>
    public required IReadOnlyList<ModelPart> Parts { get; init; }

    /// <summary>Brake lamps, a separate child shown while braking.</summary>
    public required Mesh BrakeLamps { get; init; }

    /// <summary>
    /// Wheels in drive order: 0 front left, 1 front right (steered), 2 rear left, 3 rear right (handbrake),
    /// then any further axle's left and right wheels (driven and braked like the others).
    /// </summary>
    public required IReadOnlyList<WheelSlot> Wheels { get; init; }

    public required Mesh Tyre { get; init; }
    public required Mesh Rim { get; init; }

    /// <summary>The cab's steering wheel; it turns about its own z axis.</summary>
    public required Mesh SteeringWheel { get; init; }
    public required Pose SteeringWheelPose { get; init; }

    /// <summary>The hook collider (tag "hook") on the fifth wheel.</summary>
    public required BoxShape Hook { get; init; }

    /// <summary>Where a trailer stands when hooked to this truck (its kingpin over the hook), a little raised.</summary>
    public required Pose TrailSpot { get; init; }

    /// <summary>Seats for passenger figures (a figure's origin is its seat point, facing +z).</summary>
    public required IReadOnlyList<Pose> PassengerSeats { get; init; }

    /// <summary>Driver's eye, looking forward.</summary>
    public required Pose CabCamera { get; init; }

    /// <summary>Chase camera position behind the truck and the point it looks at, both in the truck's frame.</summary>
    public required Vector3 ChaseCameraOffset { get; init; }
    public required Vector3 ChaseCameraTarget { get; init; }

    /// <summary>Rear-view camera (reversing), looking backward.</summary>
    public required Pose RearCamera { get; init; }

    /// <summary>Approximate compound collider of the body (chassis, cab, hood...), tag "Player".</summary>
    public required IReadOnlyList<BoxShape> Colliders { get; init; }

    /// <summary>Suggested body mass, kilograms, and centre of mass.</summary>
    public required float Mass { get; init; }
    public required Vector3 CenterOfMass { get; init; }

    /// <summary>Suggested suspension travel, metres.</summary>
    public float SuspensionDistance { get; init; } = 0.3f;

    /// <summary>Solid parts of the body and frame (rails, bonnet, engine, bumper, steps, tanks...) as boxes.</summary>
    public IReadOnlyList<BoxShape> Solids { get; init; } = Array.Empty<BoxShape>();

    /// <summary>The steering box on the right rail; the drag link starts under it.</summary>
    public Vector3 SteeringBox { get; init; }

    /// <summary>Low points that can hit the ground (the bottoms of the axle housings).</summary>
    public required IReadOnlyList<Vector3> AxlePoints { get; init; }

    public int TriangleCount => Parts.Sum(p => p.Mesh.Triangles.Length / 3) + BrakeLamps.Triangles.Length / 3
        + Wheels.Count * (Tyre.Triangles.Length + Rim.Triangles.Length) / 3 + SteeringWheel.Triangles.Length / 3;
}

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

public enum TrailerKind
{
    Flatbed,
    Box,
    Tanker,
    Lowboy,
}
