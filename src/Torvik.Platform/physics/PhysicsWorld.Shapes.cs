using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Torvik.Platform.Physics;

// Jitter2 shapes from colliders: a body's colliders as one compound, each static collider as a
// sleeping static body of its own; and shapes that follow their colliders' transforms.
public sealed partial class PhysicsWorld
{
    private readonly HashSet<Type> _warned = new();
    private readonly List<IDynamicTreeProxy> _overlaps = new();
    private readonly Dictionary<GameObject, int> _objectPairIds = new(ReferenceEqualityComparer.Instance);

    /// <summary>Builds every shape of a body anew from its colliders.</summary>
    private void RebuildShapes(BodyState rb)
    {
        rb.ShapesDirty = false;
        var b = rb.Actor!.Body;
        if (b.Shapes.Count > 0)
        {
            foreach (var s in b.Shapes) _contacts.RemoveShape(s);
            b.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
        var body = rb.Rigidbody;
        var tr = body.gameObjectUnchecked.transform;
        rb.HasMesh = false;
        foreach (var c in rb.Colliders)
        {
            c.DropShapes();
            PhysicsMath.InBodyFrame(c.Collider.gameObjectUnchecked.transform, tr, out var p, out var q, out var s);
            c.PoseP = p;
            c.PoseQ = q;
            c.PoseS = s;
            if (c.Collider is MeshCollider mesh)
            {
                if (!body.isKinematic)
                {
                    if (_warned.Add(typeof(MeshCollider)))
                        _world.Log.Warn($"A mesh collider on the dynamic body '{body.gameObjectUnchecked.name}' is ignored; use boxes, spheres or capsules.");
                    continue;
                }
                var tm = ColliderState.BuildMesh(mesh, p - rb.Com, q, s);
                if (tm == null) continue;
                AddTriangles(b, c, tm);
                rb.HasMesh = true;
                continue;
            }
            var prim = c.CreatePrimitive(PhysicsMath.Abs(s), tagged: false);
            var ts = new ColliderTransformedShape(c.Collider, prim, ShapeOffset(c) - rb.Com, JMatrix.CreateFromQuaternion(q * c.AxisRotation));
            c.Primitive = prim;
            c.Shape = ts;
            b.AddShape(ts, MassInertiaUpdateMode.Preserve);
            _contacts.AddShape(ts, c.Collider);
        }
        rb.MassDirty = true;
    }

    /// <summary>Where a collider's primitive sits: in its body's frame relative to the object origin, or in the world when static.</summary>
    private static JVector ShapeOffset(ColliderState c) => c.PoseP + PhysicsMath.Rotate(PhysicsMath.Mul(c.PoseS, c.LocalCenter), c.PoseQ);

    /// <summary>One triangle shape per triangle of a mesh collider.</summary>
    private void AddTriangles(JRigidBody b, ColliderState c, TriangleMesh tm)
    {
        c.MeshShapes = new List<RigidBodyShape>(tm.Indices.Length);
        for (int i = 0; i < tm.Indices.Length; i++)
        {
            var shape = new ColliderTriangleShape(c.Collider, tm, i);
            c.MeshShapes.Add(shape);
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _contacts.AddShape(shape, c.Collider);
        }
    }

    private void BuildStatic(ColliderState c)
    {
        var collider = c.Collider;
        JRigidBody b;
        if (c.StaticActor == null)
        {
            b = NewBody();
            b.MotionType = MotionType.Static;
            // Asleep from the start, so its shapes join the tree inactive and are never paired
            // with the other static shapes around them.
            Jitter.ForceSleepIsland(b.Island);
            c.StaticActor = new PhysicsActor(++_nextActorId, StaticPairId(collider), b, null, collider, _contacts);
            _statics.Add(c);
            _staticTransforms.Add(collider.gameObjectUnchecked.transform);
        }
        else
        {
            b = c.StaticActor.Body;
            foreach (var old in b.Shapes) _contacts.RemoveShape(old);
            b.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
        b.Friction = collider.friction;
        var tr = collider.gameObjectUnchecked.transform;
        PhysicsMath.Chain(tr, null, out var p, out var q, out var s);
        c.PoseP = p;
        c.PoseQ = q;
        c.PoseS = s;
        c.DropShapes();
        tr.hasChanged = false;
        if (collider is MeshCollider mesh)
        {
            b.Position = p;
            b.Orientation = q;
            var tm = ColliderState.BuildMesh(mesh, JVector.Zero, JQuaternion.Identity, s);
            if (tm == null) return;
            AddTriangles(b, c, tm);
            WakeOverlapping(c);
            return;
        }
        var prim = c.CreatePrimitive(PhysicsMath.Abs(s), tagged: true);
        PlaceStatic(c, b);
        c.Shape = c.Primitive = prim;
        b.AddShape(prim, MassInertiaUpdateMode.Preserve);
        _contacts.AddShape(prim, collider);
        WakeOverlapping(c);
    }

    /// <summary>
    /// Wakes the sleeping bodies a static collider now overlaps: Jitter2 never pairs two sleeping
    /// or static shapes, so a volume placed over a sleeping body would not notice it otherwise.
    /// </summary>
    private void WakeOverlapping(ColliderState c)
    {
        if (c.StaticActor == null || !AnyBodyAsleep()) return;
        var body = c.StaticActor.Body;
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

    /// <summary>Whether any body sleeps (a scene being built has none, and its scenery need not look for them).</summary>
    private bool AnyBodyAsleep()
    {
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Actor is { } a && !a.Body.IsActive) return true;
        return false;
    }

    /// <summary>Several static colliders on one object count as one thing to touch.</summary>
    private int StaticPairId(Collider c)
    {
        var go = c.gameObjectUnchecked;
        if (!_objectPairIds.TryGetValue(go, out int id)) _objectPairIds[go] = id = _nextActorId;
        return id;
    }

    private static void PlaceStatic(ColliderState c, JRigidBody b)
    {
        b.Position = ShapeOffset(c);
        b.Orientation = JQuaternion.Normalize(c.PoseQ * c.AxisRotation);
    }

    private void RemoveStatic(ColliderState c)
    {
        RemoveActor(c.StaticActor!);
        c.StaticActor = null;
        c.DropShapes();
        int index = _statics.IndexOf(c);
        _statics.RemoveAt(index);
        _staticTransforms.RemoveAt(index);
    }

    /// <summary>A static collider whose transform a script moved follows it.</summary>
    private void SyncStatic(ColliderState c)
    {
        var collider = c.Collider;
        var tr = collider.gameObjectUnchecked.transform;
        if (!tr.hasChanged) return;
        tr.hasChanged = false;
        PhysicsMath.Chain(tr, null, out var p, out var q, out var s);
        if (s != c.PoseS || collider is MeshCollider)
        {
            if (collider is MeshCollider || c.Primitive == null) { ColliderChanged(collider); return; }
            c.PoseS = s;
            c.ResizePrimitive(PhysicsMath.Abs(s));
        }
        else if (p == c.PoseP && q == c.PoseQ) return;
        c.PoseP = p;
        c.PoseQ = q;
        PlaceStatic(c, c.StaticActor!.Body);
        WakeOverlapping(c);
    }

    /// <summary>Child colliders whose place on the body changed are moved (and resized) in place.</summary>
    private void CheckColliderPoses(BodyState rb, bool all)
    {
        var bodyTr = rb.Rigidbody.gameObjectUnchecked.transform;
        bool changed = false;
        foreach (var c in rb.Colliders)
        {
            var tr = c.Collider.gameObjectUnchecked.transform;
            if (!all && (tr == bodyTr || !tr.hasChanged)) continue;
            if (tr != bodyTr) tr.hasChanged = false;
            if (c.Shape == null && c.MeshShapes == null) continue;
            PhysicsMath.InBodyFrame(tr, bodyTr, out var p, out var q, out var s);
            if (p == c.PoseP && q == c.PoseQ && s == c.PoseS) continue;
            if (c.Shape is not TransformedShape ts || c.Primitive == null)
            {
                rb.ShapesDirty = true;
                Touch(rb);
                continue;
            }
            if (s != c.PoseS) c.ResizePrimitive(PhysicsMath.Abs(s));
            c.PoseP = p;
            c.PoseQ = q;
            c.PoseS = s;
            ts.Translation = ShapeOffset(c) - rb.Com;
            ts.Transformation = JMatrix.CreateFromQuaternion(q * c.AxisRotation);
            changed = true;
        }
        if (changed)
        {
            rb.MassDirty = true;
            Touch(rb);
        }
    }
}
