using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>
/// Ray casts through Jitter2's tree with our filters: layer mask, triggers on or off, and one
/// body to look through. A ray that starts inside a shape does not hit that shape (Jitter reports
/// such hits at distance 0 with no normal); the ray goes on to what lies beyond. A moving body's
/// shape whose box the ray misses is passed over before Jitter2 casts against it: that cast
/// iterates support points, and a ray that misses the box cannot hit what is inside it.
/// </summary>
internal sealed class RayQuery
{
    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly DynamicTree.RayCastFilterPost _post;
    /// <summary>Room around a box the ray must miss it by to be passed over (far above the casts' tolerance).</summary>
    private const float BoxMargin = 1e-3f;

    private int _mask;
    private bool _hitTriggers;
    private JVector _origin, _direction;
    private float _maxDistance;
    private BodyState? _ignore;

    public RayQuery()
    {
        _pre = Pre;
        _post = Post;
    }

    /// <param name="direction">Unit length: the hit's lambda is then its distance.</param>
    public bool Cast(World world, in JVector origin, in JVector direction, float maxDistance, int mask, bool hitTriggers, BodyState? ignore,
        out Collider? collider, out JVector normal, out float distance)
    {
        _mask = mask;
        _hitTriggers = hitTriggers;
        _ignore = ignore;
        _origin = origin;
        _direction = direction;
        _maxDistance = maxDistance;
        bool hit = world.DynamicTree.RayCast(origin, direction, maxDistance, _pre, _post, out var proxy, out normal, out distance);
        _ignore = null;
        if (hit && proxy is IColliderShape s)
        {
            collider = s.Collider;
            return true;
        }
        collider = null;
        normal = JVector.Zero;
        distance = 0f;
        return false;
    }

    private bool Pre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Collider;
        if ((_mask & (1 << (c._gameObject!.layer & 31))) == 0) return false;
        if (!_hitTriggers && c.isTrigger) return false;
        if (_ignore != null && c._state.Owner == _ignore) return false;
        if (proxy is TriangleShape || proxy is not RigidBodyShape { RigidBody: { MotionType: not MotionType.Static } body } shape) return true;
        // The box of the shape where its body is now (the tree's boxes are fattened and may lag).
        ref var data = ref body.Data;
        shape.CalculateBoundingBox(data.Orientation, data.Position, out var box);
        return RayMeetsBox(box);
    }

    /// <summary>Whether the ray, from its origin up to its length, passes through the box grown by <see cref="BoxMargin"/>.</summary>
    private bool RayMeetsBox(in JBoundingBox box)
    {
        float enter = 0f, leave = _maxDistance;
        return Slab(_origin.X, _direction.X, box.Min.X, box.Max.X, ref enter, ref leave)
            && Slab(_origin.Y, _direction.Y, box.Min.Y, box.Max.Y, ref enter, ref leave)
            && Slab(_origin.Z, _direction.Z, box.Min.Z, box.Max.Z, ref enter, ref leave);
    }

    private static bool Slab(float origin, float direction, float min, float max, ref float enter, ref float leave)
    {
        min -= BoxMargin;
        max += BoxMargin;
        if (MathF.Abs(direction) < 1e-12f) return origin >= min && origin <= max;
        float inv = 1f / direction;
        float t1 = (min - origin) * inv, t2 = (max - origin) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        enter = MathF.Max(enter, t1);
        leave = MathF.Min(leave, t2 + BoxMargin);
        return enter <= leave;
    }

    private static bool Post(DynamicTree.RayCastResult result) =>
        result.Normal.X != 0f || result.Normal.Y != 0f || result.Normal.Z != 0f;
}
