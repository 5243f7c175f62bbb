/*
 * Checks that the control hints appear on the first course, match the steering mode and key
 * bindings, and do not return once shown. The shown flag is kept in a settings folder, so the main
 * test starts two games on the same temporary folder to imitate a later launch. The wording is
 * also checked without a scene, by passing bindings straight to ControlHints.Lines.
 */
using Torvik.Game.Options;
using Torvik.Game.Progress;
using Torvik.Game.Session;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Session;

/// <summary>The first course teaches the controls of the chosen steering, once.</summary>
public class HintTests
{
    [Theory]
    [InlineData(1, "Steer: A/D or ←/→ lean the bike · Pedal: W/↑ · Brake: S/↓")]
    [InlineData(0, "Steer: A/D or ←/→ or the on-screen arrows · Pedal: W/↑ · Brake: S/↓")]
    public void The_first_course_shows_its_hints_once(int tilt, string steerLine)
    {
        string folder = Directory.CreateTempSubdirectory("torvik-hints-").FullName;
        try
        {
            // The inner block closes the first game before the second opens the same folder.
            using (var rig = ExtrasRig.Start(SceneNames.Course(1), folder, tilt))
            {
                var hints = rig.World.Find("ControlHints")!;
                Assert.NotNull(hints);
                var texts = hints.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
                Assert.Contains(steerLine, texts);
                Assert.Contains("Pause: Esc/P · Restart: R · Pass every checkpoint to win", texts);
                // A new store reads the flag from disk while the hints are still up, so quitting
                // early would not bring them back.
                Assert.True(new SettingsStore(folder, new Log()).Load().HintsShown);

                rig.Host.RunFrames(11 * 60);   // they leave after a while of riding
                Assert.Null(rig.World.Find("ControlHints"));
                rig.Tap("Restart");
                Assert.Null(rig.World.Find("ControlHints"));
            }
            using var again = ExtrasRig.Start(SceneNames.Course(1), folder, tilt);   // a later launch
            Assert.Null(again.World.Find("ControlHints"));
        }
        finally
        {
            // The second game is disposed on leaving the try block, so it is closed before its
            // folder is deleted.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Other_courses_show_no_hints()
    {
        using var rig = ExtrasRig.Start(ExtrasRig.Dash);
        Assert.Null(rig.World.Find("ControlHints"));
        // Riding another course must not use up the hints meant for the first.
        Assert.False(rig.Options.Current.HintsShown);
    }

    [Fact]
    public void The_hints_name_the_keys_bound_now()
    {
        // The bindings cover three cases: one key is named as it is, two are joined by a slash
        // with Up drawn as an arrow, and an empty list falls back to the on-screen button.
        var b = new InputBindings();
        b.Keys[InputBindings.SteerLeft] = ["J"];
        b.Keys[InputBindings.SteerRight] = ["L"];
        b.Keys[InputBindings.Pedal] = ["I", "Up"];
        b.Keys[InputBindings.Brake] = [];
        var (steer, _) = ControlHints.Lines(Torvik.Game.Languages.Lang.Standalone("en"), b, tilt: true);
        // An on-screen button by the word on it, not its colour.
        Assert.Equal("Steer: J/L lean the bike · Pedal: I/↑ · Brake: the BRAKE button", steer);
    }
}
