using System.Numerics;

namespace Torvik.Platform.Physics;

// Layers and ray casts.
public sealed partial class PhysicsWorld
{
    /// <summary>Makes two layers pass through each other (or collide again); applies to contacts, triggers and wheels.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => _layers.Set(layer1, layer2, ignore);

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0 to 31.");
        return !_layers.Collide(layer1, layer2);
    }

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
        if (!_rays.Cast(_jitter, JitterConvert.ToJ(origin), JitterConvert.ToJ(dir), max, layerMask, queriesHitTriggers, ignore?._state,
                out var collider, out var normal, out float distance)) return false;
        hit.collider = collider;
        hit.distance = distance;
        hit.point = origin + dir * distance;
        hit.normal = JitterConvert.ToN(normal);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, null);
}
