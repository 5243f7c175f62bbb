using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Physics;
using Torvik.Platform.Services;
using Xunit.Abstractions;

namespace Torvik.Game.Tests.Reliability;

/// <summary>
/// A course loaded again in every frame, a thousand frames in all: each load leaves exactly one
/// scene's objects, bodies and colliders, no earlier scene stays reachable, the heap does not grow,
/// and when the reloading stops the course plays. The thousand frames are shared out over several
/// courses in games of their own, side by side; TORVIK_LONG=1 gives every course its own thousand.
/// </summary>
[Collection(QuietCollection.Name)]
public class SceneReloadTests
{
    private static readonly bool Long = Environment.GetEnvironmentVariable("TORVIK_LONG") == "1";

    /// <summary>Heap growth allowed over all the games from the first reloads to the last: caches settling.</summary>
    private const long HeapSlack = 16L << 20;

    private readonly ITestOutputHelper _out;

    public SceneReloadTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void ReloadingEveryFrameLeavesOneSceneAndNoLeak()
    {
        string[] courses = Long
            ? SceneNames.BuildOrder.Skip(1).ToArray()
            : ["1", "6", "11", "14", "18", "21", "24", SceneNames.Free];
        int frames = Long ? 1000 : 1000 / courses.Length;
        var games = new Reloader[courses.Length];
        var crashes = new ConcurrentQueue<string>();
        void Each(Action<int> step) => Parallel.For(0, games.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            try { step(i); }
            catch (Exception e) { crashes.Enqueue($"{courses[i]}: {e}"); }
        });

        Each(i => (games[i] = new Reloader(courses[i])).Reload(5));
        Assert.Empty(crashes);
        long heapBefore = GC.GetTotalMemory(forceFullCollection: true);

        Each(i => games[i].Reload(frames - 5));
        Assert.Empty(crashes);
        long heapAfter = GC.GetTotalMemory(forceFullCollection: true);
        _out.WriteLine($"heap {heapBefore >> 20} MiB after 5 reloads each, {heapAfter >> 20} MiB after {frames}");

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        foreach (var g in games)
        {
            Assert.True(g.Mismatches.Count == 0, $"course {g.Course}: {string.Join("; ", g.Mismatches)}");
            Assert.True(g.FirstScene.All(w => !w.IsAlive), $"course {g.Course}: the first scene is still reachable after {frames} reloads");
        }
        Assert.True(heapAfter - heapBefore < HeapSlack, $"the heap grew from {heapBefore >> 20} MiB to {heapAfter >> 20} MiB");

        // Left alone, each course plays.
        Each(i => games[i].Play(120));
        Assert.Empty(crashes);
        foreach (var g in games)
        {
            Assert.True(g.Errors.Count == 0, $"course {g.Course}: {string.Join("; ", g.Errors)}");
            var bike = g.Host.FindFirst<TorvikController>();
            Assert.True(bike is { oyunaktif: true }, $"course {g.Course} does not play after the reloads");
        }
    }

    /// <summary>One headless game that loads its course again in every frame.</summary>
    private sealed class Reloader
    {
        private readonly (int Objects, int Bodies, int Statics) _scene;

        public Reloader(string course)
        {
            Course = course;
            var log = new Log();
            log.AddSink(l => { if (l.Level >= LogLevel.Error && Errors.Count < 5) Errors.Add(l.Text); });
            Host = new HeadlessHost(new HostOptions
            {
                StartScene = course,
                Log = log,
                Setup = w =>
                {
                    w.Prefs.SetInt(SaveKeys.FreeRide, course == SceneNames.Free ? 1 : 0);
                    GameSetup.Configure(w);
                },
            });
            FirstScene = Hold(Host.World);
            Host.Step();
            // What one fresh load builds, before its first frame.
            Host.World.Scenes.LoadScene(course);
            Host.Step();
            _scene = Counts();
        }

        public string Course { get; }
        public HeadlessHost Host { get; }
        public List<string> Errors { get; } = new();
        public List<string> Mismatches { get; } = new();

        /// <summary>Weak handles on the first scene's bike, body, run rules and course build.</summary>
        public WeakReference[] FirstScene { get; }

        public void Reload(int frames)
        {
            var world = Host.World;
            for (int i = 0; i < frames; i++)
            {
                world.Scenes.LoadScene(Course);
                Host.Step();
                var now = Counts();
                if (now != _scene && Mismatches.Count < 5) Mismatches.Add($"frame {Host.Frame}: {now} where one scene has {_scene}");
            }
        }

        public void Play(int frames)
        {
            Host.SetAxis("Vertical", 0.5f);
            Host.RunFrames(frames);
        }

        private (int, int, int) Counts() => (Host.World.objectCount, Host.World.Physics.BodyCount, Host.World.Physics.StaticColliderCount);

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static WeakReference[] Hold(GameWorld world)
        {
            var bike = world.FindFirst<TorvikController>()!;
            return [new(bike), new(bike.gameObject), new(bike.GetComponent<Rigidbody>()), new(world.Services.Get<CourseBuild>())];
        }
    }
}
