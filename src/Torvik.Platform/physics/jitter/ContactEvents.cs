using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>
/// Turns Jitter2's per-shape-pair contact begin/end into one "started touching" per pair of
/// actors (bodies or static colliders). Jitter reports inside its step; the events wait here and
/// go out after the step, with the velocities from before the impact.
/// </summary>
internal sealed class ContactEvents
{
    private struct Pending
    {
        public Collider A, B;
        public PhysicsActor ActorA, ActorB;
        public JVector VelocityA, VelocityB;
        public int First, Count;
        public long Pair;
        public ArbiterKey Key;
    }

    private struct RawContact
    {
        public JVector Point, Normal;
        public float Separation;
    }

    private readonly GameWorld _world;
    private readonly Dictionary<ulong, Collider> _shapes = new();
    // Room made at once for the touches of a ride: a new touch allocates only what it hands out.
    // (Naming the key comparers has the runtime make them now, not on the first touch in a ride.)
    private readonly Dictionary<ArbiterKey, long> _live = new(64, EqualityComparer<ArbiterKey>.Default);
    private readonly Dictionary<long, int> _pairs = new(32, EqualityComparer<long>.Default);
    // Pairs whose touching was cut by a shape rebuild rather than by separating; a touch found
    // again right after is the same touch, not a new one.
    private readonly Dictionary<long, int> _suspended = new();
    private readonly List<Pending> _pending = new(8);
    private readonly List<RawContact> _raw = new(32);
    private readonly List<ArbiterKey> _scratchKeys = new();
    private readonly List<long> _scratchPairs = new();
    private int _step;

    public ContactEvents(GameWorld world) => _world = world;

    public int LiveCount => _live.Count;

    public void AddShape(RigidBodyShape shape, Collider collider) => _shapes[shape.ShapeId] = collider;

    /// <summary>Forgets a shape that leaves the world; Jitter drops its contacts without an end event.</summary>
    public void RemoveShape(RigidBodyShape shape)
    {
        ulong id = shape.ShapeId;
        if (!_shapes.Remove(id)) return;
        if (_live.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var kv in _live)
            if (kv.Key.Key1 == id || kv.Key.Key2 == id) _scratchKeys.Add(kv.Key);
        foreach (var key in _scratchKeys)
        {
            _live.Remove(key, out long pair);
            if (Decrement(pair)) _suspended[pair] = _step;
        }
    }

