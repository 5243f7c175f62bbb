using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>
/// A capsule around <see cref="center"/> along the local axis <see cref="direction"/> (0 = x, 1 = y,
/// 2 = z); <see cref="height"/> is its full length, caps included.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center
    {
        get => _center;
        set { if (_center != value) { _center = value; Changed(); } }
    }

    public float radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Changed(); } }
    }

    public float height
    {
        get => _height;
        set { if (_height != value) { _height = value; Changed(); } }
    }

    public int direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; Changed(); } }
    }

    internal override JVector LocalCenter => JitterConvert.ToJ(_center);

    internal override JQuaternion AxisRotation => _direction switch
    {
        0 => JQuaternion.CreateRotationZ(-MathF.PI / 2f),
        2 => JQuaternion.CreateRotationX(MathF.PI / 2f),
        _ => JQuaternion.Identity,
    };

    private void Dimensions(in JVector s, out float r, out float length)
    {
        float ax, c1, c2;
        switch (_direction)
        {
            case 0: ax = s.X; c1 = s.Y; c2 = s.Z; break;
            case 2: ax = s.Z; c1 = s.X; c2 = s.Y; break;
            default: ax = s.Y; c1 = s.X; c2 = s.Z; break;
        }
        r = Positive(_radius * MathF.Max(MathF.Abs(c1), MathF.Abs(c2)));
        float full = float.IsFinite(_height) ? MathF.Abs(_height * ax) : 0f;
        length = MathF.Max(0f, full - 2f * r);
    }

    internal override RigidBodyShape CreatePrimitive(in JVector scale, bool tagged)
    {
        Dimensions(scale, out float r, out float length);
        return tagged ? new ColliderCapsuleShape(this, r, length) : new CapsuleShape(r, length);
    }

    internal override void ResizePrimitive(RigidBodyShape primitive, in JVector scale)
    {
        Dimensions(scale, out float r, out float length);
        var c = (CapsuleShape)primitive;
        c.Radius = r;
        c.Length = length;
    }
}
