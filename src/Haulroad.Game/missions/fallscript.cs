using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>A load piece on the trailer: fails the cargo mission when it touches the ground, open terrain or a paved road.</summary>
public sealed class fallscript : Component
{
    public Vector3 pos;
    public Quaternion ang = Quaternion.Identity;
    public cargoscript? script;

    private bool _recorded;

    public override void OnEnable()
    {
        if (!_recorded)
        {
            _recorded = true;
            pos = Transform.LocalPosition;
            ang = Transform.LocalRotation;
            return;
        }
        // Shown again for a new mission: the piece starts from its place on the bed, wherever it last slid to.
        PutBack();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != "terrain" && collision.Tag != "road") return;
        PutBack();
        Mission()?.missionfailed();
    }

    private void PutBack()
    {
        Transform.SetLocalPositionAndRotation(pos, ang);
        if (GetComponent<RigidBody>() is { } rb)
        {
            var carrier = Transform.Parent?.SceneObject.GetComponentInParent<RigidBody>();
            rb.Velocity = carrier?.Velocity ?? Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>This piece's mission, else the first one set on a load script of this object or above.</summary>
    private cargoscript? Mission()
    {
        if (script != null) return script;
        for (var t = Transform; t != null; t = t.Parent)
            foreach (var f in t.SceneObject.GetComponents<fallscript>())
                if (f.script != null) return f.script;
        return null;
    }

    public override void OnCloned() => _recorded = false;
}