    public void BeginStep(int step)
    {
        _step = step;
        if (_suspended.Count == 0) return;
        _scratchPairs.Clear();
        foreach (var kv in _suspended)
            if (step - kv.Value > 2) _scratchPairs.Add(kv.Key);
        foreach (var p in _scratchPairs) _suspended.Remove(p);
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private bool Decrement(long pair)
    {
        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, pair);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref count)) return false;
        if (--count > 0) return false;
        _pairs.Remove(pair);
        return true;
    }

    public void Begin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (!_shapes.TryGetValue(key.Key1, out var ca) || !_shapes.TryGetValue(key.Key2, out var cb)) return;
        var actorA = ca._state.Actor;
        var actorB = cb._state.Actor;
        if (actorA == null || actorB == null || actorA.PairId == actorB.PairId) return;
        long pair = PairKey(actorA.PairId, actorB.PairId);
        if (!_live.TryAdd(key, pair)) return;
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, pair, out _);
        int replace = -1;
        if (++count != 1)
        {
            // Jitter finds a step's new touches in an order that differs from one process to the
            // next; of a pair's shapes that begin touching in the same step, the one with the
            // lowest ids speaks for the pair, so every process reports the same contacts.
            replace = PendingOf(pair);
            if (replace < 0 || !Before(key, _pending[replace].Key)) return;
        }
        else if (_suspended.Remove(pair)) return;

        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        int first = _raw.Count;
        uint mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) AddRaw(body1, body2, data.Contact0);
        if ((mask & ContactData.MaskContact1) != 0) AddRaw(body1, body2, data.Contact1);
        if ((mask & ContactData.MaskContact2) != 0) AddRaw(body1, body2, data.Contact2);
        if ((mask & ContactData.MaskContact3) != 0) AddRaw(body1, body2, data.Contact3);
        var pending = new Pending
        {
            A = ca, B = cb, ActorA = actorA, ActorB = actorB,
            VelocityA = body1.Velocity, VelocityB = body2.Velocity,
            First = first, Count = _raw.Count - first, Pair = pair, Key = key,
        };
        if (replace >= 0) _pending[replace] = pending;
        else _pending.Add(pending);
    }

    private int PendingOf(long pair)
    {
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].Pair == pair) return i;
        return -1;
    }

    private static bool Before(ArbiterKey a, ArbiterKey b) => a.Key1 != b.Key1 ? a.Key1 < b.Key1 : a.Key2 < b.Key2;

    private void AddRaw(RigidBody body1, RigidBody body2, in ContactData.Contact c)
    {
        var p1 = body1.Position + c.RelativePosition1;
        var p2 = body2.Position + c.RelativePosition2;
        var n = c.Normal;
        _raw.Add(new RawContact { Point = (p1 + p2) * 0.5f, Normal = n, Separation = JVector.Dot(p2 - p1, n) });
    }

    public void End(Arbiter arbiter)
    {
        if (_live.Remove(arbiter.Handle.Data.Key, out long pair)) Decrement(pair);
    }

    /// <summary>
    /// Sends the step's new touches: each side hears about the other, on the object that carries
    /// its body (or its static collider) and on its collider's own object when that differs.
    /// Contact normals point from the other side into the receiving side; the relative velocity
    /// is the receiving side's velocity minus the other's.
    /// </summary>
    public void Dispatch()
    {
        if (_pending.Count == 0) return;
        SortPending();
        for (int i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            if (!EngineObject.IsAlive(e.A) || !EngineObject.IsAlive(e.B)) continue;
            Send(e, e.A, e.B, e.ActorA, sideIsBody2: false, e.VelocityA - e.VelocityB);
            if (!EngineObject.IsAlive(e.A) || !EngineObject.IsAlive(e.B)) continue;
            Send(e, e.B, e.A, e.ActorB, sideIsBody2: true, e.VelocityB - e.VelocityA);
        }
        _pending.Clear();
        _raw.Clear();
    }

    /// <summary>Puts the step's new touches in the order of their pairs (the actors' making order), not Jitter's finding order.</summary>
    private void SortPending()
    {
        for (int i = 1; i < _pending.Count; i++)
        {
            var e = _pending[i];
            int j = i - 1;
            for (; j >= 0 && _pending[j].Pair > e.Pair; j--) _pending[j + 1] = _pending[j];
            _pending[j + 1] = e;
        }
    }

    private void Send(in Pending e, Collider self, Collider other, PhysicsActor selfActor, bool sideIsBody2, JVector relative)
    {
        var points = new ContactPoint[e.Count];
        for (int k = 0; k < e.Count; k++)
        {
            var raw = _raw[e.First + k];
            // Jitter's normal points from body 1 into body 2.
            var n = sideIsBody2 ? raw.Normal : -raw.Normal;
            points[k] = new ContactPoint(self, other, JitterConvert.ToN(raw.Point), JitterConvert.ToN(n), raw.Separation);
        }
        var collision = new Collision(other.gameObjectUnchecked, other, points, JitterConvert.ToN(relative));
        var bodyObject = selfActor.EventObject;
        _world.DispatchCollision(bodyObject, collision);
        var own = self.gameObjectUnchecked;
        if (own != bodyObject && !own.isDestroyed) _world.DispatchCollision(own, collision);
    }

    public void Clear()
    {
        _shapes.Clear();
        _live.Clear();
        _pairs.Clear();
        _suspended.Clear();
        _pending.Clear();
        _raw.Clear();
    }
}
