namespace Torvik.Platform.Rendering;

/// <summary>
/// The drawable parts of one world, kept in lists as they come and go, so the window never
/// searches the whole scene each frame. Components register themselves when attached.
/// </summary>
public sealed class RenderRegistry : IFrameSystem
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Component> _scene = new();
    private readonly List<MinimapMarker> _markers = new();

    /// <summary>The world's registry (every world has one).</summary>
    public static RenderRegistry Of(GameWorld world) => world.GetSystem<RenderRegistry>() ?? throw new MissingReferenceException("the world's render registry");

    public IReadOnlyList<MeshRenderer> renderers => _renderers;
    public IReadOnlyList<Camera> cameras => _cameras;
    public IReadOnlyList<MinimapMarker> markers => _markers;

    /// <summary>The first live, active component of a kind among lights, environments, gradings and minimaps.</summary>
    public T? First<T>() where T : Component
    {
        foreach (var c in _scene)
            if (c is T t && !c.isDestroyed && c.gameObjectUnchecked.activeInHierarchy) return t;
        return null;
    }

    internal void Add(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: _renderers.Add(r); break;
            case Camera cam: _cameras.Add(cam); break;
            case MinimapMarker m: _markers.Add(m); break;
            default: _scene.Add(c); break;
        }
    }

    internal void Remove(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: _renderers.Remove(r); break;
            case Camera cam: _cameras.Remove(cam); break;
            case MinimapMarker m: _markers.Remove(m); break;
            default: _scene.Remove(c); break;
        }
    }

    void IFrameSystem.SceneCleared()
    {
        _renderers.Clear();
        _cameras.Clear();
        _markers.Clear();
        _scene.Clear();
    }
}
