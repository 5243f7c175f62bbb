namespace Torvik.Platform.Physics;

/// <summary>A Jitter2 shape made for one of our colliders, so filters and queries can find it.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
