using System.Numerics;

namespace Torvik.Platform.Physics;

/// <summary>The world's rigid-body simulation, stepped by the frame loop at the fixed rate.</summary>
public sealed class PhysicsWorld
{
    private readonly GameWorld _world;

    internal PhysicsWorld(GameWorld world) => _world = world;

    public Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether ray casts stop at trigger volumes (one setting for the whole world).</summary>
    public bool queriesHitTriggers { get; set; } = true;

    internal void Step(float dt) { }

    internal void Reset() { }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        return false;
    }
}
