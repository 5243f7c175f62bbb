using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { if (_center != value) { _center = value; Changed(); } }
    }

    public Vector3 size
    {
        get => _size;
        set { if (_size != value) { _size = value; Changed(); } }
    }

    internal override JVector LocalCenter => JitterConvert.ToJ(_center);

    private JVector Extent(in JVector s) =>
        new(Positive(MathF.Abs(_size.X * s.X)), Positive(MathF.Abs(_size.Y * s.Y)), Positive(MathF.Abs(_size.Z * s.Z)));

    internal override RigidBodyShape CreatePrimitive(in JVector scale, bool tagged) =>
        tagged ? new ColliderBoxShape(this, Extent(scale)) : new BoxShape(Extent(scale));

    internal override void ResizePrimitive(RigidBodyShape primitive, in JVector scale) =>
        ((BoxShape)primitive).Size = Extent(scale);
}
