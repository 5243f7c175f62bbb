using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Torvik.Platform.Physics;

/// <summary>
/// Jitter2's broad-phase filter: drops pairs whose layers do not collide, and turns pairs with a
/// trigger volume into overlap reports (no contact, so no push). Jitter calls it for every pair
/// of shapes whose boxes overlap, every step; the world steps single-threaded, so this runs on
/// the stepping thread.
/// </summary>
internal sealed class CollisionFilter(LayerMatrix layers, TriggerEvents triggers) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var ca = sa.Collider;
        var cb = sb.Collider;
        if (!layers.Collide(ca._gameObject!.layer, cb._gameObject!.layer)) return false;
        bool ta = ca.isTrigger, tb = cb.isTrigger;
        if (!ta && !tb) return true;
        if (ta && tb) return false;
        if (ta) Overlap(ca, (RigidBodyShape)proxyA, cb, (RigidBodyShape)proxyB);
        else Overlap(cb, (RigidBodyShape)proxyB, ca, (RigidBodyShape)proxyA);
        return false;
    }

    private void Overlap(Collider volume, RigidBodyShape volumeShape, Collider other, RigidBodyShape otherShape)
    {
        var va = volume._state.Actor;
        var oa = other._state.Actor;
        if (va == null || oa == null || va == oa) return;
        // A volume and a static collider with no body between them never report.
        if (va.Rigidbody == null && oa.Rigidbody == null) return;
        var b1 = volumeShape.RigidBody;
        var b2 = otherShape.RigidBody;
        if (b1 == null || b2 == null) return;
        ref var d1 = ref b1.Data;
        ref var d2 = ref b2.Data;
        if (NarrowPhase.Overlap(volumeShape, otherShape, d1.Orientation, d2.Orientation, d1.Position, d2.Position))
            triggers.Observe(volume, va, other, oa);
    }
}
