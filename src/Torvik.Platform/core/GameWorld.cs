using System.Numerics;
using Torvik.Platform.Animation;
using Torvik.Platform.Audio;
using Torvik.Platform.Input;
using Torvik.Platform.Physics;
using Torvik.Platform.Rendering;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Platform;

/// <summary>
/// One running game: its objects, clock, services and the frame loop. Hosts (the window, the
/// headless host) own a world and call <see cref="RunFrame"/>; nothing here reads a wall clock.
/// </summary>
public sealed class GameWorld
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _fixedList = new();
    private readonly List<Behaviour> _updateList = new();
    private readonly List<Behaviour> _lateList = new();
    private readonly List<Behaviour> _startQueue = new();
    // Whether a behaviour was queued since the queue was last walked. Those a walk leaves waiting
    // (disabled or asleep) are queued again when enabled or woken, so until then a walk would
    // start nothing.
    private bool _startsQueued;
    // Room made at once: the first object destroyed in a ride allocates nothing.
    private readonly List<EngineObject> _destroyQueue = new(16);
    private readonly HashSet<(Type, string)> _failedThisFrame = new();
    private readonly Dictionary<(Type, string, Type), RepeatedFailure> _repeats = new();
    private readonly List<(Type, string, Type)> _quietRepeats = new();
    /// <summary>Seconds of frames run, paused ones included: the clock failures are counted against.</summary>
    private double _runTime;
    // The frame systems in the order they run (by stage, then as added), with their stages; the
    // frame walks a copy made when the list last changed, so systems can come and go mid-frame.
    private readonly List<IFrameSystem> _systems = new();
    private readonly List<FrameStage> _systemStages = new();
    private IFrameSystem[] _runningSystems = [];
    private bool _systemsChanged;
    private double _accumulator;
    private int _order;
    private bool _listsDirty;

    public GameWorld(Log? log = null, PreferencesStore? prefs = null, ulong seed = 1, Func<DateTime>? clock = null)
    {
        Log = log ?? new Log();
        Clock = clock ?? (() => DateTime.UtcNow);
        Prefs = prefs ?? new PreferencesStore(null, Log);
        Random = new GameRandom(seed);
        Time = new GameTime();
        Input = new InputState();
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Services = new ServiceRegistry();
        InstallEngineParts();
    }

    /// <summary>
    /// The engine's own frame systems and services, which every world has. The game adds its own in
    /// its set-up, the host its devices.
    /// </summary>
    private void InstallEngineParts()
    {
        AddSystem(new RenderRegistry(), FrameStage.Drawing);
        AddSystem(new AudioMixer(this), FrameStage.Sound);
        AddSystem(new FigureAnimationSystem(this), FrameStage.Figures);
        AddSystem(new UISystem(this), FrameStage.Interface);
        Services.Set(new UrlOpener(Log));
        Services.Set(new BannerAds(this));
        Services.Set(new InterstitialAds(this));
    }

    public Log Log { get; }

    /// <summary>
    /// UTC now by the host's wall clock, for what the saves date (records, broken files kept aside);
    /// nothing in a frame reads it, so runs stay the same whenever they are played.
    /// </summary>
    public Func<DateTime> Clock { get; }

    public PreferencesStore Prefs { get; }
    public GameRandom Random { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Platform services by type (audio mixer, ads, URL opener, settings, ...).</summary>
    public ServiceRegistry Services { get; }

    /// <summary>When true the loop runs no game hooks, physics or timers (the pause menu); UI still works.</summary>
    public bool paused { get; set; }

    /// <summary>
    /// Whether anything draws this world's frames (true unless the host says otherwise). A world
    /// nobody draws, such as a headless run, leaves out work whose only product is the picture:
    /// the figures' IK pass and the bike's shown wheels, bar and crank. Nothing in the simulation,
    /// the sounds or the game's rules reads those poses, so the run is the same either way.
    /// </summary>
    public bool drawn { get; set; } = true;

    /// <summary>Raised when a scene builder throws; hosts show the message and go back to the menu.</summary>
    public event Action<Scene, Exception>? SceneBuildFailed;

    public IReadOnlyList<GameObject> objects => _objects;
    public int objectCount => _objects.Count;

    /// <summary>The frame systems in the order they run.</summary>
    public IReadOnlyList<IFrameSystem> systems => _systems;

    /// <summary>
    /// Adds a frame system in a stage; it runs after the systems already in that stage. It may be
    /// added during a frame (from a hook or another system): it takes part from the frame's next
    /// point on (the next physics step, or the frame's end).
    /// </summary>
    public void AddSystem(IFrameSystem system, FrameStage stage)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (_systems.Contains(system)) throw new InvalidOperationException($"{system.GetType().Name} is already one of the world's systems.");
        int at = _systemStages.Count;
        while (at > 0 && _systemStages[at - 1] > stage) at--;
        _systems.Insert(at, system);
        _systemStages.Insert(at, stage);
        _systemsChanged = true;
    }

    /// <summary>Takes a frame system out; during a frame it is not called again. False if it was not in.</summary>
    public bool RemoveSystem(IFrameSystem system)
    {
        int at = _systems.IndexOf(system);
        if (at < 0) return false;
        _systems.RemoveAt(at);
        _systemStages.RemoveAt(at);
        _systemsChanged = true;
        return true;
    }

    /// <summary>The stage a system was added in.</summary>
    public FrameStage StageOf(IFrameSystem system)
    {
        int at = _systems.IndexOf(system);
        if (at < 0) throw new InvalidOperationException($"{system.GetType().Name} is not one of the world's systems.");
        return _systemStages[at];
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    private IFrameSystem[] RunningSystems()
    {
        if (_systemsChanged)
        {
            _runningSystems = _systems.ToArray();
            _systemsChanged = false;
        }
        return _runningSystems;
    }

    // A system taken out after this point's copy was made is skipped.
    private bool StillIn(IFrameSystem s) => !_systemsChanged || _systems.Contains(s);

    private void RunSystems(Action<IFrameSystem> call, string site)
    {
        var run = RunningSystems();
        for (int i = 0; i < run.Length; i++)
        {
            var s = run[i];
            if (!StillIn(s)) continue;
            try { call(s); }
            catch (Exception e) { ReportSystemFailure(s, site, e); }
        }
    }

    private void RunLateFrame()
    {
        var run = RunningSystems();
        for (int i = 0; i < run.Length; i++)
        {
            var s = run[i];
            if (!StillIn(s)) continue;
            // Read per system: one that pauses the game (the pause key) tells those after it at once.
            try { s.LateFrame(paused); }
            catch (Exception e) { ReportSystemFailure(s, "LateFrame", e); }
        }
    }

    private void ReportSystemFailure(IFrameSystem system, string site, Exception e)
    {
        var key = (system.GetType(), site);
        if (!_failedThisFrame.Add(key)) return;
        Log.Error($"{system.GetType().Name} failed in {site}: {e.GetType().Name}: {e.Message}");
    }

    internal void Register(GameObject go)
    {
        go._createdOrder = _order++;
        _objects.Add(go);
    }

    internal void RegisterBehaviour(Behaviour b)
    {
        b._order = _order++;
        b._hooks = HookTable.For(b.GetType());
        _behaviours.Add(b);
        if (b._hooks.FixedUpdate) _fixedList.Add(b);
        if (b._hooks.Update) _updateList.Add(b);
        if (b._hooks.LateUpdate) _lateList.Add(b);
        QueueStart(b);
    }

    internal void QueueStart(Behaviour b)
    {
        if (b._started) return;
        _startQueue.Add(b);
        _startsQueued = true;
    }

    /// <summary>
    /// One frame: input, fixed physics steps from the accumulator, per-frame hooks, due delayed
    /// calls and routines, late hooks and IK, then removals, a pending scene load and the save flush.
    /// </summary>
    public void RunFrame(float realDeltaTime)
    {
        if (!float.IsFinite(realDeltaTime) || realDeltaTime < 0f) realDeltaTime = 0f;
        float unscaled = MathF.Min(realDeltaTime, Time.maximumDeltaTime);
        Time.unscaledDeltaTime = unscaled;
        Time.frameCount++;
        Log.Frame = Time.frameCount;
        if (_failedThisFrame.Count > 0) _failedThisFrame.Clear();
        _runTime += unscaled;
        if (_repeats.Count > 0) ReportRepeats();

        // 1. Input.
        Input.Advance(unscaled);

        float dt = paused ? 0f : unscaled * Time.timeScale;
        Time.SetFrameDelta(dt);
        Time.timeAsDouble += dt;

        if (!paused)
        {
            // 2. Fixed physics steps.
            _accumulator += dt;
            double step = Time.fixedDeltaTime;
            while (_accumulator + 1e-9 >= step)
            {
                _accumulator -= step;
                if (_accumulator < 0) _accumulator = 0;
                Time.fixedTimeAsDouble += step;
                Time.fixedStepCount++;
                Time.inFixedTimeStep = true;
                try
                {
                    RunStarts();
                    for (int i = 0, n = _fixedList.Count; i < n; i++)
                    {
                        var b = _fixedList[i];
                        if (b._started && b.enabled && !b.isDestroyed && b._gameObject!._activeInHierarchy)
                        {
                            try { b.FixedUpdate(); }
                            catch (Exception e) { ReportHookFailure(b, "FixedUpdate", e); }
                        }
                    }
                    RunSystems(static s => s.BeforePhysicsStep(), "BeforePhysicsStep");
                    Physics.Step(Time.fixedDeltaTime);
                    RunSystems(static s => s.AfterPhysicsStep(), "AfterPhysicsStep");
                }
                finally { Time.inFixedTimeStep = false; }
            }
            Time.interpolationAlpha = (float)Math.Clamp(_accumulator / step, 0, 1);

            // 3. Starts, then per-frame hooks.
            RunStarts();
            for (int i = 0, n = _updateList.Count; i < n; i++)
            {
                var b = _updateList[i];
                if (b._started && b.enabled && !b.isDestroyed && b._gameObject!._activeInHierarchy)
                {
                    // The guard of SafeCall written out: a hook costs one call, not a delegate and a call.
                    try { b.Update(); }
                    catch (Exception e) { ReportHookFailure(b, "Update", e); }
                }
            }

            // 4. Delayed calls, then routines.
            Scheduler.RunFrame();

            // 5. Late hooks (cameras follow here), then systems such as the figures' IK.
            for (int i = 0, n = _lateList.Count; i < n; i++)
            {
                var b = _lateList[i];
                if (b._started && b.enabled && !b.isDestroyed && b._gameObject!._activeInHierarchy)
                {
                    // The guard of SafeCall written out: a hook costs one call, not a delegate and a call.
                    try { b.LateUpdate(); }
                    catch (Exception e) { ReportHookFailure(b, "LateUpdate", e); }
                }
            }
        }
        RunLateFrame();

        // 7. Removals, a pending scene load, and the save flush.
        FlushDestroys();
        Scenes.ApplyPending();
        if (_listsDirty) Compact();
        Prefs.FlushIfDirty();
    }

    private void RunStarts()
    {
        if (!_startsQueued) return;
        _startsQueued = false;
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b._started || b.isDestroyed || !b.enabled || b._gameObject == null || !b._gameObject._activeInHierarchy) continue;
            b._started = true;
            if (b._hooks.Start) SafeCall(b, static x => x.Start(), "Start");
        }
        // Keep the ones that could not start yet (inactive or disabled); they start when they wake.
        _startQueue.RemoveAll(static b => b._started || b.isDestroyed);
    }

    /// <summary>Calls a hook inside its own guard: a failure is logged once per frame and site.</summary>
    internal void SafeCall<T>(T target, Action<T> hook, string site) where T : Component
    {
        try { hook(target); }
        catch (Exception e) { ReportHookFailure(target, site, e); }
    }

    internal void SafeCall<T, TArg>(T target, Action<T, TArg> hook, TArg arg, string site) where T : Component
    {
        try { hook(target, arg); }
        catch (Exception e) { ReportHookFailure(target, site, e); }
    }

    /// <summary>
    /// Logs a hook's failure: once per frame and site, and a failure that comes back frame after
    /// frame once a second, with how often it came back meanwhile.
    /// </summary>
    internal void ReportHookFailure(Component target, string site, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: not null } tie) e = tie.InnerException!;
        var key = (target.GetType(), site);
        if (!_failedThisFrame.Add(key)) return;
        string where = target._gameObject != null ? target._gameObject.name : "?";
        string text = $"{target.GetType().Name} on '{where}' failed in {site}: {e.GetType().Name}: {e.Message}";
        var repeatKey = (target.GetType(), site, e.GetType());
        if (_repeats.TryGetValue(repeatKey, out var repeated))
        {
            repeated.Since++;
            repeated.Text = text;
            return;
        }
        _repeats[repeatKey] = new RepeatedFailure { LoggedAt = _runTime, Text = text };
        Log.Error(text);
    }

    /// <summary>Once a second of frames: one line for each failure that came back meanwhile; one that did not is forgotten.</summary>
    private void ReportRepeats()
    {
        foreach (var (key, r) in _repeats)
        {
            double since = _runTime - r.LoggedAt;
            if (since < RepeatInterval) continue;
            if (r.Since == 0)
            {
                _quietRepeats.Add(key);
                continue;
            }
            Log.Error($"{r.Text} (again {r.Since} time{(r.Since == 1 ? "" : "s")} in the last {since.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} s)");
            r.LoggedAt = _runTime;
            r.Since = 0;
        }
        if (_quietRepeats.Count == 0) return;
        foreach (var key in _quietRepeats) _repeats.Remove(key);
        _quietRepeats.Clear();
    }

    /// <summary>A failure that comes back every frame is logged at most this often, in seconds.</summary>
    private const double RepeatInterval = 1.0;

    private sealed class RepeatedFailure
    {
        public double LoggedAt;
        public int Since;
        public string Text = "";
    }

    // Made with the world: a lambda's delegate is otherwise made on its first call, which for
    // these is the first touch or volume entered in the process, often in a ride.
    private readonly Action<Behaviour, Collision> _collisionHook = static (x, col) => x.OnCollisionEnter(col);
    private readonly Action<Behaviour, Collider> _triggerHook = static (x, col) => x.OnTriggerEnter(col);

    internal void DispatchCollision(GameObject target, Collision collision)
    {
        // By index (here and below): a foreach through the read-only list would box its enumerator on every call.
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b._hooks.Collision && b._started && b.enabled && !b.isDestroyed && target._activeInHierarchy)
                SafeCall(b, _collisionHook, collision, "OnCollisionEnter");
        }
    }

    internal void DispatchTrigger(GameObject target, Collider other)
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b._hooks.Trigger && b._started && b.enabled && !b.isDestroyed && target._activeInHierarchy)
                SafeCall(b, _triggerHook, other, "OnTriggerEnter");
        }
    }

    /// <summary>Runs the IK hook of the behaviours on one object (the figure's animation calls it).</summary>
    public void DispatchIK(GameObject target, int layer)
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b._hooks.IK && b._started && b.enabled && !b.isDestroyed && target._activeInHierarchy)
                SafeCall(b, static (x, l) => x.OnIK(l), layer, "OnIK");
        }
    }

    // ---- Object creation and removal ----

    public GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.transform.position, template.transform.rotation);

    /// <summary>
    /// Copies a template's whole hierarchy with its components' fields; references inside the copy
    /// point at the copies. The root is named "&lt;name&gt;(Clone)" and has no parent.
    /// </summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation)
    {
        template.ThrowIfDestroyed();
        var ctx = new CloneContext();
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CloneTree(template, null, ctx, pairs);
        root.name = template.name + "(Clone)";
        root.transform.localPosition = position;
        root.transform.localRotation = rotation;
        foreach (var (source, copy) in pairs) copy.CopyFrom(source, ctx);
        root.transform.localPosition = position;
        root.transform.localRotation = rotation;
        foreach (var (_, copy) in pairs) if (copy is not Transform) SafeCall(copy, static x => x.OnAttached(), "OnAttached");
        return root;
    }

    private GameObject CloneTree(GameObject source, Transform? parent, CloneContext ctx, List<(Component, Component)> pairs)
    {
        var go = new GameObject(this, source.name) { tag = source.tag, layer = source.layer };
        ctx.Map(source, go);
        ctx.Map(source.transform, go.transform);
        pairs.Add((source.transform, go.transform));
        if (!source.activeSelf) go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        foreach (var c in source.components)
        {
            if (c is Transform || c.isDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            if (copy is Behaviour cb && c is Behaviour sb && !sb.enabled) cb.enabled = false;
            go.AttachNew(copy);
            ctx.Map(c, copy);
            pairs.Add((c, copy));
        }
        foreach (var child in source.transform.children) CloneTree(child.gameObjectUnchecked, go.transform, ctx, pairs);
        return go;
    }

    /// <summary>Removes an object (with its children) or a component at the end of the frame.</summary>
    public void Destroy(EngineObject target)
    {
        if (target == null || target.isDestroyed) return;
        if (target is Transform) throw new InvalidOperationException("Destroy the object, not its transform.");
        if (target is GameObject go) { if (go._pendingDestroy) return; go._pendingDestroy = true; }
        _destroyQueue.Add(target);
    }

    public void Destroy(EngineObject target, float delay)
    {
        if (delay <= 0f) { Destroy(target); return; }
        Scheduler.DestroyLater(target, delay);
    }

    /// <summary>Removes an object at once, outside the frame's order (scene teardown, tests).</summary>
    public void DestroyImmediate(EngineObject target)
    {
        if (target.isDestroyed) return;
        if (target is GameObject go) DestroyTree(go, true);
        else if (target is Component c) DestroyComponent(c);
        _listsDirty = true;
    }

    private void FlushDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyTree(GameObject go, bool detach)
    {
        if (go.isDestroyed) return;
        var children = go.transform.children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].gameObjectUnchecked, false);
        if (detach) go.transform.DetachFromParentForDestroy();
        foreach (var c in go.componentList)
        {
            if (c.isDestroyed) continue;
            Detach(c);
            c.isDestroyed = true;
        }
        go.isDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        Detach(c);
        c.isDestroyed = true;
        c.gameObjectUnchecked.RemoveComponentEntry(c);
    }

    /// <summary>OnDetached in its guard, as <see cref="SafeCall{T}"/> calls a hook, without a delegate made for it.</summary>
    private void Detach(Component c)
    {
        try { c.OnDetached(); }
        catch (Exception e) { ReportHookFailure(c, "OnDetached", e); }
    }

    private void Compact()
    {
        _listsDirty = false;
        DropDestroyed(_objects);
        DropDestroyed(_behaviours);
        DropDestroyed(_fixedList);
        DropDestroyed(_updateList);
        DropDestroyed(_lateList);
        DropDestroyed(_startQueue);
    }

    /// <summary>Removes the destroyed entries in place, keeping the order of the rest (no predicate to make).</summary>
    private static void DropDestroyed<T>(List<T> list) where T : EngineObject
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.isDestroyed) list[kept++] = o;
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>Every object of the scene with exactly this name, in creation order (templates excluded).</summary>
    public List<GameObject> FindObjectsByName(string objectName)
    {
        var list = new List<GameObject>();
        foreach (var o in _objects) if (!o.isDestroyed && o.name == objectName && !o.isTemplate) list.Add(o);
        return list;
    }

    public GameObject? Find(string objectName)
    {
        foreach (var o in _objects) if (!o.isDestroyed && o.name == objectName && !o.isTemplate) return o;
        return null;
    }

    /// <summary>All live components of a kind in the scene (templates excluded), in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o.isDestroyed || (!includeInactive && !o.activeInHierarchy) || o.isTemplate) continue;
            o.GetComponents(list);
        }
        return list;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o.isDestroyed || !o.activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Ends the current scene: every object, delayed call and routine goes.</summary>
    internal void ClearScene()
    {
        Scheduler.Clear();
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            var o = _objects[i];
            if (!o.isDestroyed && o.transform.parent == null) DestroyTree(o, true);
        }
        _destroyQueue.Clear();
        _startQueue.Clear();
        _objects.Clear();
        _behaviours.Clear();
        _fixedList.Clear();
        _updateList.Clear();
        _lateList.Clear();
        _accumulator = 0;
        Physics.Reset();
        RunSystems(static s => s.SceneCleared(), "SceneCleared");
    }

    internal void OnSceneBuildFailed(Scene scene, Exception e) => SceneBuildFailed?.Invoke(scene, e);
}
