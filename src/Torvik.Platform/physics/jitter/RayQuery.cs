using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>
/// Ray casts through Jitter2's tree with our filters: layer mask, triggers on or off, and one
/// body to look through. A ray that starts inside a shape does not hit that shape (Jitter reports
/// such hits at distance 0 with no normal); the ray goes on to what lies beyond.
/// </summary>
internal sealed class RayQuery
{
    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly DynamicTree.RayCastFilterPost _post;
    private int _mask;
    private bool _hitTriggers;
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
        return _ignore == null || c._state.Owner != _ignore;
    }

    private static bool Post(DynamicTree.RayCastResult result) =>
        result.Normal.X != 0f || result.Normal.Y != 0f || result.Normal.Z != 0f;
}
