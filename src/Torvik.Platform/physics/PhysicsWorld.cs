using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Torvik.Platform.Physics;

/// <summary>
/// The world's rigid-body simulation on Jitter2, stepped single-threaded by the frame loop at the
/// fixed rate. Each step: scene changes reach the simulation (new, removed or moved bodies and
/// colliders), queued forces and gravity, suspension wheels, the Jitter2 step, frozen axes and the
/// spin limit, poses back into the transforms, then contact and trigger events.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Friction of every surface (Jitter2 takes the larger of the two).</summary>
    internal const float SurfaceFriction = 0.6f;

    /// <summary>A kinematic body asked to move further than this in one step jumps instead of sweeping.</summary>
    private const float KinematicJump = 2f;

    private readonly GameWorld _world;
    private readonly LayerMatrix _layers = new();
    private readonly ContactEvents _contacts;
    private readonly TriggerEvents _triggers;
    private readonly RayQuery _rays = new();
    private readonly WheelSolver _wheels;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Transform> _staticTransforms = new(); // beside _statics, for a quick scan
    private readonly List<Rigidbody> _dirtyBodies = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<WheelCollider> _dirtyWheels = new();
    private readonly List<Rigidbody> _workBodies = new();
    private readonly List<Collider> _workColliders = new();
    private readonly List<WheelCollider> _workWheels = new();
    private readonly List<Rigidbody> _touched = new();
    private readonly HashSet<Type> _warned = new();
    private readonly List<IDynamicTreeProxy> _overlaps = new();
    private readonly Dictionary<GameObject, int> _objectPairIds = new(ReferenceEqualityComparer.Instance);
    // Made on first use: most worlds in tools and tests never simulate anything.
    private World? _jitter;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private int _step;
    private int _nextActorId;
    private int _nextColliderId;

    internal PhysicsWorld(GameWorld world)
    {
        _world = world;
        _contacts = new ContactEvents(world);
        _triggers = new TriggerEvents(world);
        _wheels = new WheelSolver(_rays, _layers);
    }

    private World CreateJitterWorld()
    {
        var w = new World
        {
            SubstepCount = 1,
            SolverIterations = (8, 4),
            AllowDeactivation = true,
            // Gravity is added by this layer (it must reach the wheels before they solve).
            Gravity = JVector.Zero,
            BroadPhaseFilter = new CollisionFilter(_layers, _triggers),
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        return w;
    }

    public Vector3 gravity
    {
        get => _gravity;
        set => _gravity = Mathf.IsFinite(value) ? value : _gravity;
    }

    /// <summary>Whether ray casts stop at trigger volumes (one setting for the whole world).</summary>
    public bool queriesHitTriggers { get; set; } = true;

    // ---- Layers ----

    /// <summary>Makes two layers pass through each other (or collide again); applies to contacts, triggers and wheels.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => _layers.Set(layer1, layer2, ignore);

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0 to 31.");
        return !_layers.Collide(layer1, layer2);
    }

    // ---- Ray casts ----

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/> ("Ignore Raycast" is left out by default). Colliders the ray
    /// starts inside are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, null);

    /// <summary>As the other ray cast, looking through every collider of <paramref name="ignore"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignore)
    {
        hit = default;
        if (!Mathf.IsFinite(origin) || !Mathf.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        var dir = direction / len;
        SyncStructure();
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (_jitter == null) return false;
        if (!_rays.Cast(_jitter, JitterConvert.ToJ(origin), JitterConvert.ToJ(dir), max, layerMask, queriesHitTriggers, ignore,
                out var collider, out var normal, out float distance)) return false;
        hit.collider = collider;
        hit.distance = distance;
        hit.point = origin + dir * distance;
        hit.normal = JitterConvert.ToN(normal);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, null);

    // ---- What tests and tools may look at ----

    internal World Jitter => _jitter ??= CreateJitterWorld();
    internal int BodyCount => _bodies.Count;
    internal int StaticColliderCount => _statics.Count;
    internal int TouchingPairs => _contacts.LiveCount;
    internal int TriggerOverlaps => _triggers.InsideCount;

    // ---- Changes from the scene ----

    internal void ColliderChanged(Collider c)
    {
        if (c._id == 0) c._id = ++_nextColliderId;
        if (c._queued) return;
        c._queued = true;
        _dirtyColliders.Add(c);
    }

    internal void BodyChanged(Rigidbody rb, bool structural)
    {
        if (structural) rb._shapesDirty = rb._structural = true;
        if (rb._queued) return;
        rb._queued = true;
        _dirtyBodies.Add(rb);
    }

    internal void WheelChanged(WheelCollider w)
    {
        if (w._queued) return;
        w._queued = true;
        _dirtyWheels.Add(w);
    }

    /// <summary>The nearest rigid body on the collider's object or above it.</summary>
    internal static Rigidbody? FindOwner(Component c)
    {
        for (var t = c.gameObjectUnchecked.transform; t != null; t = t.parent)
        {
            var comps = t.gameObjectUnchecked.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.isDestroyed) return rb;
        }
        return null;
    }

    // ---- Keeping the simulation in step with the scene ----

    /// <summary>Brings added, removed, enabled and changed bodies, colliders and wheels into the simulation.</summary>
    internal void SyncStructure()
    {
        if (_dirtyBodies.Count == 0 && _dirtyColliders.Count == 0 && _dirtyWheels.Count == 0 && _touched.Count == 0) return;
        while (_dirtyBodies.Count > 0 || _dirtyColliders.Count > 0 || _dirtyWheels.Count > 0)
        {
            Swap(_dirtyBodies, _workBodies);
            foreach (var rb in _workBodies) ProcessBody(rb);
            _workBodies.Clear();
            Swap(_dirtyColliders, _workColliders);
            foreach (var c in _workColliders) ProcessCollider(c);
            _workColliders.Clear();
            Swap(_dirtyWheels, _workWheels);
            foreach (var w in _workWheels) ProcessWheel(w);
            _workWheels.Clear();
        }
        for (int i = 0; i < _touched.Count; i++)
        {
            var rb = _touched[i];
            rb._touched = false;
            if (rb._actor == null) continue;
            if (rb._motionDirty) ApplyMotion(rb);
            if (rb._shapesDirty) RebuildShapes(rb);
            if (rb._massDirty) UpdateMass(rb);
        }
        _touched.Clear();
    }

    private static void Swap<T>(List<T> from, List<T> to)
    {
        to.Clear();
        to.AddRange(from);
        from.Clear();
    }

    private void Touch(Rigidbody rb)
    {
        if (rb._touched) return;
        rb._touched = true;
        _touched.Add(rb);
    }

    private void ProcessBody(Rigidbody rb)
    {
        rb._queued = false;
        bool structural = rb._structural;
        rb._structural = false;
        if (!rb.IsLive)
        {
            if (rb._actor != null) RemoveBody(rb);
            if (structural) QueueSubtree(rb);
            return;
        }
        if (rb._actor == null)
        {
            CreateBody(rb);
            structural = true;
        }
        if (structural) QueueSubtree(rb);
        Touch(rb);
    }

    private void QueueSubtree(Rigidbody rb)
    {
        foreach (var c in rb._colliders) ColliderChanged(c);
        foreach (var w in rb._wheels) WheelChanged(w);
        var go = rb._gameObject;
        if (go == null) return;
        QueueDown(go.transform);
    }

    private void QueueDown(Transform t)
    {
        var comps = t.gameObjectUnchecked.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && !c.isDestroyed) ColliderChanged(c);
            else if (comps[i] is WheelCollider w && !w.isDestroyed) WheelChanged(w);
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) QueueDown(children[i]);
    }

    private void ProcessCollider(Collider c)
    {
        c._queued = false;
        bool live = c.IsLive;
        var owner = live ? FindOwner(c) : null;
        if (owner != null && !owner.IsLive) owner = null;
        if (owner != null && owner._actor == null) CreateBody(owner);
        if (!live) _triggers.PurgeVolume(c);

        if (c._owner != owner)
        {
            if (c._owner != null)
            {
                c._owner._colliders.Remove(c);
                c._owner._shapesDirty = true;
                Touch(c._owner);
            }
            c._owner = owner;
            owner?._colliders.Add(c);
        }
        if (owner != null)
        {
            owner._shapesDirty = true;
            Touch(owner);
        }

        if (live && owner == null) BuildStatic(c);
        else if (c._staticActor != null) RemoveStatic(c);
    }

    private void ProcessWheel(WheelCollider w)
    {
        w._queued = false;
        var owner = w.IsLive ? FindOwner(w) : null;
        if (owner != null && !owner.IsLive) owner = null;
        if (owner != null && owner._actor == null) CreateBody(owner);
        if (w._body == owner) return;
        w._body?._wheels.Remove(w);
        w._body = owner;
        w._grounded = false;
        w._omega = 0f;
        owner?._wheels.Add(w);
    }

    private JRigidBody NewBody()
    {
        var b = Jitter.CreateRigidBody();
        b.Damping = (0f, 0f);
        b.AffectedByGravity = false;
        b.Friction = SurfaceFriction;
        b.Restitution = 0f;
        b.DeactivationThreshold = (0.1f, 0.08f);
        b.DeactivationTime = TimeSpan.FromSeconds(1);
        return b;
    }

    private void CreateBody(Rigidbody rb)
    {
        var b = NewBody();
        rb._actor = new PhysicsActor(++_nextActorId, _nextActorId, b, rb, null, _contacts);
        var tr = rb.gameObjectUnchecked.transform;
        PhysicsMath.WorldPose(tr, out var p, out var q);
        rb._com = rb.CenterOfMassSet ? rb.ExplicitCenterOfMass : JVector.Zero;
        b.Orientation = q;
        b.Position = p + PhysicsMath.Rotate(rb._com, q);
        rb._prevPos = rb._currPos = p;
        rb._prevRot = rb._currRot = q;
        rb.CaptureFrozenAngles(q);
        rb._shapesDirty = rb._massDirty = rb._motionDirty = true;
        rb._pendingVelocity = true;
        tr.hasChanged = false;
        _bodies.Add(rb);
        Touch(rb);
    }

    private void RemoveBody(Rigidbody rb)
    {
        var actor = rb._actor!;
        foreach (var s in actor.Body.Shapes) _contacts.RemoveShape(s);
        _triggers.PurgeActor(actor);
        actor.Detach();
        _jitter!.Remove(actor.Body);
        rb._actor = null;
        rb.ClearState();
        _bodies.Remove(rb);
        foreach (var c in rb._colliders)
        {
            c._owner = null;
            c._shape = c._primitive = null;
            ColliderChanged(c);
        }
        rb._colliders.Clear();
        foreach (var w in rb._wheels)
        {
            w._body = null;
            w._grounded = false;
            WheelChanged(w);
        }
        rb._wheels.Clear();
    }

    private void ApplyMotion(Rigidbody rb)
    {
        rb._motionDirty = false;
        var b = rb._actor!.Body;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        var allowed = MotionAxes.All;
        if (rb.Frozen(RigidbodyConstraints.FreezePositionX)) allowed &= ~MotionAxes.LinearX;
        if (rb.Frozen(RigidbodyConstraints.FreezePositionY)) allowed &= ~MotionAxes.LinearY;
        if (rb.Frozen(RigidbodyConstraints.FreezePositionZ)) allowed &= ~MotionAxes.LinearZ;
        b.AllowedMotion = allowed;
        rb.CaptureFrozenAngles(b.Orientation);
        if (rb.isKinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            if (b.EnableCcd) b.EnableCcd = false;
        }
        else if (rb._pendingVelocity)
        {
            rb._pendingVelocity = false;
            b.Velocity = rb.RestrictLinear(rb.InitialVelocity);
            b.AngularVelocity = rb.ConstrainAngular(rb.InitialAngularVelocity, b.Orientation);
        }
        rb._massDirty = true;
    }

    /// <summary>Builds every shape of a body anew from its colliders.</summary>
    private void RebuildShapes(Rigidbody rb)
    {
        rb._shapesDirty = false;
        var b = rb._actor!.Body;
        if (b.Shapes.Count > 0)
        {
            foreach (var s in b.Shapes) _contacts.RemoveShape(s);
            b.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
        var tr = rb.gameObjectUnchecked.transform;
        rb._hasMesh = false;
        foreach (var c in rb._colliders)
        {
            c._shape = c._primitive = null;
            c._meshShapes = null;
            PhysicsMath.InBodyFrame(c.gameObjectUnchecked.transform, tr, out var p, out var q, out var s);
            c._poseP = p;
            c._poseQ = q;
            c._poseS = s;
            if (c is MeshCollider mesh)
            {
                if (!rb.isKinematic)
                {
                    if (_warned.Add(typeof(MeshCollider)))
                        _world.Log.Warn($"A mesh collider on the dynamic body '{rb.gameObjectUnchecked.name}' is ignored; use boxes, spheres or capsules.");
                    continue;
                }
                var tm = mesh.BuildMesh(p - rb._com, q, s);
                if (tm == null) continue;
                c._meshShapes = new List<RigidBodyShape>(tm.Indices.Length);
                for (int i = 0; i < tm.Indices.Length; i++)
                {
                    var shape = new ColliderTriangleShape(c, tm, i);
                    c._meshShapes.Add(shape);
                    b.AddShape(shape, MassInertiaUpdateMode.Preserve);
                    _contacts.AddShape(shape, c);
                }
                rb._hasMesh = true;
                continue;
            }
            var abs = new JVector(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
            var prim = c.CreatePrimitive(abs, tagged: false);
            var offset = p + PhysicsMath.Rotate(PhysicsMath.Mul(s, c.LocalCenter), q);
            var rot = JMatrix.CreateFromQuaternion(q * c.AxisRotation);
            var ts = new ColliderTransformedShape(c, prim, offset - rb._com, rot);
            c._primitive = prim;
            c._shape = ts;
            b.AddShape(ts, MassInertiaUpdateMode.Preserve);
            _contacts.AddShape(ts, c);
        }
        rb._massDirty = true;
    }

    /// <summary>Where a compound collider's primitive sits in its body's frame, relative to the object origin.</summary>
    private static JVector ShapeOffset(Collider c) => c._poseP + PhysicsMath.Rotate(PhysicsMath.Mul(c._poseS, c.LocalCenter), c._poseQ);

    /// <summary>Centre of mass, then inertia about it (solid colliders only; frozen rotation axes locked).</summary>
    private void UpdateMass(Rigidbody rb)
    {
        rb._massDirty = false;
        var b = rb._actor!.Body;
        JVector com;
        if (rb.CenterOfMassSet) com = rb.ExplicitCenterOfMass;
        else
        {
            float total = 0f;
            var sum = JVector.Zero;
            foreach (var c in rb._colliders)
            {
                if (c._shape == null || c.isTrigger) continue;
                c._primitive!.CalculateMassInertia(out _, out var localCom, out float m);
                sum += (ShapeOffset(c) + PhysicsMath.Rotate(localCom, c._poseQ * c.AxisRotation)) * m;
                total += m;
            }
            com = total > 0f ? sum * (1f / total) : JVector.Zero;
        }
        if (com != rb._com) ShiftCenterOfMass(rb, com);

        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        var lo = new JVector(float.PositiveInfinity);
        var hi = new JVector(float.NegativeInfinity);
        foreach (var c in rb._colliders)
        {
            if (c._shape == null || c.isTrigger) continue;
            c._shape.CalculateMassInertia(out var I, out _, out float m);
            inertia += I;
            volume += m;
            c._shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            lo = JVector.Min(lo, box.Min);
            hi = JVector.Max(hi, box.Max);
        }
        float mass = rb.mass;
        JSymmetricMatrix inverse;
        if (volume > 0f && JSymmetricMatrix.Inverse(JSymmetricMatrix.Multiply(inertia, mass / volume), out var inv) && float.IsFinite(inv.M11))
            inverse = inv;
        else
            inverse = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 1f / (0.1f * mass)); // a 0.5 m ball
        inverse = PhysicsMath.LockAxes(inverse,
            rb.Frozen(RigidbodyConstraints.FreezeRotationX),
            rb.Frozen(RigidbodyConstraints.FreezeRotationY),
            rb.Frozen(RigidbodyConstraints.FreezeRotationZ));
        b.SetMassInertia(inverse, 1f / mass, setAsInverse: true);
        // Half the body's size per axis (its frame): moving further than half its own length along
        // the way it goes in one step, a body could pass a thin wall, so that is when sweeps start.
        rb._halfSize = volume > 0f ? JVector.Max((hi - lo) * 0.5f, new JVector(0.025f)) : new JVector(float.PositiveInfinity);
        if (rb._hasMesh && com != rb._meshCom) { rb._shapesDirty = true; Touch(rb); }
        rb._meshCom = com;
    }

    /// <summary>Moves the centre of mass inside the body without moving the body in the world.</summary>
    private static void ShiftCenterOfMass(Rigidbody rb, in JVector com)
    {
        var b = rb._actor!.Body;
        var delta = com - rb._com;
        foreach (var c in rb._colliders)
            if (c._shape is TransformedShape ts) ts.Translation = ts.Translation - delta;
        ref var data = ref b.Data;
        var worldDelta = PhysicsMath.Rotate(delta, data.Orientation);
        data.Position += worldDelta;
        if (b.MotionType == MotionType.Dynamic) data.Velocity += JVector.Cross(data.AngularVelocity, worldDelta);
        rb._com = com;
    }

    private void BuildStatic(Collider c)
    {
        JRigidBody b;
        if (c._staticActor == null)
        {
            b = NewBody();
            b.MotionType = MotionType.Static;
            // Asleep from the start, so its shapes join the tree inactive and are never paired
            // with the other static shapes around them.
            Jitter.ForceSleepIsland(b.Island);
            c._staticActor = new PhysicsActor(++_nextActorId, StaticPairId(c), b, null, c, _contacts);
            _statics.Add(c);
            _staticTransforms.Add(c.gameObjectUnchecked.transform);
        }
        else
        {
            b = c._staticActor.Body;
            foreach (var old in b.Shapes) _contacts.RemoveShape(old);
            b.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
        var tr = c.gameObjectUnchecked.transform;
        PhysicsMath.Chain(tr, null, out var p, out var q, out var s);
        c._poseP = p;
        c._poseQ = q;
        c._poseS = s;
        c._shape = c._primitive = null;
        c._meshShapes = null;
        tr.hasChanged = false;
        if (c is MeshCollider mesh)
        {
            b.Position = p;
            b.Orientation = q;
            var tm = mesh.BuildMesh(JVector.Zero, JQuaternion.Identity, s);
            if (tm == null) return;
            c._meshShapes = new List<RigidBodyShape>(tm.Indices.Length);
            for (int i = 0; i < tm.Indices.Length; i++)
            {
                var shape = new ColliderTriangleShape(c, tm, i);
                c._meshShapes.Add(shape);
                b.AddShape(shape, MassInertiaUpdateMode.Preserve);
                _contacts.AddShape(shape, c);
            }
            WakeOverlapping(c);
            return;
        }
        var prim = c.CreatePrimitive(new JVector(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z)), tagged: true);
        PlaceStatic(c, b);
        c._shape = c._primitive = prim;
        b.AddShape(prim, MassInertiaUpdateMode.Preserve);
        _contacts.AddShape(prim, c);
        WakeOverlapping(c);
    }

    /// <summary>
    /// Wakes the sleeping bodies a static collider now overlaps: Jitter2 never pairs two sleeping
    /// or static shapes, so a volume placed over a sleeping body would not notice it otherwise.
    /// </summary>
    private void WakeOverlapping(Collider c)
    {
        if (c._staticActor == null) return;
        var body = c._staticActor.Body;
        _overlaps.Clear();
        foreach (var shape in body.Shapes)
        {
            shape.UpdateWorldBoundingBox();
            Jitter.DynamicTree.Query(_overlaps, shape.WorldBoundingBox);
        }
        foreach (var proxy in _overlaps)
        {
            if (proxy is RigidBodyShape { RigidBody: { } other } && other != body && other.MotionType != MotionType.Static && !other.IsActive)
                other.SetActivationState(true);
        }
        _overlaps.Clear();
    }

    private int StaticPairId(Collider c)
    {
        var go = c.gameObjectUnchecked;
        if (!_objectPairIds.TryGetValue(go, out int id)) _objectPairIds[go] = id = _nextActorId;
        return id;
    }

    private static void PlaceStatic(Collider c, JRigidBody b)
    {
        b.Position = c._poseP + PhysicsMath.Rotate(PhysicsMath.Mul(c._poseS, c.LocalCenter), c._poseQ);
        b.Orientation = JQuaternion.Normalize(c._poseQ * c.AxisRotation);
    }

    private void RemoveStatic(Collider c)
    {
        var actor = c._staticActor!;
        foreach (var s in actor.Body.Shapes) _contacts.RemoveShape(s);
        _triggers.PurgeActor(actor);
        actor.Detach();
        _jitter!.Remove(actor.Body);
        c._staticActor = null;
        c._shape = c._primitive = null;
        c._meshShapes = null;
        int index = _statics.IndexOf(c);
        _statics.RemoveAt(index);
        _staticTransforms.RemoveAt(index);
    }

    // ---- The step ----

    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        _step++;
        _contacts.BeginStep(_step);
        _triggers.BeginStep(_step);
        SyncStructure();
        if (_jitter == null) return;
        var g = JitterConvert.ToJ(_gravity);

        var staticTransforms = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_staticTransforms);
        for (int i = 0; i < staticTransforms.Length; i++)
            if (staticTransforms[i].hasChanged) SyncStatic(_statics[i]);
        for (int i = 0; i < _bodies.Count; i++) PreStep(_bodies[i], g, dt);
        SyncStructure();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._wheels.Count > 0 && rb._simulating) _wheels.Solve(_jitter, rb, rb._actor!.Body, g, dt);
        }

        _jitter.Step(dt, multiThread: false);

        _triggers.EndStep();
        for (int i = 0; i < _bodies.Count; i++) PostStep(_bodies[i]);
        _contacts.Dispatch();
        _triggers.Dispatch();
    }

    /// <summary>A static collider whose transform a script moved follows it.</summary>
    private void SyncStatic(Collider c)
    {
        var tr = c.gameObjectUnchecked.transform;
        if (!tr.hasChanged) return;
        tr.hasChanged = false;
        PhysicsMath.Chain(tr, null, out var p, out var q, out var s);
        if (s != c._poseS || c is MeshCollider)
        {
            if (c is MeshCollider || c._primitive == null) { ColliderChanged(c); return; }
            c._poseS = s;
            c.ResizePrimitive(c._primitive, new JVector(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
        else if (p == c._poseP && q == c._poseQ) return;
        c._poseP = p;
        c._poseQ = q;
        PlaceStatic(c, c._staticActor!.Body);
        WakeOverlapping(c);
    }

    private void PreStep(Rigidbody rb, in JVector gravity, float dt)
    {
        var b = rb._actor!.Body;
        ref var data = ref b.Data;
        var tr = rb.gameObjectUnchecked.transform;
        bool moved = tr.hasChanged;
        if (moved)
        {
            tr.hasChanged = false;
            CheckColliderPoses(rb, all: true);
        }
        else if (rb._colliders.Count > 0) CheckColliderPoses(rb, all: false);

        if (rb.isKinematic)
        {
            KinematicMove(rb, b, moved, dt);
            rb._simulating = b.IsActive || rb._hasTarget;
            return;
        }

        if (moved)
        {
            PhysicsMath.WorldPose(tr, out var p, out var q);
            b.Position = p + PhysicsMath.Rotate(rb._com, q);
            b.Orientation = q;
            rb._prevPos = rb._currPos = p;
            rb._prevRot = rb._currRot = q;
            rb.CaptureFrozenAngles(q);
            data = ref b.Data;
        }

        bool awake = b.IsActive;
        if (rb._wakeRequested || (!awake && rb._wheels.Count > 0 && WheelsWantToWake(rb)))
        {
            rb._wakeRequested = false;
            b.SetActivationState(true);
            awake = true;
        }
        rb._simulating = awake;
        if (!awake)
        {
            rb.ClearForces();
            return;
        }

        var dv = JVector.Zero;
        var dw = JVector.Zero;
        if (rb.useGravity) dv = gravity * dt;
        if (rb._hasForces)
        {
            float invMass = 1f / rb.mass;
            dv += (rb._force * dt + rb._impulse) * invMass + rb._accel * dt + rb._dv;
            var invI = PhysicsMath.WorldInverseInertia(b.InverseInertia, data.Orientation);
            dw += JVector.Transform(rb._torque * dt + rb._angImpulse, invI) + rb.ConstrainAngular(rb._angAccel * dt + rb._dw, data.Orientation);
            rb.ClearForces();
        }
        data.Velocity += rb.RestrictLinear(dv);
        data.AngularVelocity += dw;
        if (rb.drag > 0f) data.Velocity *= 1f / (1f + rb.drag * dt);
        if (rb.angularDrag > 0f) data.AngularVelocity *= 1f / (1f + rb.angularDrag * dt);

        // Continuous collision only while a step carries the body further than half its own length
        // along its path: below that, an overlap is always found and pushed back the right way.
        var travel = PhysicsMath.InverseRotate(data.Velocity * dt, data.Orientation);
        var half = rb._halfSize;
        float reach = MathF.Abs(travel.X) * half.X + MathF.Abs(travel.Y) * half.Y + MathF.Abs(travel.Z) * half.Z;
        bool fast = travel.LengthSquared() > reach;
        if (fast != b.EnableCcd) b.EnableCcd = fast;
    }

    /// <summary>
    /// A kinematic body travels to where the script put it (MovePosition/MoveRotation or its
    /// transform) during the step, so it pushes what it meets; it stands still otherwise.
    /// </summary>
    private void KinematicMove(Rigidbody rb, JRigidBody b, bool moved, float dt)
    {
        ref var data = ref b.Data;
        rb.ClearForces();
        rb._wakeRequested = false;
        if (!moved && !rb._hasMovePosition && !rb._hasMoveRotation)
        {
            rb._hasTarget = false;
            if (data.Velocity != JVector.Zero) b.Velocity = JVector.Zero;
            if (data.AngularVelocity != JVector.Zero) b.AngularVelocity = JVector.Zero;
            return;
        }
        var q0 = data.Orientation;
        var origin0 = data.Position - PhysicsMath.Rotate(rb._com, q0);
        JVector targetPos = origin0;
        JQuaternion targetRot = q0;
        if (moved) PhysicsMath.WorldPose(rb.gameObjectUnchecked.transform, out targetPos, out targetRot);
        if (rb._hasMovePosition) targetPos = rb._movePosition;
        if (rb._hasMoveRotation) targetRot = rb._moveRotation;
        rb._hasMovePosition = rb._hasMoveRotation = false;
        if (targetPos == origin0 && targetRot == q0)
        {
            // Asked to stay where it is.
            rb._hasTarget = false;
            if (data.Velocity != JVector.Zero) b.Velocity = JVector.Zero;
            if (data.AngularVelocity != JVector.Zero) b.AngularVelocity = JVector.Zero;
            return;
        }

        var targetCom = targetPos + PhysicsMath.Rotate(rb._com, targetRot);
        var delta = targetCom - data.Position;
        if (delta.LengthSquared() > KinematicJump * KinematicJump)
        {
            b.Position = targetCom;
            b.Orientation = targetRot;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            rb._prevPos = rb._currPos = targetPos;
            rb._prevRot = rb._currRot = targetRot;
            rb._hasTarget = false;
            return;
        }
        b.Velocity = delta * (1f / dt);
        var spin = targetRot == q0 ? JVector.Zero : PhysicsMath.AngularVelocity(q0, targetRot, dt);
        if (spin != data.AngularVelocity) b.AngularVelocity = spin;
        rb._targetCom = targetCom;
        rb._targetRot = targetRot;
        rb._hasTarget = true;
    }

    /// <summary>Child colliders whose place on the body changed are moved (and resized) in place.</summary>
    private void CheckColliderPoses(Rigidbody rb, bool all)
    {
        var bodyTr = rb.gameObjectUnchecked.transform;
        bool changed = false;
        foreach (var c in rb._colliders)
        {
            var tr = c.gameObjectUnchecked.transform;
            if (!all && (tr == bodyTr || !tr.hasChanged)) continue;
            if (tr != bodyTr) tr.hasChanged = false;
            if (c._shape == null && c._meshShapes == null) continue;
            PhysicsMath.InBodyFrame(tr, bodyTr, out var p, out var q, out var s);
            if (p == c._poseP && q == c._poseQ && s == c._poseS) continue;
            if (c._shape is not TransformedShape ts || c._primitive == null)
            {
                rb._shapesDirty = true;
                Touch(rb);
                continue;
            }
            if (s != c._poseS) c.ResizePrimitive(c._primitive, new JVector(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z)));
            c._poseP = p;
            c._poseQ = q;
            c._poseS = s;
            ts.Translation = ShapeOffset(c) - rb._com;
            ts.Transformation = JMatrix.CreateFromQuaternion(q * c.AxisRotation);
            changed = true;
        }
        if (changed)
        {
            rb._massDirty = true;
            Touch(rb);
        }
    }

    /// <summary>
    /// Whether a sleeping vehicle should wake: a wheel got drive or steering, or what it stands
    /// on moves or went away. Otherwise it sleeps on with its wheels as they were.
    /// </summary>
    private static bool WheelsWantToWake(Rigidbody rb)
    {
        foreach (var w in rb._wheels)
        {
            if (!w.IsLive) continue;
            if (w.motorTorque != 0f || w.steerAngle != w._steerAtSleep) return true;
            if (!w._grounded) continue;
            var ground = w._ground;
            if (ground == null || !EngineObject.IsAlive(ground) || !ground.IsLive) return true;
            if (ground._owner?._actor is { } ga && ga.Body.IsActive) return true;
        }
        return false;
    }

    private void PostStep(Rigidbody rb)
    {
        var b = rb._actor!.Body;
        ref var data = ref b.Data;
        if (!b.IsActive)
        {
            rb._prevPos = rb._currPos;
            rb._prevRot = rb._currRot;
            if (rb._awake)
            {
                rb._awake = false;
                foreach (var w in rb._wheels)
                {
                    w._omega = 0f;
                    w._steerAtSleep = w.steerAngle;
                }
            }
            return;
        }
        rb._awake = true;

        if (b.MotionType == MotionType.Dynamic)
        {
            if (rb.HasFrozenRotation) HoldFrozenAngles(rb, ref data);
            float max = rb.maxAngularVelocity;
            float w2 = data.AngularVelocity.LengthSquared();
            if (w2 > max * max) data.AngularVelocity *= max / MathF.Sqrt(w2);
            if (!PhysicsMath.IsFinite(data.Position) || !PhysicsMath.IsFinite(data.Velocity) || !PhysicsMath.IsFinite(data.AngularVelocity))
                Recover(rb, b);
        }
        else if (rb._hasTarget)
        {
            // Land exactly where the script asked, not where the integration rounded to.
            data.Position = rb._targetCom;
            data.Orientation = rb._targetRot;
        }

        var q = data.Orientation;
        var origin = data.Position - PhysicsMath.Rotate(rb._com, q);
        rb._prevPos = rb._currPos;
        rb._prevRot = rb._currRot;
        if (origin == rb._currPos && q == rb._currRot) return;
        rb._currPos = origin;
        rb._currRot = q;
        var tr = rb.gameObjectUnchecked.transform;
        tr.SetPositionAndRotation(JitterConvert.ToN(origin), JitterConvert.ToN(q));
        tr.hasChanged = false;
        foreach (var c in rb._colliders) c.gameObjectUnchecked.transform.hasChanged = false;
    }

    /// <summary>Holds the Euler angles of frozen local axes and drops spin about them.</summary>
    private static void HoldFrozenAngles(Rigidbody rb, ref RigidBodyData data)
    {
        var q = data.Orientation;
        var e = PhysicsMath.ToEuler(q);
        var target = rb._frozenEuler;
        bool fix = false;
        if (rb.Frozen(RigidbodyConstraints.FreezeRotationX) && Off(e.X, target.X)) { e.X = target.X; fix = true; }
        if (rb.Frozen(RigidbodyConstraints.FreezeRotationY) && Off(e.Y, target.Y)) { e.Y = target.Y; fix = true; }
        if (rb.Frozen(RigidbodyConstraints.FreezeRotationZ) && Off(e.Z, target.Z)) { e.Z = target.Z; fix = true; }
        if (fix)
        {
            q = JQuaternion.Normalize(PhysicsMath.FromEuler(e));
            data.Orientation = q;
        }
        data.AngularVelocity = rb.ConstrainAngular(data.AngularVelocity, q);

        static bool Off(float a, float b)
        {
            float d = MathF.IEEERemainder(a - b, 2f * MathF.PI);
            return MathF.Abs(d) > 1e-6f;
        }
    }

    /// <summary>A body whose state went non-finite is put back where it last was, at rest.</summary>
    private void Recover(Rigidbody rb, JRigidBody b)
    {
        _world.Log.Warn($"The body '{rb.gameObjectUnchecked.name}' lost its footing (non-finite state) and was stopped.");
        b.Position = rb._currPos + PhysicsMath.Rotate(rb._com, rb._currRot);
        b.Orientation = rb._currRot;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
    }

    /// <summary>Drops the whole simulation (the scene ended).</summary>
    internal void Reset()
    {
        _jitter?.Dispose();
        _jitter = null;
        _bodies.Clear();
        _statics.Clear();
        _staticTransforms.Clear();
        _dirtyBodies.Clear();
        _dirtyColliders.Clear();
        _dirtyWheels.Clear();
        _touched.Clear();
        _contacts.Clear();
        _triggers.Clear();
        _wheels.Clear();
        _objectPairIds.Clear();
        _step = 0;
        _nextActorId = 0;
        _nextColliderId = 0;
    }
}
