using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Physics;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Game.Missions;

/// <summary>Holds a body's speed along its heading (m/s, negative = reversing) every physics step, as a steady driver would.</summary>
internal sealed class CruiseControl : Component
{
    public float speed;
    public float turnRate;

    public override void FixedUpdate()
    {
        var rb = GetComponent<RigidBody>()!;
        var v = rb.Velocity;
        var forward = Transform.Forward;
        forward.Y = 0;
        forward = Vector3.Normalize(forward);
        rb.Velocity = new Vector3(forward.X * speed, v.Y, forward.Z * speed);
        if (turnRate != 0) rb.AngularVelocity = new Vector3(rb.AngularVelocity.X, turnRate, rb.AngularVelocity.Z);
    }
}
