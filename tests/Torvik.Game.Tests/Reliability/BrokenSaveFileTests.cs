using System.Text;
using Torvik.Game.Options;
using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Reliability;

/// <summary>
/// A save file that is broken when the game starts (cut off by a crash, edited by hand, damaged,
/// or claiming to be a gigabyte) is refused with one warning that names it, kept aside as
/// NAME.corrupt-… for a bug report, and play goes on: course 1 starts and rides. The other save
/// files are left exactly as they were.
/// </summary>
public class BrokenSaveFileTests
{
    private const string Course = "1";
    private static readonly string Ghost = Path.Combine(RecordsStore.GhostFolderName, Course + RecordsStore.GhostExtension);

    public static TheoryData<string, string> Cases => new()
    {
        { PreferencesStore.FileName, "cut off" },
        { PreferencesStore.FileName, "wrong types" },
        { PreferencesStore.FileName, "a gigabyte" },
        { PreferencesStore.FileName, "invalid UTF-8" },
        { PreferencesStore.FileName, "lone surrogate in a name" },
        { SettingsStore.FileName, "cut off" },
        { SettingsStore.FileName, "not an object" },
        { SettingsStore.FileName, "deep nesting" },
        { SettingsStore.FileName, "a gigabyte" },
        { SettingsStore.FileName, "invalid UTF-8" },
        { SettingsStore.FileName, "lone surrogate in a name" },
        { SettingsStore.FileName, "lone surrogate in a text" },
        { RecordsStore.FileName, "cut off" },
        { RecordsStore.FileName, "wrong types" },
        { RecordsStore.FileName, "huge number" },
        { RecordsStore.FileName, "NaN" },
        { RecordsStore.FileName, "deep nesting" },
        { RecordsStore.FileName, "a gigabyte" },
        { RecordsStore.FileName, "invalid UTF-8" },
        { RecordsStore.FileName, "lone surrogate in a name" },
        { RecordsStore.FileName, "lone surrogate in a text" },
        { Ghost, "garbage" },
        { Ghost, "cut off" },
        { Ghost, "claims too many frames" },
        { Ghost, "a gigabyte" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABrokenSaveFileIsKeptAsideAndPlayGoesOn(string file, string how)
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        GoodSaves(dir);
        string path = Path.Combine(dir, file);
        long size = Break(path, file, how);
        var before = OtherFiles(dir, file);

        var log = new Log();
        var lines = new List<LogLine>();
        log.AddSink(lines.Add);
        using var host = new HeadlessHost(new HostOptions
        {
            DataDir = dir,
            StartScene = Course,
            Log = log,
            Setup = w =>
            {
                GameSetup.Configure(w);
                w.Services.Set(new AutopilotRequest());
            },
        });
        host.RunFrames(180);

        // Play goes on.
        Assert.Equal(Course, host.World.Scenes.activeScene.name);
        var bike = host.FindFirst<TorvikController>()!;
        Assert.True(bike.oyunaktif && bike.metre > 0f, "the course does not ride");
        Assert.DoesNotContain(lines, l => l.Level >= LogLevel.Error);

        // One warning names the file and where it went; the file is there, whole.
        string full = Path.GetFullPath(path);
        var warning = Assert.Single(lines, l => l.Level == LogLevel.Warning);
        Assert.StartsWith(full + " is ", warning.Text);
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(full)!, Path.GetFileName(full) + ".corrupt-*"));
        Assert.Contains("kept it aside as " + aside, warning.Text);
        Assert.Equal(size, new FileInfo(aside).Length);

        // Nothing else changed.
        Assert.Equal(before, OtherFiles(dir, file));

