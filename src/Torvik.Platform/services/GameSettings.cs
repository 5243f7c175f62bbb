namespace Torvik.Platform.Services;

/// <summary>
/// The options the player can change, with their defaults and allowed ranges: the engine's own
/// (sound, window, drawing, bindings) and the ones a game adds (<see cref="ExtraSetting"/>).
/// <see cref="SettingsStore"/> reads and writes them as settings.json.
/// </summary>
public sealed class GameSettings
{
    public const string DefaultAdGameId = "1234567";
    public const int AdGameIdLength = 7;

    public const double MinVolume = 0, MaxVolume = 1;
    public const int MinWindowWidth = 320, MaxWindowWidth = 7680;
    public const int MinWindowHeight = 240, MaxWindowHeight = 4320;
    public const double MinInterfaceScale = 0.75, MaxInterfaceScale = 2;
    public const int MinFieldOfView = 60, MaxFieldOfView = 100, DefaultFieldOfView = 62;

    /// <summary>Ad network game id: seven decimal digits.</summary>
    public string AdGameId { get; set; } = DefaultAdGameId;

    public double MasterVolume { get; set; } = 1;
    public double EffectsVolume { get; set; } = 1;

    /// <summary>The courses' wind, birds and insects.</summary>
    public double AmbienceVolume { get; set; } = 1;

    /// <summary>The menus' tune.</summary>
    public double MusicVolume { get; set; } = 1;
    public bool Fullscreen { get; set; }
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool Vsync { get; set; } = true;

    /// <summary>Drawing detail; Auto fits it to the machine while playing.</summary>
    public GraphicsQuality Graphics { get; set; } = GraphicsQuality.Auto;

    /// <summary>
    /// Where the automatic quality settled last time, counted from its cheapest level; −1 before it
    /// has. The window's edge smoothing at start-up follows it.
    /// </summary>
    public int AutoLevel { get; set; } = -1;

    public const int MaxAutoLevel = 15;

    /// <summary>Whose ride that ghost shows: the best run's or a pace to race.</summary>
    public GhostPace GhostPace { get; set; } = GhostPace.Best;

    /// <summary>The name a ghost pace has in settings.json: "best", "gold", "autopilot".</summary>
    public static string GhostPaceName(GhostPace pace) => pace.ToString().ToLowerInvariant();

    public InputBindings Bindings { get; set; } = new();

    /// <summary>The interface's language ("en", "tr"); "" follows the system's.</summary>
    public string Language { get; set; } = "";

    /// <summary>Multiplier on the size of the interface, as far as the window has room.</summary>
    public double InterfaceScale { get; set; } = 1.0;

    /// <summary>Blue and orange in place of green and red where colour ranks something.</summary>
    public bool ColourSafe { get; set; }

    /// <summary>The camera shakes when the bike crashes.</summary>
    public bool CameraShake { get; set; } = true;

    /// <summary>Confetti bursts over a won run.</summary>
    public bool Confetti { get; set; } = true;

    /// <summary>The riding camera rolls with the bike's lean.</summary>
    public bool CameraRoll { get; set; } = true;

    /// <summary>The riding camera's vertical field of view, in degrees.</summary>
    public int FieldOfView { get; set; } = DefaultFieldOfView;

    /// <summary>Whether the game has a table for a language setting ("" follows the system).</summary>
    public static bool IsValidLanguage(string? code) => code is "" or "en" or "tr";

    // A game's settings: those it declared, and any the file held that no declaration claimed
    // (kept as they were, number or flag, so a save does not drop them).
    private readonly Dictionary<string, ExtraSetting> _declared = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _extraNumbers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _extraFlags = new(StringComparer.Ordinal);

    /// <summary>A game setting's value: what was read or set, else its default; kept in its range.</summary>
    public double Get(ExtraSetting setting)
    {
        if (setting.IsFlag) return _extraFlags.TryGetValue(setting.Name, out bool f) ? (f ? 1 : 0) : setting.Default;
        return _extraNumbers.TryGetValue(setting.Name, out double v) ? setting.Fit(v) : setting.Default;
    }

    public void Set(ExtraSetting setting, double value)
    {
        _declared[setting.Name] = setting;
        if (setting.IsFlag)
        {
            _extraNumbers.Remove(setting.Name);
            _extraFlags[setting.Name] = value != 0;
        }
        else
        {
            _extraFlags.Remove(setting.Name);
            _extraNumbers[setting.Name] = value;
        }
    }

    public bool GetFlag(ExtraSetting setting) => Get(setting) != 0;
    public void SetFlag(ExtraSetting setting, bool value) => Set(setting, value ? 1 : 0);

    /// <summary>Makes a game setting one of this object's, written with its default until it is set.</summary>
    internal void Declare(ExtraSetting setting) => _declared.TryAdd(setting.Name, setting);

    /// <summary>Keeps a value for a name no declaration claims (read from the file), as it is.</summary>
    internal void KeepNumber(string name, double value) => _extraNumbers[name] = value;
    internal void KeepFlag(string name, bool value) => _extraFlags[name] = value;

    /// <summary>Every game setting to write, in name order: (name, number or flag, value).</summary>
    internal IEnumerable<(string Name, bool IsFlag, double Value)> Extras()
    {
        var names = new SortedSet<string>(_extraNumbers.Keys, StringComparer.Ordinal);
        names.UnionWith(_extraFlags.Keys);
        names.UnionWith(_declared.Keys);
        foreach (string name in names)
        {
            if (_declared.TryGetValue(name, out var setting)) yield return (name, setting.IsFlag, Get(setting));
            else if (_extraFlags.TryGetValue(name, out bool f)) yield return (name, true, f ? 1 : 0);
            else yield return (name, false, _extraNumbers[name]);
        }
    }

    /// <summary>
    /// The settings a world plays with, read the one way everything reads them: the host's
    /// <see cref="SettingsStore"/>'s, else a <see cref="GameSettings"/> service (a test's), else
    /// defaults, the same ones for the world until a store or a service comes.
    /// </summary>
    public static GameSettings Of(GameWorld world)
    {
        var s = world.Services.Get<SettingsStore>()?.Current ?? world.Services.Get<GameSettings>();
        if (s != null) return s;
        var fallback = world.Services.Get<Fallback>();
        if (fallback == null) world.Services.Set(fallback = new Fallback());
        return fallback.Settings;
    }

    /// <summary>The defaults of a world with no settings of its own.</summary>
    private sealed class Fallback
    {
        public readonly GameSettings Settings = new();
    }

    /// <summary>The name a quality has in settings.json and on the command line: "auto", "low", "medium", "high".</summary>
    public static string QualityName(GraphicsQuality q) => q.ToString().ToLowerInvariant();

    /// <summary>A quality from its name (any case); false for anything else.</summary>
    public static bool TryParseQuality(string? name, out GraphicsQuality quality)
    {
        foreach (var q in Enum.GetValues<GraphicsQuality>())
            if (string.Equals(name, QualityName(q), StringComparison.OrdinalIgnoreCase)) { quality = q; return true; }
        quality = GraphicsQuality.Auto;
        return false;
    }

    public static bool IsValidAdGameId(string? id)
    {
        if (id is null || id.Length != AdGameIdLength) return false;
        foreach (char c in id) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }
}
