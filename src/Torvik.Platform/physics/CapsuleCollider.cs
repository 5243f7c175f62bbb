using System.Numerics;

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
}
