using System.Numerics;

namespace Torvik.Platform.Physics;

/// <summary>A sphere around <see cref="center"/> (local space); the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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
}
