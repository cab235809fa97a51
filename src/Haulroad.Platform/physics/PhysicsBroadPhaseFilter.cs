using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Haulroad.Platform.Physics;

/// <summary>
/// The world's one broad-phase filter: terrain pairs become contacts generated on demand from the height
/// field, trigger pairs become overlap records, ignored layer pairs are dropped, and everything else goes
/// on to Jitter2's narrow phase. Runs on worker threads when the world steps multi-threaded.
/// </summary>
internal sealed class PhysicsBroadPhaseFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is HeightFieldProxy terrainA) { terrainA.Collide(proxyB); return false; }
        if (proxyB is HeightFieldProxy terrainB) { terrainB.Collide(proxyA); return false; }
        if (proxyA is not IColliderShape ca || proxyB is not IColliderShape cb) return true;
        var a = ca.Collider;
        var b = cb.Collider;
        if (!world.LayersCollide(a._owner!.Layer, b._owner!.Layer)) return false;
        if (!a.IsTrigger && !b.IsTrigger) return true;
        if (a == b) return false;
        var sa = (RigidBodyShape)proxyA;
        var sb = (RigidBodyShape)proxyB;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
        if (NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
            world.RecordTrigger(a, b);
        return false;
    }
}
