using Torvik.Platform.Services;

namespace Torvik.Platform;

/// <summary>
/// The build list of scenes and the loader. A load asked for during a frame happens at the end of
/// that frame: the old scene's objects, delayed calls and routines end, then the new one is built.
/// </summary>
public sealed class SceneManager
{
    private readonly GameWorld _world;
    private readonly List<(string Name, Action<GameWorld> Build)> _build = new();
    private int _pending = -1;

    internal SceneManager(GameWorld world) => _world = world;

    public Scene activeScene { get; private set; } = new("", -1);
    public int sceneCountInBuildSettings => _build.Count;
    public bool loadPending => _pending >= 0;
    public int loadCount { get; private set; }

    /// <summary>Raised after a scene has been built (hosts use it to refresh what they draw).</summary>
    public event Action<Scene>? SceneLoaded;

    public void Add(string name, Action<GameWorld> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already in the build list.");
        _build.Add((name, build));
    }

    /// <summary>Replaces the builder of a scene already in the list (a course file played from elsewhere).</summary>
    public void Replace(string name, Action<GameWorld> build)
    {
        int i = IndexOf(name);
        if (i < 0) Add(name, build); else _build[i] = (name, build);
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _build.Count; i++) if (_build[i].Name == name) return i;
        return -1;
    }

    public string NameOf(int index) => index >= 0 && index < _build.Count ? _build[index].Name : "";

    public IEnumerable<string> Names => _build.Select(b => b.Name);

    public void LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { _world.Log.Error($"LoadScene: no scene named '{name}' in the build list."); return; }
        _pending = i;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count) { _world.Log.Error($"LoadScene: no scene with build index {buildIndex}."); return; }
        _pending = buildIndex;
    }

    /// <summary>Loads at once, outside a frame (hosts use it for the first scene).</summary>
    public void LoadNow(string name)
    {
        LoadScene(name);
        ApplyPending();
    }

    internal bool ApplyPending()
    {
        if (_pending < 0) return false;
        int index = _pending;
        _pending = -1;
        // The saves handed to the disk's lane are written before the next scene may read them.
        SaveLane.Shared.WaitIdle();
        _world.ClearScene();
        activeScene = new Scene(_build[index].Name, index);
        loadCount++;
        try { _build[index].Build(_world); }
        catch (Exception e)
        {
            _world.Log.Error($"Building scene '{activeScene.name}' failed: {e.GetType().Name}: {e.Message}");
            _world.OnSceneBuildFailed(activeScene, e);
        }
        SceneLoaded?.Invoke(activeScene);
        return true;
    }
}
