using Torvik.Game.Menu;
using Torvik.Game.Options;
using Torvik.Game.Ports;
using Torvik.Game.Progress;
using Torvik.Game.Scenes.Menu;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Input;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Options;

/// <summary>
/// The real menu in a headless host with its saves in a fresh folder, a stand-in window and a
/// stand-in for the devices' "what was just pressed"; other scenes are empty. 50 frames a second.
/// </summary>
internal sealed class OptionsRig : IDisposable
{
    public sealed class FakeWindow : IWindowControl
    {
        public readonly List<string> calls = new();
        public bool IsFullscreen { get; set; }
        public void SetFullscreen(bool fullscreen) { IsFullscreen = fullscreen; calls.Add("fullscreen " + fullscreen); }
        public void SetSize(int width, int height) => calls.Add($"size {width}x{height}");
        public void SetVsync(bool vsync) => calls.Add("vsync " + vsync);
        public void Quit() => calls.Add("quit");
    }

    /// <summary>Hands out one key and one gamepad control, each once.</summary>
    public sealed class FakePresses : IPressCapture
    {
        public string? key, button;
        public string? TakeKey() { var k = key; key = null; return k; }
        public string? TakeButton() { var b = button; button = null; return b; }
    }

    /// <summary>A keyboard holding some keys.</summary>
    public sealed class FakeKeys : IControlDevice
    {
        public readonly HashSet<string> held = new(StringComparer.OrdinalIgnoreCase);
        public float Read(string name) => held.Contains(name) ? 1f : 0f;
        public bool IsAnalog(string name) => false;
        public bool WasTapped(string name) => false;
    }

    public readonly FakeWindow Window = new();
    public readonly FakePresses Presses = new();
    public readonly string Folder = Directory.CreateTempSubdirectory("torvik-options-").FullName;
    public readonly HeadlessHost Host;

    public OptionsRig(string? settingsFile = null)
    {
        if (settingsFile != null) File.WriteAllText(SettingsPath, settingsFile);
        Host = new HeadlessHost(new HostOptions
        {
            DataDir = Folder,
            StartScene = SceneNames.Menu,
            Setup = w =>
            {
                w.Prefs.SetInt(SaveKeys.FirstStartDone, 1);
                foreach (var name in SceneNames.BuildOrder)
                    w.Scenes.Add(name, name == SceneNames.Menu ? MenuScene.Build : x => new GameObject(x, "Stand-in"));
                w.Services.Set<IWindowControl>(Window);
                w.Services.Set<IPressCapture>(Presses);
            },
        }, 0.02f);
        Host.RunFrames(1);
    }

    public string SettingsPath => Path.Combine(Folder, SettingsStore.FileName);
    public GameWorld World => Host.World;
    public MenuControl Menu => Host.FindFirst<MenuControl>()!;
    public MenuSceneOptionsPanel Panel => World.Find("Options")!.GetComponent<MenuSceneOptionsPanel>()!;
    public PlayerOptions Options => PlayerOptions.Of(World);

    public Button Button(string name) => (World.Find(name) ?? throw new InvalidOperationException("no object " + name)).GetComponent<Button>()!;

    /// <summary>Main menu, settings panel, then its MORE OPTIONS button.</summary>
    public void OpenOptions()
    {
        Menu.TapToPlay_But();
        Menu.Settings_But();
        Host.RunFrames(20);
        Assert.True(Button("Options Button").Submit());
        Host.RunFrames(1);
    }

    public void Tap(string key)
    {
        Host.Press(key);
        Host.Step();
        Host.Release(key);
        Host.Step();
    }

    /// <summary>The settings as a fresh store reads them from the file now, with what it logged.</summary>
    public (GameSettings Settings, List<string> Log) Reload()
    {
        var log = new Log();
        var s = new SettingsStore(Folder, log).Load();
        return (s, log.Texts(LogLevel.Warning));
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
