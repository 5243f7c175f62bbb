using System.Runtime.InteropServices;
using Torvik.Game.Records;
using Torvik.Platform;

namespace Torvik.Bench;

/// <summary>
/// The rides of <see cref="SimBench"/> for an instruction counter, which a loaded machine does
/// not disturb as it does a clock: each measured part (the game's ride past its first frame, the
/// same ride replayed from its input, the bare world's steps) runs inside a call of the C
/// library's bsearch, so that callgrind counts those parts alone and writes a file for each:
///   DOTNET_TieredCompilation=0 valgrind --tool=callgrind --collect-atstart=no \
///     --toggle-collect=bsearch --dump-after=bsearch bench/.../Torvik.Bench count [--scene N]
/// The files come in the order the parts are printed; each part runs unmeasured first (--warm
/// rounds, one by default), so the JIT's work stays out; with tiered compilation on, give it
/// rounds enough to reach its final code. Without valgrind the parts simply run.
/// </summary>
internal static unsafe class CountBench
{
    private static Action? _part;

    public static int Run(string[] args)
    {
        string scene = "24";
        int warm = 1;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--scene") scene = args[++i];
            else if (args[i] == "--warm") warm = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
        }

        BodyRecorder? recorder = null;
        InputCapture? input = null;
        int frames;
        using (var ride = new CourseRide(scene, w =>
        {
            input = InputCapture.Install(w, scene);
            w.AddSystem(recorder = new BodyRecorder(w), FrameStage.Measure);
        }, drawn: false))
        {
            ride.RideToEnd();
            frames = ride.Host.Frame;
        }

        for (int round = 0; round <= warm; round++)
        {
            bool counted = round == warm;
            using (var ride = new CourseRide(scene, drawn: false))
            {
                ride.Host.Step();
                Part(counted, () => { for (int i = 1; i < frames; i++) ride.Host.Step(); });
            }
            var player = new InputPlayer(input!.Data);
            int played = 0;
            using (var ride = new CourseRide(scene, player.Begin, autopilot: false, drawn: false))
            {
                ride.Host.BeforeFrame = (h, _) => h.FrameTime = player.Next(h.World);
                ride.Host.Step();
                Part(counted, () => { while (!player.Finished) { ride.Host.Step(); played++; } });
            }
            using (var bare = new BareCourseWorld(recorder!))
                Part(counted, bare.RunAll);
            if (counted)
                Console.WriteLine($"course {scene}: parts counted in order: game {frames - 1} frames; replayed {played} frames; bare {recorder!.Steps} steps");
        }
        return 0;
    }

    private static void Part(bool counted, Action part)
    {
        SimBench.Settle();
        if (!counted) { part(); return; }
        _part = part;
        int key = 0, item = 0;
        bsearch(&key, &item, 1, sizeof(int), &Compare);
        _part = null;
    }

    [UnmanagedCallersOnly]
    private static int Compare(void* a, void* b)
    {
        try { _part!(); }
        catch (Exception e) { Console.Error.WriteLine(e); }
        return 0;
    }

    [DllImport("libc", EntryPoint = "bsearch")]
    private static extern void* bsearch(void* key, void* items, nuint count, nuint size, delegate* unmanaged<void*, void*, int> compare);
}
