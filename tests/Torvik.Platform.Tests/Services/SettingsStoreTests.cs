/*
 * Checks the store that reads and writes the settings file, mostly by comparing settings in their
 * saved form. Loading is forgiving: a bad field falls back to its default with one warning, while
 * a file that is no JSON object is kept aside and all defaults are used. Saving corrects values
 * instead, so that what it writes loads again without complaint. Settings that a game declares as
 * extras follow the same rules, and undeclared ones are carried through a save. A null folder
 * gives a store without a file, and FailingWriter stands in for a full disk.
 */
using System.Text;
using Torvik.Platform.Services;

namespace Torvik.Platform.Tests.Services;

public class SettingsStoreTests
{
    /// <summary>
    /// Comparing the saved text covers all the fields that Serialize writes in one go. Serialize
    /// also pulls values into range, so settings that differ only out of range compare equal here:
    /// a zoom of 9 and one of 2 give the same text.
    /// </summary>
    private static string Json(GameSettings s) => Encoding.UTF8.GetString(SettingsStore.Serialize(s));

    // Settings a game adds: a number in a range and a flag.
    private static readonly ExtraSetting Zoom = ExtraSetting.Number("zoom", 0.5, 2, 1);
    private static readonly ExtraSetting Tips = ExtraSetting.Flag("tips", false);

    [Fact]
    public void A_games_settings_load_and_save_with_the_engines_and_unknown_ones_are_kept()
    {
        using var temp = new TempFolder();
        // Two declared extras, two names no one declared and one of the engine's own fields, side
        // by side.
        File.WriteAllText(temp.File(SettingsStore.FileName), """{ "zoom": 1.5, "tips": true, "fromANewerGame": 7, "alsoNewer": false, "vsync": false }""");
        var log = new Log();
        var store = new SettingsStore(temp.Path, log, extras: [Zoom, Tips]);
        GameSettings s = store.Load();
        Assert.Equal((1.5, true, false), (s.Get(Zoom), s.GetFlag(Tips), s.Vsync));
        s.Set(Zoom, 0.75);
        Assert.True(store.Save());

        // A store that knows none of them still keeps every one through a save.
        var plain = new SettingsStore(temp.Path, log);
        GameSettings p = plain.Load();
        // The extra serves as the key for reading, so a value loaded as unknown can still be asked
        // for through it.
        Assert.Equal((0.75, true), (p.Get(Zoom), p.GetFlag(Tips)));
        Assert.True(plain.Save());
        string text = File.ReadAllText(temp.File(SettingsStore.FileName));
        // The undeclared names have been through two saves by now, one by each store.
        foreach (string kept in new[] { "\"zoom\": 0.75", "\"tips\": true", "\"fromANewerGame\": 7", "\"alsoNewer\": false" }) Assert.Contains(kept, text);
        Assert.Empty(log.Texts(LogLevel.Warning));

        // Defaults when the file has none; out of range written as the nearest allowed value.
        var fresh = new SettingsStore(null, log, extras: [Zoom, Tips]).Current;
        Assert.Equal((1.0, false), (fresh.Get(Zoom), fresh.GetFlag(Tips)));
        // Set takes the 9 without complaint; the limit of 2 is applied when the settings are
        // written.
        fresh.Set(Zoom, 9);
        Assert.Contains("\"zoom\": 2", Json(fresh));
    }

    [Fact]
    public void MissingFileGivesTheDefaultsSilently()
    {
        using var temp = new TempFolder();
        var log = new Log();
        GameSettings s = new SettingsStore(temp.Path, log).Load();

        Assert.Equal("1234567", s.AdGameId);
        Assert.Equal((1.0, 1.0, false, 1280, 720, true), (s.MasterVolume, s.EffectsVolume, s.Fullscreen, s.WindowWidth, s.WindowHeight, s.Vsync));
        Assert.Equal((GraphicsQuality.Auto, -1), (s.Graphics, s.AutoLevel));
        Assert.Equal(GhostPace.Best, s.GhostPace);
        Assert.Equal(InputBindings.Actions, s.Bindings.Keys.Keys);
        Assert.Equal(InputBindings.Actions, s.Bindings.Gamepad.Keys);
        Assert.Equal(["Left", "A"], s.Bindings.Keys[InputBindings.SteerLeft]);
        Assert.Equal(["R"], s.Bindings.Keys[InputBindings.Restart]);
        Assert.Equal(["RightTrigger", "A"], s.Bindings.Gamepad[InputBindings.Pedal]);
        // A first start is normal, so nothing is logged at any level.
        Assert.Empty(log.Lines());
        // Loading alone must not create the file.
        Assert.Empty(temp.Names());
    }

