/*
 * Checks that a pause stops physics, delayed calls, routines and the run's readings, and that
 * resuming leaves no trace in the result. Most tests ride an ExtrasRig, whose GameFrames counter
 * stands still while the world is paused, so input follows game time and not host frames. The
 * strictest test compares a paused ride with an unpaused one down to the bits. The rest cover the
 * overlay: its focus order, when it is available, and what its card shows.
 */
using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Rendering;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Session;

/// <summary>Pause freezes the game between frames and resume carries on exactly where it stopped.</summary>
public class PauseTests
{
    /// <summary>Counts its delayed calls and routine steps, to see that neither moves while paused.</summary>
    private sealed class Clockwork : Behaviour
    {
        public int calls, steps;

        protected internal override void Start()
        {
            Invoke(nameof(Call), 0.25f);
            StartRoutine(Steps());
        }

        private void Call()
        {
            calls++;
            // Each call books the next, giving about four calls per second of game time.
            Invoke(nameof(Call), 0.25f);
        }

        private System.Collections.IEnumerator Steps()
        {
            while (true)
            {
                steps++;
                // Yielding null resumes on the next frame, so steps goes up once per running
                // frame.
                yield return null;
            }
        }
    }

    [Fact]
    public void Paused_frames_run_no_physics_hooks_delayed_calls_or_routines()
    {
        // The object is added when the scene has loaded, so it belongs to the scene under test.
        using var rig = ExtrasRig.Start(setup: w => w.Scenes.SceneLoaded += _ => new GameObject(w, "Clockwork").AddComponent<Clockwork>());
        // Twenty frames are a third of a second, enough for the first delayed call to have run and
        // the next to be pending when the pause begins.
        rig.Host.RunFrames(20);
        rig.Tap("Pause");
        Assert.True(rig.World.paused);
        Assert.True(rig.Session.screen!.shown);
        Assert.False(rig.Session.screen.pauseButton.activeSelf);

        var clock = rig.World.FindFirst<Clockwork>()!;
        var steps = rig.World.Time.fixedStepCount;
        var time = rig.World.Time.timeAsDouble;
        var (calls, routine) = (clock.calls, clock.steps);
        var pose = (rig.Body.position, rig.Body.rotation);
        float zaman = rig.Bike.zaman;
        float exposure = rig.Bike.playercam.GetComponent<ColorGrading>()!.exposure;   // the camera's fade-in routine

        // Two seconds would let about eight delayed calls through if the pause did not hold them.
        rig.Host.RunFrames(120);
        Assert.Equal(steps, rig.World.Time.fixedStepCount);
        Assert.Equal(time, rig.World.Time.timeAsDouble);
        Assert.Equal((calls, routine), (clock.calls, clock.steps));
        Assert.Equal(pose, (rig.Body.position, rig.Body.rotation));
        Assert.Equal(zaman, rig.Bike.zaman);
        Assert.Equal(exposure, rig.Bike.playercam.GetComponent<ColorGrading>()!.exposure);
        Assert.Equal(1f, rig.Session.screen.group.alpha);   // the overlay still fades in on real time

        rig.Tap("Pause");
        // Half a second is longer than the 0.25 s interval, so at least one more delayed call must
        // arrive.
        rig.Host.RunFrames(30);
        Assert.False(rig.World.paused);
        Assert.True(rig.World.Time.fixedStepCount > steps);
        Assert.True(clock.calls > calls && clock.steps > routine);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Pause, Escape and Enter are tapped as keys, while RESUME stands for submitting the button
    /// itself.
    /// </summary>
    public static TheoryData<string> ResumeWays => new() { "Pause", "Escape", "RESUME", "Enter" };

    [Theory]
    [MemberData(nameof(ResumeWays))]
    public void A_paused_run_ends_bit_for_bit_like_one_never_paused(string resume)
    {
        // The input depends on the game frame alone, so both rides get the same values at the same
        // point whatever the pause lasted. Frame 100 has full throttle, frame 160 brakes at -0.4
        // and frame 200 pedals at 0.7.
        static (float, float) Drive(int f) => (0.35f * MathF.Sin(f * 0.045f), f < 150 ? 1f : f < 175 ? -0.4f : 0.7f);
        const int Frames = 240;

        using var plain = ExtrasRig.Start();
        plain.drive = Drive;
        plain.Host.RunUntil(() => plain.GameFrames >= Frames, 1000);

        using var paused = ExtrasRig.Start();
        paused.drive = Drive;
        paused.Host.RunUntil(() => paused.GameFrames >= 70, 1000);
        paused.Tap("Escape");
        Assert.True(paused.World.paused);
        paused.Host.RunFrames(45);
        switch (resume)
        {
            case "RESUME": Assert.True(paused.Session.screen!.resume.Submit()); break;
            case "Enter": paused.Tap("Enter"); break;   // the focus starts on RESUME
            default: paused.Tap(resume); break;
        }
        paused.Host.RunUntil(() => paused.GameFrames >= Frames, 1000);
        Assert.False(paused.World.paused);
        // This proves that the pause really cost host frames; without it, a pause that never took
        // hold would pass the comparisons below.
        Assert.True(paused.Host.Frame > plain.Host.Frame + 40);

        Assert.Equal(Bits(plain), Bits(paused));
        Assert.Equal(plain.Bike.zaman, paused.Bike.zaman);
        Assert.Equal(plain.Bike.metre, paused.Bike.metre);
        Assert.Equal(plain.World.Time.fixedStepCount, paused.World.Time.fixedStepCount);
        Assert.Equal(plain.Session.recording!.Frames, paused.Session.recording!.Frames);
    }

    /// <summary>
    /// Turns position, velocities and rotation into the hexadecimal bits of their 13 floats, so 1
    /// becomes 3f800000. Comparing text this way allows no tolerance, tells 0 from -0, and shows
    /// which value differs when the test fails.
    /// </summary>
    private static string Bits(ExtrasRig rig)
    {
        var b = rig.Body;
        Vector3[] v = [b.position, b.velocity, b.angularVelocity];
        var q = b.rotation;
        return string.Join(",", v.SelectMany(x => new[] { x.X, x.Y, x.Z }).Concat([q.X, q.Y, q.Z, q.W]).Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8")));
    }

    [Fact]
    public void The_pause_button_pauses_and_the_keys_move_the_overlay_focus()
    {
        using var rig = ExtrasRig.Start();
        rig.Host.RunFrames(10);
        var screen = rig.Session.screen!;
        Assert.True(screen.pauseButton.activeInHierarchy);
        Assert.True(screen.pauseButton.GetComponent<Button>()!.Submit());
        Assert.True(rig.World.paused);
        var ui = UISystem.Of(rig.World);
        rig.Tap("Down");   // the first press shows where the focus is
        Assert.Same(screen.resume, ui.focused);
        rig.Tap("Down");
        Assert.Same(screen.restart, ui.focused);
        rig.Tap("Down");
        Assert.Same(screen.menu, ui.focused);
        rig.Tap("Up");
        // Up goes back one step from the menu button, which confirms the order resume, restart,
        // menu in both directions.
        Assert.Same(screen.restart, ui.focused);
    }

    [Fact]
    public void There_is_no_pause_once_the_run_is_over()
    {
        // The barrier stands before the gate, so full throttle ends this run in a crash.
        using var rig = ExtrasRig.Start(ExtrasRig.Wall);
        Assert.True(rig.RideToResults());
        rig.Host.RunFrames(2);
        Assert.False(rig.Session.screen!.pauseButton.activeSelf);
        rig.Tap("Pause");
        Assert.False(rig.World.paused);
        Assert.False(rig.Session.screen.shown);
        // On the results panel Escape means the menu button, not pause.
        rig.Tap("Escape");
        Assert.False(rig.World.paused);
        Assert.Equal(Torvik.Game.Progress.SceneNames.Menu, rig.World.Scenes.activeScene.name);
    }
    [Theory]
    [InlineData("1", "COURSE 1  ·  FIRST PEDALS")]
    [InlineData("Free", "FREE RIDE")]     // its name is its label: said once
    public void The_pause_card_names_the_course(string scene, string subtitle)
    {
        var run = Torvik.Game.Tests.Courses.CourseRun.Start(scene);
        run.Host.RunFrames(2);
        // The card is still hidden because nothing has paused the run, so inactive objects are
        // searched too. The parent's name is checked as well, and Single fails if the label is
        // missing or doubled.
        var card = run.Host.World.FindAll<Text>(includeInactive: true).Single(t => t.gameObject.name == "Course" && t.transform.parent?.gameObject.name == "Card");
        Assert.Equal(subtitle, card.text);
    }

    /// <summary>The free ride has no checkpoint to practise from and no time to race a ghost against: its card has neither button.</summary>
    [Theory]
    [InlineData("1", 0, true)]
    [InlineData("Free", 1, false)]
    public void Only_a_timed_run_s_pause_card_offers_practice_and_ghosts(string scene, int freeRide, bool offered)
    {
        using var host = new Torvik.Platform.Hosting.HeadlessHost(new Torvik.Platform.Hosting.HostOptions
        {
            StartScene = scene,
            Setup = w =>
            {
                // The free-ride choice is stored during setup, before the start scene is built.
                w.Prefs.SetInt(Torvik.Game.Progress.SaveKeys.FreeRide, freeRide);
                GameSetup.Configure(w);
            },
        });
        host.RunFrames(2);
        var screen = Torvik.Game.Session.RunSession.Of(host.World).screen!;
        // The overlay must be open first, since activeInHierarchy is false for anything under a
        // hidden parent.
        screen.Show();
        Assert.Equal(offered, screen.practice.gameObject.activeInHierarchy);
        Assert.Equal(offered, screen.ghost.gameObject.activeInHierarchy);
        // The menu button is the control: it shows that the card is open, so the absence of the
        // other two on a free ride means something.
        Assert.True(screen.menu.gameObject.activeInHierarchy);
    }
}
