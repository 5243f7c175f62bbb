using System.Numerics;

namespace Torvik.Platform.Physics;

/// <summary>The nearest hit of a ray: point, normal, distance and the collider it met.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    public GameObject? gameObject => collider?.gameObjectUnchecked;
    public Transform? transform => collider?.gameObjectUnchecked.transform;
    public int layer => collider?.gameObjectUnchecked.layer ?? -1;
}