    /// <summary>A save killed between writing its temporary file and renaming it leaves the file behind; the next start removes the old ones (a young one may be another copy's).</summary>
    [Fact]
    public void LeftoverTemporaryFilesOfAKilledSaveAreRemovedAtStart()
    {
        using var temp = new TempFolder();
        string old = temp.File(SettingsStore.FileName + ".1a2b-00000000deadbeef.tmp");
        string young = temp.File(SettingsStore.FileName + ".1a2b-00000000feedface.tmp");
        File.WriteAllText(old, "{");
        File.WriteAllText(young, "{");
        // Both files have the same content and the same form of name, so age alone decides which
        // one goes.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));

        new SettingsStore(temp.Path, new Log()).Load();

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(young));
    }

    [Fact]
    public void RoundTripsEveryField()
    {
        using var temp = new TempFolder();
        var log = new Log();
        var store = new SettingsStore(temp.Path, log);
        GameSettings s = store.Current;
        // The id is text, so its leading zeros must survive; as a number it would come back as
        // 99999.
        s.AdGameId = "0099999";
        (s.MasterVolume, s.EffectsVolume, s.Fullscreen, s.WindowWidth, s.WindowHeight, s.Vsync) = (0.25, 0, true, 1920, 1080, false);
        (s.AmbienceVolume, s.MusicVolume) = (0.3, 0.7);
        (s.Graphics, s.AutoLevel) = (GraphicsQuality.Medium, 3);
        (s.Language, s.InterfaceScale, s.ColourSafe) = ("tr", 1.75, true);
        (s.CameraShake, s.Confetti, s.CameraRoll, s.FieldOfView) = (false, false, false, 90);
        s.GhostPace = GhostPace.Autopilot;
        s.Bindings.Keys[InputBindings.Pedal] = ["Space"];
        // An empty list means that the action has no button. It must load as empty and not be
        // taken for a missing entry, which would bring back the default.
        s.Bindings.Gamepad[InputBindings.Pause] = [];
        Assert.True(store.Save());

        GameSettings loaded = new SettingsStore(temp.Path, log).Load();

        Assert.Equal(Json(s), Json(loaded));
        Assert.Equal(["Space"], loaded.Bindings.Keys[InputBindings.Pedal]);
        Assert.Empty(loaded.Bindings.Gamepad[InputBindings.Pause]);
        // The text comparison above would also pass if Serialize left a field out, since both
        // texts would lack it. These checks on single fields close that gap.
        Assert.Equal(0.25, loaded.MasterVolume);
        Assert.Equal((0.3, 0.7), (loaded.AmbienceVolume, loaded.MusicVolume));
        Assert.Equal((GraphicsQuality.Medium, 3), (loaded.Graphics, loaded.AutoLevel));
        Assert.Equal(("tr", 1.75, true, 90), (loaded.Language, loaded.InterfaceScale, loaded.ColourSafe, loaded.FieldOfView));
        Assert.Equal((false, false, false), (loaded.CameraShake, loaded.Confetti, loaded.CameraRoll));
        Assert.Equal(GhostPace.Autopilot, loaded.GhostPace);
        Assert.Empty(log.Texts(LogLevel.Info));
    }

    // Each bad field falls back alone; the good field beside it still loads.
    [Theory]
    [InlineData("adGameId", "\"123456\"")]
    [InlineData("adGameId", "\"12345a7\"")]
    [InlineData("adGameId", "1234567")]
    [InlineData("masterVolume", "1.5")]
    [InlineData("masterVolume", "\"NaN\"")]
    [InlineData("effectsVolume", "-0.1")]
    [InlineData("effectsVolume", "1e400")]
    [InlineData("ambienceVolume", "2")]
    [InlineData("musicVolume", "\"loud\"")]
    [InlineData("windowWidth", "100")]
    [InlineData("windowWidth", "1280.5")]
    [InlineData("windowHeight", "\"720\"")]
    [InlineData("fullscreen", "1")]
    [InlineData("vsync", "null")]
    [InlineData("zoom", "2.5")]
    [InlineData("tips", "\"yes\"")]
    [InlineData("graphics", "\"ultra\"")]
    [InlineData("graphics", "2")]
    [InlineData("autoLevel", "16")]
    [InlineData("autoLevel", "-2")]
    [InlineData("language", "\"de\"")]
    [InlineData("language", "1")]
    [InlineData("interfaceScale", "2.5")]
    [InlineData("interfaceScale", "0.5")]
    [InlineData("colourSafe", "\"on\"")]
    [InlineData("cameraShake", "0")]
    [InlineData("confetti", "null")]
    [InlineData("cameraRoll", "\"no\"")]
    [InlineData("fieldOfView", "59")]
    [InlineData("fieldOfView", "75.5")]
    [InlineData("ghostPace", "\"silver\"")]
    [InlineData("ghostPace", "2")]
    [InlineData("bindings", "[]")]
    [InlineData("bindings.keys", "{\"bindings\": {\"keys\": 5}}")]
    [InlineData("bindings.keys.pedal", "{\"bindings\": {\"keys\": {\"pedal\": \"W\"}}}")]
    [InlineData("bindings.gamepad.brake", "{\"bindings\": {\"gamepad\": {\"brake\": [\"Left Trigger\"]}}}")]
    [InlineData("bindings.keys.steerLeft", "{\"bindings\": {\"keys\": {\"steerLeft\": [\"A\", 3]}}}")]
    public void BadFieldFallsBackToItsDefault_WithOneLogLine(string field, string value)
    {
        using var temp = new TempFolder();
        // Binding cases carry their own nesting; the rest are one top-level field.
        string body = value.StartsWith('{') ? value[1..^1] : $"\"{field}\": {value}";
        // A plain row such as windowWidth with 100 gives {"ghosts": false, "windowWidth": 100}. A
        // binding row loses its outer braces first, so {"bindings": {"keys": 5}} becomes one more
        // member beside ghosts and not an object of its own.
        File.WriteAllText(temp.File(SettingsStore.FileName), $"{{\"ghosts\": false, {body}}}");
        var log = new Log();

        // Loading does not pull a value to the nearest limit as saving does: a zoom of 2.5 becomes
        // the default 1, not 2.
        GameSettings loaded = new SettingsStore(temp.Path, log, extras: [Zoom, Tips]).Load();

        // The good field beside it: a setting no one declared, kept as it was.
        var expected = SettingsStore.Parse("{\"ghosts\": false}"u8.ToArray(), "expected", new Log(), out _, [Zoom, Tips])!;
        // The expected settings are parsed rather than newly made because the undeclared "ghosts"
        // is part of the saved text too.
        Assert.Equal(Json(expected), Json(loaded));
        string line = Assert.Single(log.Texts(LogLevel.Warning));
        // The quotes make the match exact: a warning about "bindings.keys.pedal" would not pass
        // for "bindings.keys".
        Assert.Contains($"\"{field}\"", line);
        Assert.Contains(SettingsStore.FileName, line);
        Assert.Single(temp.Names()); // the file stays where it is
    }

    [Fact]
    public void GoodBindingsSurviveBesideBadOnes_UnknownEntriesIgnored()
    {
        using var temp = new TempFolder();
        // The text holds a comment and trailing commas, which strict JSON forbids; a hand-edited
        // file with them must still load.
        File.WriteAllText(temp.File(SettingsStore.FileName), """
            // hand-edited
            {
              "bindings": {
                "keys": { "steerLeft": ["J"], "pedal": 7, "jump": ["Space"], },
                "gamepad": { "brake": ["X", "X"] }
              },
              "masterVolume": 0.5,
              "volume": 2,
            }
            """);
        var log = new Log();

        GameSettings s = new SettingsStore(temp.Path, log).Load();

        Assert.Equal(["J"], s.Bindings.Keys[InputBindings.SteerLeft]);
        // Only the entry with the wrong type falls back; steerLeft in the same table keeps its J.
        Assert.Equal(InputBindings.DefaultKeys(InputBindings.Pedal), s.Bindings.Keys[InputBindings.Pedal]);
        // The button was listed twice, and repeats are dropped.
        Assert.Equal(["X"], s.Bindings.Gamepad[InputBindings.Brake]);
        Assert.False(s.Bindings.Keys.ContainsKey("jump"));
        Assert.Equal(0.5, s.MasterVolume);
        // The single warning is for pedal. The unknown "jump" and "volume" and the repeated X are
        // passed over without one.
        Assert.Contains("bindings.keys.pedal", Assert.Single(log.Texts(LogLevel.Warning)));
    }

    /// <summary>
    /// Here the file as a whole cannot be read as an object. A bare NaN is not JSON, so it spoils
    /// the whole file, whereas the string "NaN" in the test of bad fields costs that one field
    /// only.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"masterVolume\": NaN}")]
    [InlineData("{\"masterVolume\": 0.5")]
    public void FileThatIsNotAJsonObjectIsKeptAside_AllDefaults_SaveWorksAfter(string content)
    {
        using var temp = new TempFolder();
        string path = temp.File(SettingsStore.FileName);
        File.WriteAllText(path, content);
        var log = new Log();
        var store = new SettingsStore(temp.Path, log);

        Assert.Equal(Json(new GameSettings()), Json(store.Load()));

        string aside = Assert.Single(Directory.GetFiles(temp.Path, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(log.Texts(LogLevel.Warning)));
        Assert.True(store.Save());
        // The new file takes the old name and holds the defaults alone, with nothing left of the
        // broken content.
        Assert.Equal(Json(new GameSettings()), File.ReadAllText(path));
    }

    [Fact]
    public void ResetBindingsRestoresDefaults()
    {
        var store = new SettingsStore(null, new Log());
        store.Current.Bindings.Keys[InputBindings.Brake] = ["Q"];
        // One action is changed and another is missing altogether, so the reset has to put entries
        // back as well as overwrite them.
        store.Current.Bindings.Gamepad.Remove(InputBindings.Pause);
        store.Current.MasterVolume = 0.3;

        store.ResetBindings();

        // The volume stays at 0.3: only the bindings are reset.
        Assert.Equal(Json(new GameSettings { MasterVolume = 0.3 }), Json(store.Current));
    }

    [Fact]
    public void OutOfRangeValuesAreSavedAsTheNearestAllowed()
    {
        // EffectsVolume 7 becomes 1 and the width becomes the maximum. NaN has no nearest value
        // and "x" is no valid id, so those two are written as their defaults.
        var s = new GameSettings { MasterVolume = double.NaN, EffectsVolume = 7, WindowWidth = 99999, AdGameId = "x" };
        var log = new Log();
        GameSettings back = SettingsStore.Parse(SettingsStore.Serialize(s), "test", log, out _)!;

        Assert.Equal((1.0, 1.0, GameSettings.MaxWindowWidth, "1234567"), (back.MasterVolume, back.EffectsVolume, back.WindowWidth, back.AdGameId));
        // Parse would warn about a bad field, so an empty log shows that the values were already
        // corrected in the text.
        Assert.Empty(log.Lines());
    }

    [Fact]
    public void FailedSaveKeepsTheOldFile()
    {
        using var temp = new TempFolder();
        var log = new Log();
        var writer = new FailingWriter();
        var store = new SettingsStore(temp.Path, log, writer);
        // A good save comes first, so that there is an old file to lose.
        Assert.True(store.Save());
        string old = File.ReadAllText(store.FilePath!);

        writer.Fail = FailingWriter.DiskFull;
        store.Current.Fullscreen = true;
        // A failed save is reported by the return value and the log, not by an exception.
        Assert.False(store.Save());

        // The writer stopped halfway through the new data, which must not have reached the real
        // file.
        Assert.Equal(old, File.ReadAllText(store.FilePath!));
        Assert.Contains(store.FilePath!, Assert.Single(log.Texts(LogLevel.Error)));
    }
}
