namespace Torvik.Platform;

/// <summary>A scene object: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    internal bool _activeInHierarchy = true;
    internal bool _isTemplateRoot;
    internal bool _pendingDestroy;
    internal int _createdOrder;

    public GameWorld world { get; }
    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }

    /// <summary>Creates an object in the world's current scene, at the origin, with no parent.</summary>
    public GameObject(GameWorld world, string name = "GameObject")
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        this.name = name;
        transform = new Transform();
        transform._gameObject = this;
        _components.Add(transform);
        world.Register(this);
    }

    /// <summary>
    /// Creates a template object: it belongs to the scene but takes no part in it (no hooks, not
    /// drawn, no physics, not found by name searches) until it is cloned.
    /// </summary>
    public static GameObject CreateTemplate(GameWorld world, string name)
    {
        var go = new GameObject(world, name) { _isTemplateRoot = true };
        go.RefreshActive();
        return go;
    }

    public bool isTemplate
    {
        get
        {
            for (var t = transform; t != null; t = t.parent) if (t.gameObjectUnchecked._isTemplateRoot) return true;
            return false;
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = transform.parent;
        bool active = _activeSelf && !_isTemplateRoot && (parent == null || parent.gameObjectUnchecked._activeInHierarchy);
        if (active == _activeInHierarchy) return;
        _activeInHierarchy = active;
        foreach (var c in _components)
        {
            if (active && c is Behaviour b && !b._started && b.enabled) world.QueueStart(b);
            world.SafeCall(c, static (x, on) => x.OnActiveChanged(on), active, "OnActiveChanged");
        }
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].gameObjectUnchecked.RefreshActive();
    }

    public IReadOnlyList<Component> components => _components;
    // The list itself, for walks that should not box an enumerator.
    internal List<Component> componentList => _components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachNew(c);
        c.OnAttached();
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachNew(c);
        c.OnAttached();
        return c;
    }

    /// <summary>Adds a component without running its attach hook; cloning copies fields first.</summary>
    internal void AttachNew(Component c)
    {
        ThrowIfDestroyed();
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        c._gameObject = this;
        _components.Add(c);
        if (c is Behaviour b) world.RegisterBehaviour(b);
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        foreach (var c in _components) if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.isDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of the kind on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        return FindDown<T>(this, includeInactive);
    }

    private static T? FindDown<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go._activeInHierarchy && !go.isTemplate) return null;
        var own = go.GetComponent<T>();
        if (own != null) return own;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindDown<T>(children[i].gameObjectUnchecked, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectDown(this, includeInactive, list);
        return list;
    }

    private static void CollectDown<T>(GameObject go, bool includeInactive, List<T> list) where T : class
    {
        if (!includeInactive && !go._activeInHierarchy && !go.isTemplate) return;
        go.GetComponents(list);
        foreach (var ch in go.transform.children) CollectDown(ch.gameObjectUnchecked, includeInactive, list);
    }

    /// <summary>The component on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        ThrowIfDestroyed();
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObjectUnchecked.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;
}
