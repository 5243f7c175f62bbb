using Torvik.Platform;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// The graphics quality the window draws with, frame by frame: the options' choice (read live
/// from the settings, so a change applies at once), or the command line's for this run; for
/// Auto, the level <see cref="AutoQuality"/> keeps choosing from each frame's measured work.
/// Where Auto settled is kept in the settings, so the next start begins there (and opens its
/// window with or without edge smoothing to match).
/// </summary>
internal sealed class QualityControl
{
    private readonly SettingsStore _settings;
    private readonly GraphicsQuality? _override;
    private readonly Log _log;
    private AutoQuality? _auto;
    private int _savedLevel;

    public QualityControl(SettingsStore settings, GraphicsQuality? commandLine, Log log)
    {
        _settings = settings;
        _override = commandLine;
        _log = log;
        _savedLevel = settings.Current.AutoLevel;
    }

    public GraphicsQuality Quality => _override ?? _settings.Current.Graphics;

    /// <summary>The automatic quality, once Auto has been in use.</summary>
    public AutoQuality? Auto => _auto;

    /// <summary>Whether a window opened for this quality should ask for 4× multisampling.</summary>
    public static bool WantsMsaa(GraphicsQuality quality, int autoLevel) => quality switch
    {
        GraphicsQuality.Auto => autoLevel < 0 || autoLevel >= AutoQuality.DefaultLadder.Count - 1
            || AutoQuality.DefaultLadder[autoLevel].Msaa,
        _ => Preset(quality).Msaa,
    };

    public bool WantsMsaaAtStart => WantsMsaa(Quality, _settings.Current.AutoLevel);

    public static RenderSettings Preset(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => RenderSettings.Low,
        GraphicsQuality.Medium => RenderSettings.Medium,
        _ => RenderSettings.High,
    };

    /// <summary>What to draw this frame with.</summary>
    public RenderSettings Current
    {
        get
        {
            if (Quality != GraphicsQuality.Auto) return Preset(Quality);
            return Automatic().Settings;
        }
    }

    /// <summary>Other settings the window may draw with soon (Auto's next levels of other kinds), whose programs are made ahead.</summary>
    public IReadOnlyList<RenderSettings> Ahead => Quality == GraphicsQuality.Auto ? Automatic().Ahead : [];

    /// <summary>A frame is done: its work (without the wait for the frame pace) and the time since the last one.</summary>
    public void FrameDone(double workSeconds, double elapsedSeconds)
    {
        if (Quality != GraphicsQuality.Auto) return;
        var auto = Automatic();
        if (auto.Observe(workSeconds, elapsedSeconds))
            _log.Info($"Graphics: automatic quality now at level {auto.Level} of {auto.LevelCount - 1} (scene drawn at {auto.Settings.RenderScale:0.##} of the window).");
    }

    /// <summary>
    /// A scene was just built: its first frames cost more than the rest and are not counted. A
    /// ride starts at the level the last ride settled at (the menus cost less than a course, and
    /// Auto climbs there); leaving a ride keeps its level for the next.
    /// </summary>
    public void SceneChanged(bool riding)
    {
        if (_auto != null && _inRide) _ridingLevel = _auto.Level;
        _inRide = riding;
        if (_auto == null) return;
        if (riding && _ridingLevel >= 0) _auto.Enter(_ridingLevel);
        else _auto.Restart();
    }

    /// <summary>Keeps where Auto settled in the rides for the next start; true when the settings changed and should be saved.</summary>
    public bool Remember()
    {
        if (_auto == null) return false;
        int level = _inRide || _ridingLevel < 0 ? _auto.Level : _ridingLevel;
        if (level == _savedLevel) return false;
        _settings.Current.AutoLevel = _savedLevel = level;
        return true;
    }

    private bool _inRide;
    private int _ridingLevel = -1;

    private AutoQuality Automatic()
    {
        if (_auto != null) return _auto;
        var renderer = GlInfo.Renderer();
        int start = StartLevel(_savedLevel, GlInfo.DrawsInSoftware(renderer));
        if (_savedLevel < 0) _log.Info($"Graphics: automatic quality starts at level {start} of {AutoQuality.DefaultLadder.Count - 1} ({renderer ?? "renderer unknown"}).");
        _ridingLevel = start;
        return _auto = new AutoQuality(AutoQuality.DefaultLadder, start);
    }

    /// <summary>
    /// Where Auto starts: where it settled last time on this machine; on a first start at the top,
    /// except on a driver that draws in software, where every pixel costs processor time and only
    /// the cheapest levels keep up: there it starts at the bottom and climbs while there is room
    /// (rather than spending the first second of the first ride far over the frame's time).
    /// </summary>
    internal static int StartLevel(int saved, bool software)
    {
        int top = AutoQuality.DefaultLadder.Count - 1;
        if (saved >= 0 && saved <= top) return saved;
        return software ? 0 : top;
    }
}
