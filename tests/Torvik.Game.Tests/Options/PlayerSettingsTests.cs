/*
 * Tests the store directly, with no menu or host: each case makes a SettingsStore on a temporary
 * folder and passes PlayerSettings.All as extras, so that the game's settings are read and written
 * beside the engine's. A second store on the same folder stands for the next start of the game.
 * The shared log tells a silent default from a reported one.
 */
using Torvik.Game.Options;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Options;

/// <summary>The game's own settings in settings.json: their defaults, a round trip, and a bad value falling back alone.</summary>
public class PlayerSettingsTests
{
    [Fact]
    public void A_missing_file_gives_the_defaults_silently()
    {
        using var temp = new TempFolder();
        var log = new Log();
        GameSettings s = new SettingsStore(temp.Path, log, extras: PlayerSettings.All).Load();
        Assert.Equal((1.0, 1.0, 1.0, true, false), (s.CameraDistance, s.TiltSensitivity, s.SteeringSensitivity, s.Ghosts, s.HintsShown));
        // A missing file is a normal first start, so not even an informational line is allowed.
        Assert.Empty(log.Lines());
    }

    [Fact]
    public void They_round_trip_with_the_engines_settings()
    {
        using var temp = new TempFolder();
        var log = new Log();
        var store = new SettingsStore(temp.Path, log, extras: PlayerSettings.All);
        // The values are set on the store's own Current object, which is what Save writes.
        GameSettings s = store.Current;
        (s.CameraDistance, s.TiltSensitivity, s.SteeringSensitivity, s.Ghosts, s.HintsShown) = (0.5, 2.75, 1.7, false, true);
        s.MasterVolume = 0.25;
        Assert.True(store.Save());

        GameSettings loaded = new SettingsStore(temp.Path, log, extras: PlayerSettings.All).Load();

        Assert.Equal((0.5, 2.75, 1.7, false, true), (loaded.CameraDistance, loaded.TiltSensitivity, loaded.SteeringSensitivity, loaded.Ghosts, loaded.HintsShown));
        Assert.Equal(0.25, loaded.MasterVolume);
        Assert.Empty(log.Texts(LogLevel.Info));
    }

    /// <summary>
    /// Values are put into the JSON raw, so "\"yes\"" is a string where a bool belongs. The numbers
    /// are out of range, and ranges differ by field: 2.5 is refused for camera distance, while the
    /// round trip above keeps a tilt sensitivity of 2.75.
    /// </summary>
    [Theory]
    [InlineData("cameraDistance", "2.5")]
    [InlineData("tiltSensitivity", "0.1")]
    [InlineData("steeringSensitivity", "2.5")]
    [InlineData("hintsShown", "\"yes\"")]
    [InlineData("ghosts", "3")]
    public void A_bad_value_falls_back_to_its_default_with_one_log_line(string field, string value)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File(SettingsStore.FileName), $"{{\"masterVolume\": 0.5, \"{field}\": {value}}}");
        var log = new Log();

        GameSettings loaded = new SettingsStore(temp.Path, log, extras: PlayerSettings.All).Load();

        var d = new GameSettings();
        Assert.Equal((d.CameraDistance, d.TiltSensitivity, d.SteeringSensitivity, d.Ghosts, d.HintsShown),
            (loaded.CameraDistance, loaded.TiltSensitivity, loaded.SteeringSensitivity, loaded.Ghosts, loaded.HintsShown));
        // The good value next to the bad one survives, so one bad field does not throw the whole
        // file away.
        Assert.Equal(0.5, loaded.MasterVolume);
        string line = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.Contains($"\"{field}\"", line);
        Assert.Contains(SettingsStore.FileName, line);
    }
}
