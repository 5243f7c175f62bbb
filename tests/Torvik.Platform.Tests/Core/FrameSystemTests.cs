/*
 * Checks how a world calls its frame systems: in which order, what happens when one throws, and
 * how adding or removing one mid-frame takes effect. Probes registered at chosen stages append
 * their name and the hook to a shared list, the host runs a fixed number of frames, and the list
 * is then compared with the expected sequence. The order in that list is the evidence, so the
 * probes of a test must share one list. Failures are read back from the world's error log, and the
 * last test asks a bare world for the stages of its built-in systems.
 */
using Torvik.Platform.Animation;
using Torvik.Platform.Audio;
using Torvik.Platform.Rendering;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Platform.Tests.Core;

/// <summary>Frame systems run stage by stage, inside the hooks' guard, and may come and go mid-frame.</summary>
public class FrameSystemTests
{
    /// <summary>Writes its name into a shared list at each point of the frame; does what it is told there.</summary>
    private sealed class Probe(string name, List<string> calls) : IFrameSystem
    {
        /// <summary>
        /// Runs after the call is recorded, and is not reached when Throw is set.
        /// </summary>
        public Action? AtLateFrame;
        public bool Throw;

        public void BeforePhysicsStep()
        {
            // Recorded before the throw, so a failing call still leaves its entry.
            calls.Add(name + ".step");
            if (Throw) throw new InvalidOperationException(name + " broke before the step");
        }

        public void LateFrame(bool paused)
        {
            calls.Add(name + ".late");
            if (Throw) throw new InvalidOperationException(name + " broke at the frame's end");
            AtLateFrame?.Invoke();
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Drops the ".step" entries, because a frame can hold several physics steps and their number
    /// would blur the order of the late hooks.
    /// </summary>
    private static List<string> Late(List<string> calls) => calls.Where(c => c.EndsWith(".late")).ToList();

    [Fact]
    public void Systems_run_by_stage_whatever_order_they_were_added_in()
    {
        var calls = new List<string>();
        var host = TestScenes.Host(_ => { });
        var w = host.World;
        w.AddSystem(new Probe("game", calls), FrameStage.Game);
        w.AddSystem(new Probe("capture", calls), FrameStage.Capture);
        w.AddSystem(new Probe("game2", calls), FrameStage.Game);
        w.AddSystem(new Probe("sound", calls), FrameStage.Sound);
        host.RunFrames(1);
        // Sound was added last yet runs before both game probes, while game and game2 share a
        // stage and keep the order they were added in.
        Assert.Equal(new[] { "capture.late", "sound.late", "game.late", "game2.late" }, Late(calls));
    }

    [Fact]
    public void A_system_that_throws_is_logged_once_per_frame_and_site_and_the_frame_goes_on()
    {
        var calls = new List<string>();
        Counter counter = null!;
        // 0.04 s frames: two physics steps in each, so the failing pre-step site is met twice a frame.
        var host = TestScenes.Host(w => counter = new GameObject(w, "c").AddComponent<Counter>(), frameTime: 0.04f);
        var w = host.World;
        w.AddSystem(new Probe("broken", calls) { Throw = true }, FrameStage.Capture);
        w.AddSystem(new Probe("after", calls), FrameStage.Game);

        host.RunFrames(3);

        // The broken probe sits in an earlier stage than "after", so these counts show that
        // neither behaviours nor later systems lose a call to it.
        Assert.Equal(3, counter.Updates);
        Assert.Equal(3, calls.Count(c => c == "after.late"));
        // Two steps in each of 3 frames give 6 calls.
        Assert.Equal(6, calls.Count(c => c == "after.step"));
        var errors = w.Log.Texts(LogLevel.Error);
        Assert.Equal(3, errors.Count(e => e.Contains("Probe failed in LateFrame") && e.Contains("broke at the frame's end")));
        // The probe throws 6 times here as well, but the two throws of one frame make a single log
        // entry, leaving 3.
        Assert.Equal(3, errors.Count(e => e.Contains("Probe failed in BeforePhysicsStep")));
    }

    [Fact]
    public void A_system_added_during_a_frame_runs_from_the_next_point_of_the_frame()
    {
        var calls = new List<string>();
        var host = TestScenes.Host(_ => { });
        var w = host.World;
        var installer = new Probe("installer", calls);
        var early = new Probe("early", calls);
        var late = new Probe("late", calls);
        // The installer is called in both frames; without this flag the second call would add the
        // two probes again.
        bool done = false;
        installer.AtLateFrame = () =>
        {
            if (done) return;
            done = true;
            w.AddSystem(early, FrameStage.Capture);
            w.AddSystem(late, FrameStage.Measure);
        };
        w.AddSystem(installer, FrameStage.Game);
        w.AddSystem(new Probe("after", calls), FrameStage.Game);

        host.RunFrames(2);

        // Frame one is installer, after; frame two is early, installer, after, late. The late
        // probe's stage comes after Game, yet it still waits for the second frame, because the
        // late hooks were already under way when it was added.
        Assert.Equal(new[] { "installer.late", "after.late", "early.late", "installer.late", "after.late", "late.late" }, Late(calls));
        Assert.Empty(w.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_system_removed_during_a_frame_is_not_called_again()
    {
        var calls = new List<string>();
        var host = TestScenes.Host(_ => { });
        var w = host.World;
        var remover = new Probe("remover", calls);
        var removed = new Probe("removed", calls);
        remover.AtLateFrame = () => w.RemoveSystem(removed);
        w.AddSystem(remover, FrameStage.Capture);
        w.AddSystem(removed, FrameStage.Game);

        host.RunFrames(2);

        // The removed probe's stage was still to come in the first frame, so the removal must take
        // hold within the running pass and not just from the next frame.
        Assert.Equal(new[] { "remover.late", "remover.late" }, Late(calls));
        Assert.DoesNotContain(removed, w.systems);
    }

    [Fact]
    public void Every_world_has_the_engines_systems_in_their_stages()
    {
        var w = new GameWorld();
        Assert.Equal(FrameStage.Drawing, w.StageOf(RenderRegistry.Of(w)));
        Assert.Equal(FrameStage.Sound, w.StageOf(AudioMixer.Of(w)));
        Assert.Equal(FrameStage.Figures, w.StageOf(FigureAnimationSystem.Of(w)));
        Assert.Equal(FrameStage.Interface, w.StageOf(UISystem.Of(w)));
    }
}
