/*
 * Checks the order and timing of the frame loop, the scheduler and scene changes on a host that
 * runs frames on demand. Small Behaviour classes record what happened and in which frame; a scene
 * callback stores the instance in a local, and the test reads it after RunFrames. Frames are
 * numbered from 1, and where no other frame time is given the expected numbers rest on 1/60 s.
 * Delays count game time, so a wait begun in frame 1 is due one frame later than its length alone
 * suggests.
 */
using System.Collections;
using Torvik.Platform.Services;

namespace Torvik.Platform.Tests.Core;

public class FrameLoopTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Entries carry the frame number, so one list shows both the order of hooks and the frame
        /// they ran in.
        /// </summary>
        public readonly List<string> Calls = new();
        protected internal override void Start() => Calls.Add($"start@{Time.frameCount}");
        protected internal override void FixedUpdate() => Calls.Add($"fixed@{Time.frameCount}");
        protected internal override void Update() => Calls.Add($"update@{Time.frameCount}");
        protected internal override void LateUpdate() => Calls.Add($"late@{Time.frameCount}");
    }

    [Fact]
    public void Physics_steps_run_before_the_frame_hooks_of_the_same_frame()
    {
        Recorder r = null!;
        var host = TestScenes.Host(w => r = new GameObject(w, "r").AddComponent<Recorder>());
        host.RunFrames(3);
        // 1/60 s frames against 0.02 s steps: none in frame 1, one in frames 2 and 3.
        Assert.Equal(new[]
        {
            "start@1", "update@1", "late@1",
            "fixed@2", "update@2", "late@2",
            "fixed@3", "update@3", "late@3",
        }, r.Calls);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(1f, 3, 50)]   // frames clamp to 1/3 s: three frames are one second of game time
    public void Fixed_steps_follow_game_time(float frame, int frames, int expectedSteps)
    {
        // The step count depends on total game time, not on the number of frames: 60 frames of
        // 1/60 s and 30 of 1/30 s both make one second, or 50 steps of 0.02 s.
        var host = TestScenes.Host(w => { }, frameTime: frame);
        host.RunFrames(frames);
        Assert.Equal(expectedSteps, host.World.Time.fixedStepCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_and_physics()
    {
        var host = TestScenes.Host(w => { });
        host.World.Time.timeScale = 0f;
        host.RunFrames(30);
        Assert.Equal(0, host.World.Time.fixedStepCount);
        Assert.Equal(0.0, host.World.Time.timeAsDouble);
        // Frames are still counted while game time stands still, so frameCount cannot serve as a
        // clock.
        Assert.Equal(30, host.World.Time.frameCount);
    }

    private sealed class Fader : Behaviour
    {
        public readonly List<float> Applied = new();
        public bool Ended;
        /// <summary>
        /// The routine runs up to its first yield in the starting frame, so the value 0 is applied
        /// in frame 1 and each later frame adds one step.
        /// </summary>
        protected internal override void Start() => StartRoutine(Fade());
        private IEnumerator Fade()
        {
            float f = 0f;
            Applied.Add(f);
            yield return null;
            while (true)
            {
                f += 0.02f;
                // The end test comes before the value is recorded, so a sum of 1 or more ends the
                // routine without being applied.
                if (!(f < 1f)) { Ended = true; Last = f; yield break; }
                Applied.Add(f);
                yield return null;
            }
        }
        public float Last;
    }

    [Fact]
    public void A_per_frame_routine_applies_51_values_and_never_one()
    {
        Fader f = null!;
        var host = TestScenes.Host(w => f = new GameObject(w, "f").AddComponent<Fader>());
        // Frame 51 makes the 50th addition. Rounding in single precision leaves that sum just
        // under 1, so it is still applied, and the routine ends in frame 52 with about 1.02.
        host.RunFrames(51);
        Assert.Equal(51, f.Applied.Count);
        Assert.Equal(0f, f.Applied[0]);
        // Single-precision sums, shown to seven digits.
        Assert.Equal("0.5000001", f.Applied[25].ToString("G7", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("0.9999996", f.Applied[50].ToString("G7", System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(f.Ended);
        host.RunFrames(5);
        Assert.True(f.Ended);
        Assert.Equal("1.02", f.Last.ToString("G7", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(1.0199996f, f.Last, 6);
        Assert.Equal(51, f.Applied.Count);
    }

    private sealed class Delayed : Behaviour
    {
        /// <summary>
        /// Here and in WaitedFrame, -1 means it has not happened; the scene-loading test relies on
        /// this to show that the call was dropped.
        /// </summary>
        public int FiredFrame = -1;
        public double FiredTime;
        public int WaitedFrame = -1;
        protected internal override void Start()
        {
            Invoke(nameof(Fire), 2f);
            // The routine is found by name, and the 7 is passed on as its argument.
            StartRoutine(nameof(Wait), 7);
        }
        private void Fire() { FiredFrame = Time.frameCount; FiredTime = Time.timeAsDouble; }
        private IEnumerator Wait(int code)
        {
            // A wrong argument would throw and end the iterator here, so WaitedFrame would stay at
            // -1.
            Assert.Equal(7, code);
            yield return new WaitForSeconds(0.5f);
            WaitedFrame = Time.frameCount;
        }
    }

    [Fact]
    public void A_delayed_call_fires_in_the_first_frame_whose_game_time_reaches_it()
    {
        Delayed d = null!;
        var host = TestScenes.Host(w => d = new GameObject(w, "d").AddComponent<Delayed>());
        host.RunFrames(200);
        // Scheduled at frame 1 (time 1/60): due at 2 + 1/60, reached in frame 121.
        Assert.Equal(121, d.FiredFrame);
        // The small margin absorbs rounding in the summed frame times.
        Assert.True(d.FiredTime >= 2.0 + 1.0 / 60 - 1e-6);
        // The half-second wait also began at 1/60 s, so it is due at 31/60 s.
        Assert.Equal(31, d.WaitedFrame);
    }

    /// <summary>Starts a half-second wait every time it is told to, held or unheld, and writes down when each ended.</summary>
    private sealed class Waiter : Behaviour
    {
        public readonly List<(string Name, int Frame)> Ended = new();
        public void Wait(string name, bool unheld)
        {
            // Both ways run the same Body, so a difference in frame or order can come just from
            // how the routine was started.
            if (unheld) world.Scheduler.StartRoutineUnheld(this, Body(name), name);
            else StartRoutine(Body(name));
        }
        private IEnumerator Body(string name)
        {
            yield return new WaitForSeconds(0.5f);
            Ended.Add((name, Time.frameCount));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // started in places made before any routine ran
    public void Unheld_routines_run_as_held_ones_do_also_when_started_again_after_one_ended(bool reserved)
    {
        Waiter w = null!;
        var host = TestScenes.Host(world => w = new GameObject(world, "w").AddComponent<Waiter>());
        // Three places match the largest number of unheld routines that this test has running
        // together, in the second round.
        if (reserved) host.World.Scheduler.ReserveUnheld(3);
        host.RunFrames(1);
        w.Wait("a", unheld: true);
        w.Wait("b", unheld: false);
        w.Wait("c", unheld: true);
        // Frames 2 to 41 run here, so the second round starts in frame 41 and its 30-frame wait
        // ends in frame 71.
        host.RunFrames(40);
        // Started in frame 1: due at 1/60 + 0.5 s, reached in frame 31, in the order they began.
        Assert.Equal([("a", 31), ("b", 31), ("c", 31)], w.Ended);
        Assert.Equal(0, host.World.Scheduler.routineCount);
        // The ended ones' places are taken again, and keep nothing of the routines before.
        w.Wait("d", unheld: true);
        w.Wait("e", unheld: true);
        w.Wait("f", unheld: true);
        Assert.Equal(3, host.World.Scheduler.routineCount);
        host.RunFrames(40);
        Assert.Equal([("d", 71), ("e", 71), ("f", 71)], w.Ended.Skip(3));
        Assert.Equal(0, host.World.Scheduler.routineCount);
    }

    [Fact]
    public void Loading_a_scene_drops_pending_calls_and_routines()
    {
        Delayed d = null!;
        var host = TestScenes.Host(("a", w => d = new GameObject(w, "d").AddComponent<Delayed>()), ("b", w => new GameObject(w, "other")));
        host.RunFrames(10);
        // After 10 frames the two-second call is still waiting, and so is the half-second routine,
        // so the scene change has both to drop.
        Assert.Equal(1, host.World.Scheduler.pendingCallCount);
        host.World.Scenes.LoadScene("b");
        host.RunFrames(1);
        Assert.Equal("b", host.World.Scenes.activeScene.name);
        // Indexes start at 0 and follow the order in which the scenes were added.
        Assert.Equal(1, host.World.Scenes.activeScene.buildIndex);
        Assert.Equal(0, host.World.Scheduler.pendingCallCount);
        Assert.Equal(0, host.World.Scheduler.routineCount);
        // Well past frame 121, when the call would have fired had it survived the change.
        host.RunFrames(200);
        Assert.Equal(-1, d.FiredFrame);
        Assert.True(d.isDestroyed);
        Assert.NotNull(host.Find("other"));
        Assert.Null(host.Find("d"));
    }

    [Fact]
    public void Load_by_index_happens_at_the_end_of_the_frame()
    {
        var host = TestScenes.Host(("a", w => new GameObject(w, "in a")), ("b", w => new GameObject(w, "in b")));
        host.World.Scenes.LoadScene(1);
        // The request alone changes nothing yet: the old scene and its objects stay until the
        // running frame is over.
        Assert.Equal("a", host.World.Scenes.activeScene.name);
        Assert.NotNull(host.Find("in a"));
        host.RunFrames(1);
        Assert.Equal("b", host.World.Scenes.activeScene.name);
        // An unknown name and an index out of range each log one error and leave the current scene
        // in place.
        host.World.Scenes.LoadScene("nope");
        host.World.Scenes.LoadScene(99);
        host.RunFrames(1);
        Assert.Equal("b", host.World.Scenes.activeScene.name);
        Assert.Equal(2, host.Log.Texts(LogLevel.Error).Count);
    }

    private sealed class Thrower : Behaviour
    {
        public int Before, After;
        public GameObject? missing = null;
        protected internal override void Update()
        {
            Before++;
            // The null-forgiving mark has no effect at run time, so this call throws a
            // NullReferenceException: Before is counted and After is not.
            missing!.SetActive(true);
            After++;
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_failing_hook_is_logged_and_ends_only_that_hook_for_that_frame()
    {
        Thrower t = null!;
        Counter c = null!;
        var host = TestScenes.Host(w =>
        {
            t = new GameObject(w, "t").AddComponent<Thrower>();
            // A second failing component at the same code site; the log must still hold a single
            // entry for both.
            t.gameObject.AddComponent<Thrower>();
            c = new GameObject(w, "c").AddComponent<Counter>();
        });
        host.RunFrames(5);
        // The failure does not switch the component off, since its hook is entered again in all
        // five frames.
        Assert.Equal(5, t.Before);
        Assert.Equal(0, t.After);
        Assert.Equal(5, c.Updates);
        // Once, though two components fail at the same site and it comes back every frame ...
        var errors = host.Log.Texts(LogLevel.Error);
        string first = Assert.Single(errors);
        Assert.Contains("Thrower", first);
        Assert.Contains("Update", first);

        // ... then once a second, with a count: 1/60 s frames, so frame 61 starts a second after the first,
        // and tells of frames 2 to 60.
        host.RunFrames(55);
        Assert.Single(host.Log.Texts(LogLevel.Error));
        host.RunFrames(1);
        errors = host.Log.Texts(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        // Two components fail per frame, yet 59 is the number of frames from 2 to 60, so repeats
        // are counted by frame and not by failure.
        Assert.EndsWith("(again 59 times in the last 1 s)", errors[1]);
        Assert.Equal(61, c.Updates);
    }

    private sealed class Spawner : Behaviour
    {
        public int Starts;
        protected internal override void Start() => Starts++;
    }

    [Fact]
    public void Inactive_objects_start_when_they_first_become_active()
    {
        Spawner s = null!;
        var host = TestScenes.Host(w =>
        {
            var go = new GameObject(w, "s");
            s = go.AddComponent<Spawner>();
            // Deactivated while the scene is being built, before a frame could call Start.
            go.SetActive(false);
        });
        host.RunFrames(3);
        Assert.Equal(0, s.Starts);
        s.gameObject.SetActive(true);
        host.RunFrames(3);
        // Start runs once on activation and is not repeated in the two frames that follow.
        Assert.Equal(1, s.Starts);
    }
}
