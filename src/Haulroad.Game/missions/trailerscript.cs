using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>The trailer: coupling on the truck's hook, wheel models, bump sound, load pieces, rank and price.</summary>
public sealed class trailerscript : Component
{
    public CouplingJoint? trailerjoint;
    public carmanager? car;
    public RigidBody? dummy;
    public SceneObject[] wheelsmesh = Array.Empty<SceneObject>();
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();
    public AudioSource? bang;
    public SceneObject[] goods = Array.Empty<SceneObject>();
    public int trailerrank = 1;
    public int trailercost;
    public SceneObject? shield;

    public void tocheckpoint(System.Numerics.Vector3 check, System.Numerics.Quaternion rot) { }
}
