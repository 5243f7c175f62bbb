using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
/// The tree is walked here rather than by Jitter2's own ray query, node for node in the same
/// order with the same box tests and the same choice among hits, so a cast finds exactly what
/// that query finds; only the calls between the steps (a delegate a leaf, a stack class, a box
/// test a call of its own per axis) are left out.
/// </summary>
internal sealed class RayQuery
{
    /// <summary>Room around a box the ray must miss it by to be passed over (far above the casts' tolerance).</summary>
    private const float BoxMargin = 1e-3f;

    private int _mask;
    private bool _hitTriggers;
    private JVector _origin, _direction;
    private float _maxDistance;
    private BodyState? _ignore;
    // Nodes still to visit; it grows with the tree's height and is kept.
    private int[] _stack = new int[64];
    // The ray for the box tests, a lane per axis: where it starts, where it goes, and which axes it
    // runs (near enough) flat along, so that they bound nothing and only need the start inside.
    private Vector128<float> _from, _along;
    private Vector128<int> _flat;
    // A ray with a NaN or an infinity in it is tested axis by axis, as Jitter2 does, whatever comes of it.
    private bool _unusual;

    /// <param name="direction">Unit length: the hit's lambda is then its distance.</param>
    public bool Cast(World world, in JVector origin, in JVector direction, float maxDistance, int mask, bool hitTriggers, BodyState? ignore,
        out Collider? collider, out JVector normal, out float distance)
    {
        _mask = mask;
        _hitTriggers = hitTriggers;
        _ignore = ignore;
        Aim(origin, direction, maxDistance);
        bool hit = Walk(world.DynamicTree, out var proxy, out normal, out distance);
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

    /// <summary>The nearest hit along the ray: the ray query of Jitter2's tree, with our filters.</summary>
    private bool Walk(DynamicTree tree, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = JVector.Zero;
        lambda = _maxDistance;
        int root = tree.Root;
        if (root == -1)
        {
            lambda = 0f;
            return false;
        }
        ref var nodes = ref MemoryMarshal.GetReference(tree.Nodes);
        var stack = _stack;
        int top = 0;
        stack[top++] = root;
        bool found = false;
        while (top > 0)
        {
            ref readonly var node = ref Unsafe.Add(ref nodes, stack[--top]);
            if (node.Proxy is { } leaf)
            {
                // The track's triangles, most of the leaves, are taken without interface calls.
                JVector n;
                float l;
                if (leaf is ColliderTriangleShape triangle)
                {
                    if (!Wanted(triangle.Collider) || !triangle.RayCast(in _origin, in _direction, out n, out l)) continue;
                }
                else if (leaf is not IRayCastable castable || !Pre(leaf) || !castable.RayCast(in _origin, in _direction, out n, out l)) continue;
                if (l < lambda && HasNormal(n))
                {
                    proxy = leaf;
                    normal = n;
                    lambda = l;
                    found = true;
                }
                continue;
            }
            int left = node.Left, right = node.Right;
            bool toLeft = BoxHit(in Unsafe.Add(ref nodes, left).ExpandedBox, out float leftEnter) && !(leftEnter > lambda);
            bool toRight = BoxHit(in Unsafe.Add(ref nodes, right).ExpandedBox, out float rightEnter) && !(rightEnter > lambda);
            if (top + 2 > stack.Length) stack = _stack = GrowStack(stack);
            if (toLeft && toRight)
            {
                // The nearer first.
                if (leftEnter < rightEnter) { stack[top++] = right; stack[top++] = left; }
                else { stack[top++] = left; stack[top++] = right; }
                continue;
            }
            if (toLeft) stack[top++] = left;
            if (toRight) stack[top++] = right;
        }
        return found;
    }

    private static int[] GrowStack(int[] stack)
    {
        var bigger = new int[stack.Length * 2];
        stack.CopyTo(bigger, 0);
        return bigger;
    }

    /// <summary>Sets the ray the box tests and casts take.</summary>
    internal void Aim(in JVector origin, in JVector direction, float maxDistance)
    {
        _origin = origin;
        _direction = direction;
        _maxDistance = maxDistance;
        _from = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        _along = Vector128.Create(direction.X, direction.Y, direction.Z, 1f);
        _flat = Vector128.Create(Flat(direction.X), Flat(direction.Y), Flat(direction.Z), 0);
        _unusual = !float.IsFinite(origin.X + origin.Y + origin.Z + direction.X + direction.Y + direction.Z);
    }

    private static int Flat(float d) => d * d < 1e-24f ? -1 : 0;

    /// <summary>
    /// Where the unbounded ray enters the box, as Jitter2's tree tests its boxes: an axis the ray
    /// runs flat along needs the start inside the box's span; on the others, the ray meets the box
    /// when the latest entry (and 0) comes no later than the earliest exit (and the largest float).
    /// That is the outcome of Jitter2's axis-by-axis test, worked out on the three axes at once,
    /// with the same divisions, so the entry found is the same.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool BoxHit(in TreeBox box, out float enter)
    {
        if (_unusual) return AxisByAxis(in box, out enter);
        ref var corners = ref Unsafe.As<TreeBox, float>(ref Unsafe.AsRef(in box));
        var min = Vector128.LoadUnsafe(ref corners);
        var max = Vector128.LoadUnsafe(ref corners, 4);
        var t0 = (min - _from) / _along;
        var t1 = (max - _from) / _along;
        // The last lane carries no axis: it bounds nothing.
        var free = _flat.AsSingle() | Vector128.Create(0, 0, 0, -1).AsSingle();
        var near = Vector128.ConditionalSelect(free, Vector128<float>.Zero, Vector128.Min(t0, t1));
        var far = Vector128.ConditionalSelect(free, Vector128.Create(float.MaxValue), Vector128.Max(t0, t1));
        enter = MathF.Max(MathF.Max(near.GetElement(0), near.GetElement(1)), MathF.Max(near.GetElement(2), 0f));
        float exit = MathF.Min(MathF.Min(far.GetElement(0), far.GetElement(1)), far.GetElement(2));
        var outside = Vector128.LessThan(_from, min) | Vector128.GreaterThan(_from, max);
        return enter <= exit && (outside & _flat.AsSingle()) == Vector128<float>.Zero;
    }

    /// <summary>Jitter2's own test of a tree box, axis by axis.</summary>
    internal bool AxisByAxis(in TreeBox box, out float enter)
    {
        enter = 0f;
        float exit = float.MaxValue;
        return Axis(_origin.X, _direction.X, box.Min.X, box.Max.X, ref enter, ref exit)
            && Axis(_origin.Y, _direction.Y, box.Min.Y, box.Max.Y, ref enter, ref exit)
            && Axis(_origin.Z, _direction.Z, box.Min.Z, box.Max.Z, ref enter, ref exit);
    }

    private static bool Axis(float start, float dir, float min, float max, ref float enter, ref float exit)
    {
        if (dir * dir < 1e-24f) return start >= min && start <= max;
        float t0 = (min - start) / dir;
        float t1 = (max - start) / dir;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > exit || t1 < enter) return false;
        if (t0 > enter) enter = t0;
        if (t1 < exit) exit = t1;
        return true;
    }

    private bool Pre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s || !Wanted(s.Collider)) return false;
        if (proxy is TriangleShape || proxy is not RigidBodyShape { RigidBody: { MotionType: not MotionType.Static } body } shape) return true;
        // The box of the shape where its body is now (the tree's boxes are fattened and may lag).
        ref var data = ref body.Data;
        shape.CalculateBoundingBox(data.Orientation, data.Position, out var box);
        return RayMeetsBox(box);
    }

    /// <summary>The layer mask, triggers and the body looked through.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Wanted(Collider c)
    {
        if ((_mask & (1 << (c._gameObject!.layer & 31))) == 0) return false;
        if (!_hitTriggers && c.isTrigger) return false;
        return _ignore == null || c._state.Owner != _ignore;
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

    private static bool HasNormal(in JVector normal) => normal.X != 0f || normal.Y != 0f || normal.Z != 0f;
}
