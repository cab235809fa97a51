using System.Numerics;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>The truck's checkpoint record, trailer hook state, tow and fuel-station handling.</summary>
public sealed class carmanager : Component
{
    public Transform? lastcheckpoint;
    public bool trailerattached;
    public trailerscript? trailer;
    public Transform? spawnpoint;
    public soundeffects? audi;
    public SceneObject? disables;
    public carmotorscript? car;
    public levelmanager? levelmanag;
    public Transform? trailspot;
    public Vector3 trailerpos;
    public Quaternion trailerrot = Quaternion.Identity;
    public float lastfuel;
    public SceneObject[] passengers = Array.Empty<SceneObject>();

    /// <summary>Seconds between two fuel offers.</summary>
    public const float FuelOfferInterval = 30f;

    /// <summary>Whether a checkpoint has recorded a trailer pose yet.</summary>
    public bool TrailerPoseRecorded { get; private set; }

    /// <summary>How many checkpoint entries have been recorded (for the state dump and tests).</summary>
    public int CheckpointsPassed { get; private set; }

    public override void Start()
    {
        lastcheckpoint = spawnpoint;
        car = GetComponent<carmotorscript>();
        lastfuel = Time.Seconds;
        if (car != null && Engine.GetService<SaveStore>() is { } store) car.steerigbut = store.LoadBool(SaveKeys.SteeringButtons);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag("checkpoint"))
        {
            if (lastcheckpoint != null)
            {
                lastcheckpoint.Position = Transform.Position;
                lastcheckpoint.Rotation = obj.Transform.Rotation;
            }
            if (trailerattached && trailer != null)
            {
                trailerpos = trailer.Transform.Position;
                trailerrot = trailer.Transform.Rotation;
            }
            else if (trailspot != null)
            {
                trailerpos = trailspot.Position;
                trailerrot = trailspot.Rotation;
            }
            TrailerPoseRecorded = trailerattached && trailer != null || trailspot != null;
            CheckpointsPassed++;
        }
        if (obj.CompareTag("fuel"))
        {
            if (Time.Seconds - lastfuel > FuelOfferInterval)
            {
                levelmanag?.FuelOp();
                if (GetComponent<RigidBody>() is { } rb) rb.Velocity = Vector3.Zero;
                car?.accelerator(false);
                lastfuel = Time.Seconds;
            }
        }
    }

    /// <summary>Puts the truck back at the last checkpoint and parks a hooked trailer at the pose recorded there.</summary>
    public void tolastcheck()
    {
        if (lastcheckpoint != null) Transform.SetPositionAndRotation(lastcheckpoint.Position, lastcheckpoint.Rotation);
        if (trailerattached && trailer != null)
        {
            trailerattached = false;
            if (TrailerPoseRecorded) trailer.tocheckpoint(trailerpos, trailerrot);
            else
            {
                // No checkpoint yet: the trailer goes back to where the level created it, behind the spawn point.
                trailer.RecordStartPose();
                trailer.tocheckpoint(trailer.StartPosition, trailer.StartRotation);
            }
        }
    }

    /// <summary>Unhooks the trailer where it stands, or says there is none.</summary>
    public void disconnecttrailer()
    {
        if (trailerattached && trailer != null)
        {
            if (trailer.trailerjoint != null) trailer.trailerjoint.ConnectedBody = trailer.dummy;
            trailer.Released();
            trailerattached = false;
            audi?.attachsound();
            return;
        }
        if (levelmanag == null) return;
        if (levelmanag.notitext != null) levelmanag.notitext.Text = "No trailer to detach !";
        levelmanag.notification?.TurnOn();
    }

    public void activate() => disables?.SetActive(true);
    public void deactivate() => disables?.SetActive(false);
}
