using System.Numerics;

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
}
