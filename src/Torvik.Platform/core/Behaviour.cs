using System.Collections;
using Torvik.Platform.Physics;

namespace Torvik.Platform;

/// <summary>
/// A component with an enabled flag and lifecycle hooks. The world calls each hook inside its
/// own guard: an exception is logged and ends that hook for that frame only.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    [NonSerialized] internal bool _started;
    [NonSerialized] internal int _order;
    [NonSerialized] internal HookTable _hooks = null!;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && _gameObject != null && !_started) _gameObject.world.QueueStart(this);
        }
    }

    /// <summary>Whether the engine has begun this behaviour's Start (it has, even if Start then failed).</summary>
    public bool hasStarted => _started;

    public bool isActiveAndEnabled => _enabled && _gameObject != null && !isDestroyed && _gameObject.activeInHierarchy;

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnIK(int layerIndex) { }

    /// <summary>Calls this component's own parameterless method by name after a delay of game time.</summary>
    public void Invoke(string methodName, float delay) => world.Scheduler.Invoke(this, methodName, delay);

    public void CancelInvoke() => world.Scheduler.CancelInvokes(this);

    /// <summary>Starts a timed routine; it runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => world.Scheduler.StartRoutine(this, routine);

    /// <summary>Starts a timed routine of this component by name, with one argument or none.</summary>
    public Routine? StartRoutine(string methodName, object? argument = null) => world.Scheduler.StartRoutine(this, methodName, argument);

    public void StopRoutine(Routine routine) => world.Scheduler.StopRoutine(routine);
    public void StopAllRoutines() => world.Scheduler.StopRoutines(this);

    public GameObject Instantiate(GameObject template) => world.Instantiate(template);
    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) => world.Instantiate(template, position, rotation);
    public void Destroy(EngineObject target) => world.Destroy(target);
    public void Destroy(EngineObject target, float delay) => world.Destroy(target, delay);
    public List<GameObject> FindObjectsByName(string objectName) => world.FindObjectsByName(objectName);
}
