using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Torvik.Platform.Services;

/// <summary>
/// Loads and saves <see cref="GameSettings"/> as settings.json in the data folder, through <see cref="AtomicFile"/>.
/// A hand-edited file may have comments and trailing commas. A field with the wrong type or out of range
/// falls back to its default with one log line; the rest of the file still counts. A file that is not
/// a JSON object at all is moved aside, one line is logged, and every field takes its default.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>Leftover temporary files younger than this may belong to another running copy of the game.</summary>
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(10);

    private readonly Log _log;
    private readonly AtomicFile _file;
    private readonly Func<DateTime> _clock;
    private readonly IReadOnlyList<ExtraSetting> _extras;

    /// <param name="folder">Data folder; null keeps the settings in memory only.</param>
    /// <param name="writer">Disk seam for tests; null uses the real disk.</param>
    /// <param name="clock">UTC now, for naming a broken file kept aside and ageing leftovers; the host's clock, the system's when null.</param>
    /// <param name="extras">The game's own settings, read and written with the engine's.</param>
    public SettingsStore(string? folder, Log log, IFileWriter? writer = null, Func<DateTime>? clock = null, IReadOnlyList<ExtraSetting>? extras = null)
    {
        _log = log;
        _clock = clock ?? (() => DateTime.UtcNow);
        _extras = extras ?? [];
        Current = Fresh(_extras);
        _file = new AtomicFile(writer);
        if (folder is not null) FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
    }

    /// <summary>Full path of settings.json, or null for a memory-only store.</summary>
    public string? FilePath { get; }

    /// <summary>The settings in use; starts at the defaults until <see cref="Load"/>.</summary>
    public GameSettings Current { get; private set; }

    private static GameSettings Fresh(IReadOnlyList<ExtraSetting> extras)
    {
        var s = new GameSettings();
        foreach (var e in extras) s.Declare(e);
        return s;
    }

    /// <summary>
    /// Reads the file into <see cref="Current"/>. Never throws for a missing, unreadable or broken file;
    /// a FIFO, device or folder in its place is left alone. Leftover temporary files of a killed save go.
    /// </summary>
    public GameSettings Load()
    {
        Current = Fresh(_extras);
        if (FilePath is null) return Current;

        AtomicFile.RemoveStaleTemps(FilePath, StaleTempAge, _log, _clock());
        string? problem;
        switch (SaveFiles.Read(FilePath, out byte[] data, out string? error))
        {
            case SaveFileRead.Missing:
                return Current;
            case SaveFileRead.NotAFile:
                _log.Warn($"{FilePath} is {error}, not a file; it is left alone and settings are not saved there; using the default settings.");
                return Current;
            case SaveFileRead.Read:
                GameSettings? parsed;
                try
                {
                    parsed = Parse(data, FilePath, _log, out problem, _extras);
                }
                catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
                {
                    // Whatever else a value could throw while being read makes a broken file too.
                    parsed = null;
                    problem = e.Message;
                }
                if (parsed is not null) return Current = parsed;
                break;
            default:
                problem = error;
                break;
        }

        string? aside = SaveFiles.KeepAside(FilePath, _clock(), out string? failure);
        string kept = aside is not null ? $"kept it aside as {aside}" : $"could not keep it aside ({failure})";
        _log.Warn($"{FilePath} is not a settings file ({problem}); {kept}; using the default settings.");
        return Current;
    }

    /// <summary>Writes <see cref="Current"/> atomically. False (logged once) when the disk refuses.</summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        return _file.TryWrite(FilePath, Serialize(Current), _log);
    }

    /// <summary>Puts every key and button binding back to the defaults (in memory; <see cref="Save"/> to keep).</summary>
    public void ResetBindings() => Current.Bindings = new InputBindings();

    /// <summary>Plays with settings made elsewhere (a test's) as the current ones, instead of loading the file.</summary>
    public void Adopt(GameSettings settings) => Current = settings;

    /// <summary>
    /// Reads settings from JSON. Returns null with a reason when the text is not a JSON object;
    /// otherwise every bad field is logged against <paramref name="label"/> and takes its default.
    /// </summary>
    internal static GameSettings? Parse(ReadOnlyMemory<byte> json, string label, Log log, out string? problem, IReadOnlyList<ExtraSetting>? extras = null)
    {
        problem = null;
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        // The parser leaves broken UTF-8 inside names and strings to whoever reads them, which would throw.
        if (!System.Text.Unicode.Utf8.IsValid(json.Span))
        {
            problem = "the text is not valid UTF-8";
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {Describe(root)}, not an object";
                return null;
            }
            if (JsonStrings.FirstInvalid(root) is { } where)
            {
                problem = JsonStrings.Describe(where);
                return null;
            }

            var s = Fresh(extras ?? []);
            var d = new GameSettings();
            foreach (JsonProperty p in root.EnumerateObject())
            {
                JsonElement v = p.Value;
                switch (p.Name)
                {
                    case "adGameId":
                        if (v.ValueKind == JsonValueKind.String && GameSettings.IsValidAdGameId(v.GetString())) s.AdGameId = v.GetString()!;
                        else Bad(log, label, p.Name, v, "a string of seven decimal digits", $"\"{d.AdGameId}\"");
                        break;
                    case "masterVolume": s.MasterVolume = Number(log, label, p, GameSettings.MinVolume, GameSettings.MaxVolume, d.MasterVolume); break;
                    case "effectsVolume": s.EffectsVolume = Number(log, label, p, GameSettings.MinVolume, GameSettings.MaxVolume, d.EffectsVolume); break;
                    case "ambienceVolume": s.AmbienceVolume = Number(log, label, p, GameSettings.MinVolume, GameSettings.MaxVolume, d.AmbienceVolume); break;
                    case "musicVolume": s.MusicVolume = Number(log, label, p, GameSettings.MinVolume, GameSettings.MaxVolume, d.MusicVolume); break;
                    case "fullscreen": s.Fullscreen = Bool(log, label, p, d.Fullscreen); break;
                    case "windowWidth": s.WindowWidth = Integer(log, label, p, GameSettings.MinWindowWidth, GameSettings.MaxWindowWidth, d.WindowWidth); break;
                    case "windowHeight": s.WindowHeight = Integer(log, label, p, GameSettings.MinWindowHeight, GameSettings.MaxWindowHeight, d.WindowHeight); break;
                    case "vsync": s.Vsync = Bool(log, label, p, d.Vsync); break;
                    case "graphics":
                        if (v.ValueKind == JsonValueKind.String && GameSettings.TryParseQuality(v.GetString(), out var quality)) s.Graphics = quality;
                        else Bad(log, label, p.Name, v, "\"auto\", \"low\", \"medium\" or \"high\"", $"\"{GameSettings.QualityName(d.Graphics)}\"");
                        break;
                    case "autoLevel": s.AutoLevel = Integer(log, label, p, -1, GameSettings.MaxAutoLevel, d.AutoLevel); break;
                    case "ghostPace":
                        if (v.ValueKind == JsonValueKind.String && Enum.GetValues<GhostPace>().FirstOrDefault(g => GameSettings.GhostPaceName(g) == v.GetString()) is var pace
                            && GameSettings.GhostPaceName(pace) == v.GetString()) s.GhostPace = pace;
                        else Bad(log, label, p.Name, v, "\"best\", \"gold\" or \"autopilot\"", $"\"{GameSettings.GhostPaceName(d.GhostPace)}\"");
                        break;
                    case "bindings": ReadBindings(log, label, v, s.Bindings); break;
                    case "language":
                        if (v.ValueKind == JsonValueKind.String && GameSettings.IsValidLanguage(v.GetString())) s.Language = v.GetString()!;
                        else Bad(log, label, p.Name, v, "\"en\", \"tr\" or \"\" (the system's)", "the system's");
                        break;
                    case "interfaceScale": s.InterfaceScale = Number(log, label, p, GameSettings.MinInterfaceScale, GameSettings.MaxInterfaceScale, d.InterfaceScale); break;
                    case "colourSafe": s.ColourSafe = Bool(log, label, p, d.ColourSafe); break;
                    case "cameraShake": s.CameraShake = Bool(log, label, p, d.CameraShake); break;
                    case "confetti": s.Confetti = Bool(log, label, p, d.Confetti); break;
                    case "cameraRoll": s.CameraRoll = Bool(log, label, p, d.CameraRoll); break;
                    case "fieldOfView": s.FieldOfView = Integer(log, label, p, GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, d.FieldOfView); break;
                    default: Extra(log, label, p, extras, s); break;
                }
            }
            return s;
        }
    }

    /// <summary>
    /// A field the engine does not know: one of the game's settings is read and checked like the
    /// engine's own; anything else is kept as it is when it is a number or a flag, so a save keeps it.
    /// </summary>
    private static void Extra(Log log, string label, JsonProperty p, IReadOnlyList<ExtraSetting>? extras, GameSettings s)
    {
        if (extras != null)
        {
            foreach (var e in extras)
            {
                if (e.Name != p.Name) continue;
                if (e.IsFlag) s.SetFlag(e, Bool(log, label, p, e.Default != 0));
                else s.Set(e, Number(log, label, p, e.Min, e.Max, e.Default));
                return;
            }
        }
        JsonElement v = p.Value;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) s.KeepFlag(p.Name, v.GetBoolean());
        else if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double x) && double.IsFinite(x)) s.KeepNumber(p.Name, x);
        else log.Debug($"{label}: ignoring unknown setting \"{p.Name}\".");
    }

    private static void ReadBindings(Log log, string label, JsonElement v, InputBindings into)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            Bad(log, label, "bindings", v, "an object with \"keys\" and \"gamepad\"", "the default bindings");
            return;
        }
        foreach (JsonProperty p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                case "keys": ReadBindingMap(log, label, "bindings.keys", p.Value, into.Keys, InputBindings.DefaultKeys); break;
                case "gamepad": ReadBindingMap(log, label, "bindings.gamepad", p.Value, into.Gamepad, InputBindings.DefaultGamepad); break;
                default: log.Debug($"{label}: ignoring unknown setting \"bindings.{p.Name}\"."); break;
            }
        }
    }

    private static void ReadBindingMap(Log log, string label, string field, JsonElement map,
        Dictionary<string, List<string>> into, Func<string, IReadOnlyList<string>> defaults)
    {
        if (map.ValueKind != JsonValueKind.Object)
        {
            Bad(log, label, field, map, "an object of action -> list of names", "the defaults");
            return;
        }
        foreach (JsonProperty p in map.EnumerateObject())
        {
            if (!into.ContainsKey(p.Name))
            {
                log.Debug($"{label}: ignoring binding for unknown action \"{field}.{p.Name}\".");
                continue;
            }
            List<string>? names = NameList(p.Value);
            if (names is not null) into[p.Name] = names;
            else Bad(log, label, $"{field}.{p.Name}", p.Value,
                $"a list of up to {InputBindings.MaxNamesPerAction} names made of letters and digits",
                $"[{string.Join(", ", defaults(p.Name))}]");
        }
    }

    /// <summary>A JSON array of valid names (duplicates dropped), or null if anything in it is wrong.</summary>
    private static List<string>? NameList(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > InputBindings.MaxNamesPerAction) return null;
        var names = new List<string>();
        foreach (JsonElement item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) return null;
            string? name = item.GetString();
            if (!InputBindings.IsValidName(name)) return null;
            if (!names.Contains(name!)) names.Add(name!);
        }
        return names;
    }

    private static double Number(Log log, string label, JsonProperty p, double min, double max, double fallback)
    {
        JsonElement v = p.Value;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double x) && double.IsFinite(x) && x >= min && x <= max) return x;
        Bad(log, label, p.Name, v, $"a number from {Text(min)} to {Text(max)}", Text(fallback));
        return fallback;
    }

    private static int Integer(Log log, string label, JsonProperty p, int min, int max, int fallback)
    {
        JsonElement v = p.Value;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int x) && x >= min && x <= max) return x;
        Bad(log, label, p.Name, v, $"a whole number from {min} to {max}", fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private static bool Bool(Log log, string label, JsonProperty p, bool fallback)
    {
        JsonElement v = p.Value;
        if (v.ValueKind == JsonValueKind.True) return true;
        if (v.ValueKind == JsonValueKind.False) return false;
        Bad(log, label, p.Name, v, "true or false", fallback ? "true" : "false");
        return fallback;
    }

    private static void Bad(Log log, string label, string field, JsonElement v, string expected, string fallback) =>
        log.Warn($"{label}: \"{field}\" is {Describe(v)}, expected {expected}; using {fallback}.");

    /// <summary>The raw value, cut short so a huge value cannot flood the log.</summary>
    private static string Describe(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    private static string Text(double x) => x.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Writes the settings; values outside their ranges are written as the nearest allowed value (NaN as the default).</summary>
    internal static byte[] Serialize(GameSettings s)
    {
        var d = new GameSettings();
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("adGameId", GameSettings.IsValidAdGameId(s.AdGameId) ? s.AdGameId : d.AdGameId);
            w.WriteNumber("masterVolume", Fit(s.MasterVolume, GameSettings.MinVolume, GameSettings.MaxVolume, d.MasterVolume));
            w.WriteNumber("effectsVolume", Fit(s.EffectsVolume, GameSettings.MinVolume, GameSettings.MaxVolume, d.EffectsVolume));
            w.WriteNumber("ambienceVolume", Fit(s.AmbienceVolume, GameSettings.MinVolume, GameSettings.MaxVolume, d.AmbienceVolume));
            w.WriteNumber("musicVolume", Fit(s.MusicVolume, GameSettings.MinVolume, GameSettings.MaxVolume, d.MusicVolume));
            w.WriteBoolean("fullscreen", s.Fullscreen);
            w.WriteNumber("windowWidth", Math.Clamp(s.WindowWidth, GameSettings.MinWindowWidth, GameSettings.MaxWindowWidth));
            w.WriteNumber("windowHeight", Math.Clamp(s.WindowHeight, GameSettings.MinWindowHeight, GameSettings.MaxWindowHeight));
            w.WriteBoolean("vsync", s.Vsync);
            w.WriteString("graphics", GameSettings.QualityName(Enum.IsDefined(s.Graphics) ? s.Graphics : d.Graphics));
            w.WriteNumber("autoLevel", Math.Clamp(s.AutoLevel, -1, GameSettings.MaxAutoLevel));
            w.WriteString("ghostPace", GameSettings.GhostPaceName(Enum.IsDefined(s.GhostPace) ? s.GhostPace : d.GhostPace));
            w.WriteString("language", GameSettings.IsValidLanguage(s.Language) ? s.Language : d.Language);
            w.WriteNumber("interfaceScale", Fit(s.InterfaceScale, GameSettings.MinInterfaceScale, GameSettings.MaxInterfaceScale, d.InterfaceScale));
            w.WriteBoolean("colourSafe", s.ColourSafe);
            w.WriteBoolean("cameraShake", s.CameraShake);
            w.WriteBoolean("confetti", s.Confetti);
            w.WriteBoolean("cameraRoll", s.CameraRoll);
            w.WriteNumber("fieldOfView", Math.Clamp(s.FieldOfView, GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView));
            foreach (var (name, isFlag, value) in s.Extras())
            {
                if (isFlag) w.WriteBoolean(name, value != 0);
                else w.WriteNumber(name, value);
            }
            w.WriteStartObject("bindings");
            WriteBindingMap(w, "keys", s.Bindings.Keys);
            WriteBindingMap(w, "gamepad", s.Bindings.Gamepad);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteBindingMap(Utf8JsonWriter w, string name, Dictionary<string, List<string>> map)
    {
        w.WriteStartObject(name);
        foreach (string action in InputBindings.Actions)
        {
            if (!map.TryGetValue(action, out List<string>? names)) continue;
            w.WriteStartArray(action);
            foreach (string n in names) w.WriteStringValue(n);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static double Fit(double x, double min, double max, double fallback) =>
        double.IsNaN(x) ? fallback : Math.Clamp(x, min, max);
}
