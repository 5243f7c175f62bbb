using Torvik.Platform.Services;

namespace Torvik.Platform;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    [NonSerialized] internal GameObject? _gameObject;

    internal GameObject gameObjectUnchecked => _gameObject!;

    public GameObject gameObject
    {
        get
        {
            ThrowIfDestroyed();
            return _gameObject ?? throw new MissingReferenceException("component without an object");
        }
    }

    public Transform transform => gameObject.transform;

    /// <summary>Whether the component is on an object: false before it is put on one and after it is taken off.</summary>
    protected bool attached => _gameObject != null;

    public string tag => gameObject.tag;

    public GameWorld world => gameObject.world;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Called once the component is on its object (after a clone's fields are copied).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the component or its object is destroyed.</summary>
    protected internal virtual void OnDetached() { }

    /// <summary>Called when the object's active-in-hierarchy state changes.</summary>
    protected internal virtual void OnActiveChanged(bool active) { }

    /// <summary>
    /// Copies this component's fields from a template during cloning. The default copies every
    /// field not marked [NonSerialized], pointing references into the copied hierarchy at the copies.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, CloneContext ctx) => ctx.CopyFields(source, this);

    // Services every component can reach; none of them is global, so worlds can run side by side.
    public GameTime Time => world.Time;
    public Input.InputState Input => world.Input;
    public PreferencesStore Prefs => world.Prefs;
    public SceneManager Scenes => world.Scenes;
    public Log Log => world.Log;
    public GameRandom Random => world.Random;
    public Physics.PhysicsWorld Physics => world.Physics;
}
