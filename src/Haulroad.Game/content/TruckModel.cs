using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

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
