using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>
/// The physics layer's record of one collider: the body it is part of (or its own static body),
/// the Jitter2 shapes made for it, and its pose when they were made. The shapes follow the
/// collider's kind and size: boxes, spheres and capsules are one primitive each, a mesh is one
/// triangle shape per triangle.
/// </summary>
internal sealed class ColliderState
{
    public ColliderState(Collider collider) => Collider = collider;

    public readonly Collider Collider;
    public BodyState? Owner;
    public PhysicsActor? StaticActor;
    /// <summary>The shape in the body: the primitive itself when static, the primitive placed in the body's frame otherwise.</summary>
    public RigidBodyShape? Shape;
    public RigidBodyShape? Primitive;
    public List<RigidBodyShape>? MeshShapes;
    public int Id;
    public bool Queued;
    // Pose inside the owning body's frame (relative to the object origin) or, when static, in the world.
    public JVector PoseP;
    public JQuaternion PoseQ;
    public JVector PoseS;

    public PhysicsActor? Actor => Owner != null ? Owner.Actor : StaticActor;

    /// <summary>Forgets the shapes made for the collider.</summary>
    public void DropShapes()
    {
        Shape = Primitive = null;
        MeshShapes = null;
    }

    // ---- Shapes by kind ----

    /// <summary>The collider's centre in its object's local space.</summary>
    public JVector LocalCenter => Collider switch
    {
        BoxCollider b => JitterConvert.ToJ(b.center),
        SphereCollider s => JitterConvert.ToJ(s.center),
        CapsuleCollider c => JitterConvert.ToJ(c.center),
        _ => JVector.Zero,
    };

    /// <summary>Turns the primitive's own axes into the collider's (capsules lie along y).</summary>
    public JQuaternion AxisRotation => Collider is CapsuleCollider c ? c.direction switch
    {
        0 => JQuaternion.CreateRotationZ(-MathF.PI / 2f),
        2 => JQuaternion.CreateRotationX(MathF.PI / 2f),
        _ => JQuaternion.Identity,
    } : JQuaternion.Identity;

    /// <summary>A new primitive sized by the object's absolute scale; tagged when it stands alone in a static body.</summary>
    public RigidBodyShape CreatePrimitive(in JVector scale, bool tagged)
    {
        switch (Collider)
        {
            case BoxCollider b:
                return tagged ? new ColliderBoxShape(b, Extent(b, scale)) : new BoxShape(Extent(b, scale));
            case SphereCollider s:
                return tagged ? new ColliderSphereShape(s, Radius(s, scale)) : new SphereShape(Radius(s, scale));
            case CapsuleCollider c:
            {
                Dimensions(c, scale, out float r, out float length);
                return tagged ? new ColliderCapsuleShape(c, r, length) : new CapsuleShape(r, length);
            }
            default:
                throw new NotSupportedException("A mesh collider is built as triangles.");
        }
    }

    /// <summary>Resizes the primitive made by <see cref="CreatePrimitive"/> in place.</summary>
    public void ResizePrimitive(in JVector scale)
    {
        switch (Collider)
        {
            case BoxCollider b:
                ((BoxShape)Primitive!).Size = Extent(b, scale);
                break;
            case SphereCollider s:
                ((SphereShape)Primitive!).Radius = Radius(s, scale);
                break;
            case CapsuleCollider c:
            {
                Dimensions(c, scale, out float r, out float length);
                var capsule = (CapsuleShape)Primitive!;
                capsule.Radius = r;
                capsule.Length = length;
                break;
            }
            default:
                throw new NotSupportedException("A mesh collider is built as triangles.");
        }
    }

    private static JVector Extent(BoxCollider b, in JVector s)
    {
        var size = b.size;
        return new(Positive(MathF.Abs(size.X * s.X)), Positive(MathF.Abs(size.Y * s.Y)), Positive(MathF.Abs(size.Z * s.Z)));
    }

    private static float Radius(SphereCollider c, in JVector s) => Positive(c.radius * MaxAbs(s));

    private static void Dimensions(CapsuleCollider c, in JVector s, out float r, out float length)
    {
        float ax, c1, c2;
        switch (c.direction)
        {
            case 0: ax = s.X; c1 = s.Y; c2 = s.Z; break;
            case 2: ax = s.Z; c1 = s.X; c2 = s.Y; break;
            default: ax = s.Y; c1 = s.X; c2 = s.Z; break;
        }
        float height = c.height;
        r = Positive(c.radius * MathF.Max(MathF.Abs(c1), MathF.Abs(c2)));
        float full = float.IsFinite(height) ? MathF.Abs(height * ax) : 0f;
        length = MathF.Max(0f, full - 2f * r);
    }

    private static float Positive(float v) => float.IsFinite(v) && v > 1e-4f ? v : 1e-4f;

    private static float MaxAbs(in JVector s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    /// <summary>
    /// A mesh collider's triangles with every vertex mapped into a body's frame: v ↦ p + q·(s∘v).
    /// Degenerate triangles and out-of-range indices are dropped; null when nothing is left.
    /// </summary>
    public static TriangleMesh? BuildMesh(MeshCollider mesh, in JVector p, in JQuaternion q, in JVector s)
    {
        var vertices = mesh.vertices;
        var indices = mesh.indices;
        int n = indices.Length / 3;
        if (n == 0 || vertices.Length == 0) return null;
        var verts = new JVector[vertices.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            var v = JitterConvert.ToJ(vertices[i]);
            verts[i] = p + JVector.Transform(new JVector(v.X * s.X, v.Y * s.Y, v.Z * s.Z), q);
        }
        var idx = new List<int>(n * 3);
        for (int t = 0; t < n; t++)
        {
            int a = indices[3 * t], b = indices[3 * t + 1], c = indices[3 * t + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            if (JVector.Cross(verts[b] - verts[a], verts[c] - verts[a]).LengthSquared() < 1e-12f) continue;
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        if (idx.Count == 0) return null;
        return new TriangleMesh(verts, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(idx), ignoreDegenerated: true);
    }
}
