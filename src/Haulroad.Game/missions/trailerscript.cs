using System.Numerics;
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

    private bool _startRecorded;
    private bool _waitForHookToLeave;

    /// <summary>Where the trailer was created (world pose): a tow before any checkpoint parks it here.</summary>
    public Vector3 StartPosition { get; private set; }

    public Quaternion StartRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The trailer's own rigid body.</summary>
    public RigidBody? Body => GetComponent<RigidBody>();

    public override void Awake() => TrailerHitch.SeparateHookLayer(Scene!.Physics);

    public override void Start()
    {
        RecordStartPose();
        if (trailerjoint != null) trailerjoint.ConnectedBody = dummy;
        if (Body is { } rb) rb.IsKinematic = true;
    }

    internal void RecordStartPose()
    {
        if (_startRecorded) return;
        _startRecorded = true;
        StartPosition = Transform.Position;
        StartRotation = Transform.Rotation;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("hook") || _waitForHookToLeave) return;
        var truckBody = other.GetComponentInParent<RigidBody>();
        var truck = other.GetComponentInParent<carmanager>();
        if (trailerjoint != null && truckBody != null)
        {
            if (trailerjoint.ConnectedBody != truckBody) TrailerHitch.SeatKingpin(this, other);
            trailerjoint.ConnectedBody = truckBody;
        }
        car = truck;
        if (car == null) return;
        car.trailer = this;
        if (!car.trailerattached) car.audi?.attach?.Play();
        car.trailerattached = true;
        if (Body is { } rb) rb.IsKinematic = false;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("hook")) _waitForHookToLeave = false;
    }

    /// <summary>
    /// Unhooked by the driver: the hook must leave the hitch zone before it can couple again, or a
    /// trailer settling on its legs right after the detach would hook itself back on.
    /// </summary>
    internal void Released() => _waitForHookToLeave = true;

    public override void Update()
    {
        int n = Math.Min(wheels.Length, wheelsmesh.Length);
        for (int i = 0; i < n; i++)
        {
            if (wheels[i] == null || wheelsmesh[i] == null) continue;
            wheels[i].PlaceModel(wheelsmesh[i].Transform);
        }
        if (shield != null)
        {
            float roll = Transform.EulerAngles.Z;
            shield.SetActive(roll > 335f || roll < 25f);
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (bang == null || bang.IsPlaying) return;
        if (collision.Tag == "terrain" || collision.Tag == "road") bang.Play();
    }

    /// <summary>Unhooks and parks the trailer, frozen, at the given world pose.</summary>
    public void tocheckpoint(Vector3 check, Quaternion rot)
    {
        _waitForHookToLeave = false;
        if (trailerjoint != null) trailerjoint.ConnectedBody = dummy;
        Transform.SetPositionAndRotation(check, rot);
        if (Body is { } rb) rb.IsKinematic = true;
    }
}
