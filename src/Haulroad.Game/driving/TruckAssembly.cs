using Haulroad.Game.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>The driving parts of an assembled truck.</summary>
public sealed class TruckAssembly
{
    public required SceneObject Root { get; init; }
    public required RigidBody Body { get; init; }
    public required carmotorscript Motor { get; init; }
    public required soundeffects Sounds { get; init; }
    public required cardata Data { get; init; }
    public required WheelCollider[] Wheels { get; init; }

    /// <summary>Chase, cab and high orbit cameras, in the order the camera button cycles them.</summary>
    public required SceneObject[] Cameras { get; init; }
    public required SceneObject RearCamera { get; init; }
    public required ChaseCamera Chase { get; init; }
    public required ChaseCamera Orbit { get; init; }
}