        // The game goes on from what it could read.
        var world = host.World;
        Assert.Equal(700, world.Prefs.GetInt(SaveKeys.Money)); // from prefs.json.bak when prefs.json is the broken one
        Assert.Equal(file != RecordsStore.FileName, CourseRecords.Of(world).TryGet(Course, out _));
        Assert.False(CourseRecords.Of(world).TryGetGhost(Course, out _));
        Assert.Equal(file == SettingsStore.FileName ? 1.0 : 0.5, PlayerOptions.Of(world).Current.MasterVolume);
    }

    [Fact]
    public void SettingsOfTheWrongKindFallBackOneByOneAndTheFileStays()
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        GoodSaves(dir);
        string path = Path.Combine(dir, SettingsStore.FileName);
        File.WriteAllText(path, """
            { "masterVolume": "loud", "effectsVolume": 0.25, "windowWidth": 1e12, "ghosts": 3,
              "cameraDistance": -7, "hintsShown": true, "adGameId": 1234567, "bindings": { "keys": { "pedal": [[[]]] } } }
            """);
        byte[] settings = File.ReadAllBytes(path);
        var before = OtherFiles(dir, SettingsStore.FileName);
        var log = new Log();

        using var host = new HeadlessHost(new HostOptions { DataDir = dir, StartScene = Course, Log = log, Setup = GameSetup.Configure });
        host.RunFrames(60);

        var s = PlayerOptions.Of(host.World).Current;
        var d = new GameSettings();
        Assert.Equal((d.MasterVolume, 0.25, d.WindowWidth, d.Ghosts, d.CameraDistance, true, d.AdGameId),
            (s.MasterVolume, s.EffectsVolume, s.WindowWidth, s.Ghosts, s.CameraDistance, s.HintsShown, s.AdGameId));
        Assert.Equal(d.Bindings.Keys[InputBindings.Pedal], s.Bindings.Keys[InputBindings.Pedal]);
        var warnings = log.Texts(LogLevel.Warning);
        Assert.Equal(6, warnings.Count);
        Assert.All(warnings, w => Assert.StartsWith(Path.GetFullPath(path) + ": \"", w));
        Assert.Equal(settings, File.ReadAllBytes(path));
        Assert.Equal(before, OtherFiles(dir, SettingsStore.FileName));
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    /// <summary>prefs.json (with its last-good copy), settings.json and records.json of a player who has played before.</summary>
    private static void GoodSaves(string dir)
    {
        var log = new Log();
        var prefs = new PreferencesStore(dir, log);
        prefs.SetInt(SaveKeys.Selected, 1);
        prefs.SetInt(SaveKeys.Tilt, 0);
        prefs.SetInt(SaveKeys.Money, 700);
        prefs.Flush();
        _ = new PreferencesStore(dir, log);
        var settings = new SettingsStore(dir, log);
        settings.Current.MasterVolume = 0.5;
        settings.Current.HintsShown = true;
        Assert.True(settings.Save());
        Assert.True(new RecordsStore(dir, log).Submit(Course, 300f, Medal.None));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    /// <summary>Writes the broken file; returns its size.</summary>
    private static long Break(string path, string file, string how)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (how == "a gigabyte")
        {
            // Sparse: claims the size without the bytes.
            using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
            f.Write("{\"version\":1,"u8);
            f.SetLength(1L << 30);
            return f.Length;
        }
        byte[] good = File.Exists(path) ? File.ReadAllBytes(path) : ValidGhost();
        byte[] bytes = (file, how) switch
        {
            (_, "cut off") => good[..(good.Length / 2)],
            (_, "garbage") => Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11)).ToArray(),
            (_, "invalid UTF-8") => InvalidUtf8(good),
            (_, "lone surrogate in a name") => LoneSurrogate(good, inName: true),
            (_, "lone surrogate in a text") => LoneSurrogate(good, inName: false),
            (_, "not an object") => "[1, 2, 3]"u8.ToArray(),
            (_, "deep nesting") => Encoding.UTF8.GetBytes("{\"courses\":" + new string('[', 5000) + new string(']', 5000) + "}"),
            (PreferencesStore.FileName, "wrong types") => """{ "secilen": "two", "para": 1.5 }"""u8.ToArray(),
            (_, "wrong types") => """{"version":1,"courses":{"1":{"time":"fast","medal":"Gold"}}}"""u8.ToArray(),
            (_, "huge number") => """{"version":1,"courses":{"1":{"time":1e400,"medal":"Gold"}}}"""u8.ToArray(),
            (_, "NaN") => """{"version":1,"courses":{"1":{"time":NaN,"medal":"Gold"}}}"""u8.ToArray(),
            (_, "claims too many frames") => ClaimsFrames(good, uint.MaxValue),
            _ => throw new ArgumentException(how),
        };
        File.WriteAllBytes(path, bytes);
        return bytes.Length;
    }

    /// <summary>The file with the first letter of its first name turned into a broken two-byte sequence.</summary>
    private static byte[] InvalidUtf8(byte[] json)
    {
        var copy = (byte[])json.Clone();
        int at = Array.IndexOf(copy, (byte)'"') + 1;
        copy[at] = 0xC3;
        copy[at + 1] = 0x28;
        return copy;
    }

    /// <summary>
    /// The file with a JSON escape of half a character (valid JSON, but no text) at the start of its
    /// first name, or of its first string value.
    /// </summary>
    private static byte[] LoneSurrogate(byte[] json, bool inName)
    {
        string text = Encoding.UTF8.GetString(json);
        int at = inName ? text.IndexOf('"') + 1 : text.IndexOf(": \"", StringComparison.Ordinal) + 3;
        Assert.True(at > 2, "no place for the escape");
        return Encoding.UTF8.GetBytes(text.Insert(at, "\\ud800"));
    }

    private static byte[] ValidGhost()
    {
        var data = new ReplayData(Course, UInt128.One, FrameTimeMode.Fixed, bikeNumber: 1);
        for (int i = 0; i < 40; i++) data.Add(new ReplayFrame(1f / 60f, 0f, 1f, 0f, ReplayKeys.WHeld));
        return data.ToArray();
    }

    /// <summary>A valid recording whose frame count (after the header and scene name) says otherwise.</summary>
    private static byte[] ClaimsFrames(byte[] replay, uint frames)
    {
        var copy = (byte[])replay.Clone();
        int at = 69 + copy[68];   // the frame count follows the scene name
        BitConverter.TryWriteBytes(copy.AsSpan(at, 4), frames);
        return copy;
    }

    /// <summary>Every save file but the broken one (which the game may write afresh) and its kept-aside copy, with its bytes.</summary>
    private static SortedDictionary<string, string> OtherFiles(string dir, string broken)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
        {
            string name = Path.GetRelativePath(dir, f);
            if (name == broken || name.StartsWith(broken + ".corrupt-", StringComparison.Ordinal)) continue;
            files[name] = Convert.ToHexString(File.ReadAllBytes(f));
        }
        return files;
    }
}
