using Torvik.Game.Menu;
using Torvik.Game.Progress;
using Torvik.Game.Scenes.Menu;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Menu;

/// <summary>
/// The real menu scene in a headless host, 50 frames a second so every frame is one physics step.
/// Every other scene of the build list is an empty stand-in; the loads are recorded by name.
/// </summary>
internal sealed class MenuHost : IDisposable
{
    public const float FrameTime = 0.02f;
    public static readonly string[] FlagNames = { "TopToPlay", "Menu", "Level", "Settings", "Loading" };

    /// <summary>The menu's panel states as the flags that are on.</summary>
    public static readonly Dictionary<string, string> States = new()
    {
        ["Title"] = "TopToPlay",
        ["Main"] = "Menu",
        ["CourseList"] = "Menu,Level",
        ["Settings"] = "Menu,Settings",
        ["CourseListAndSettings"] = "Menu,Level,Settings",
        ["Loading"] = "Loading",
    };

    public readonly List<string> Loaded = new();
    public readonly HeadlessHost Host;

    /// <summary>Stores the given keys, loads the menu and runs its first frame (the creation step).</summary>
    public MenuHost(string prefs = "")
    {
        Host = new HeadlessHost(new HostOptions
        {
            StartScene = SceneNames.Menu,
            Setup = w =>
            {
                foreach (var (key, value) in ParsePrefs(prefs)) w.Prefs.SetInt(key, value);
                foreach (var name in SceneNames.BuildOrder)
                    w.Scenes.Add(name, name == SceneNames.Menu ? MenuScene.Build : x => new GameObject(x, "Stand-in"));
                w.Scenes.SceneLoaded += s => Loaded.Add(s.name);
            },
        }, FrameTime);
        Host.RunFrames(1);
    }

    public GameWorld World => Host.World;
    public PreferencesStore Prefs => World.Prefs;
    public MenuControl Menu => Host.FindFirst<MenuControl>()!;
    public PanelAnimator Anim => Menu.anim;
    public string Scene => World.Scenes.activeScene.name;

    /// <summary>The flags that are on, in their fixed order, comma-separated.</summary>
    public string Flags => string.Join(",", FlagNames.Where(Anim.GetBool));

    public void SetState(string state)
    {
        var on = States[state].Split(',');
        foreach (var f in FlagNames) Anim.SetBool(f, on.Contains(f));
    }

    public void RunSeconds(double seconds) => Host.RunFrames((int)Math.Round(seconds / FrameTime));

    public GameObject Object(string name) => World.Find(name) ?? throw new InvalidOperationException("no object " + name);
    public Button Button(string name) => Object(name).GetComponent<Button>()!;

    /// <summary>"1=1,2=2" → pairs; empty for none.</summary>
    public static IEnumerable<(string, int)> ParsePrefs(string prefs)
    {
        foreach (var part in prefs.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split('=');
            yield return (kv[0], int.Parse(kv[1]));
        }
    }

    public void Dispose() => Host.Dispose();
}
