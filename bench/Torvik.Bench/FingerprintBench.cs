using System.Globalization;
using Torvik.Game;
using Torvik.Game.Behaviours;
using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Hosting;

namespace Torvik.Bench;

/// <summary>
/// A fingerprint of the simulation for changes meant to leave it alone: the autopilot rides every
/// course on bike 1 from game time 0 and 1.3 s (as the autopilot course tests do), and after
/// every frame the world position of every object in the scene (but those that only play a sound)
/// goes into a hash. It prints a line
/// a ride: frames until the run ended, won or lost, the run's time and its bits, and the hash.
/// Run it before and after a change and compare the output: any difference anywhere shows.
/// --without-picture leaves out of the hash the objects that only the picture reads (the bike's
/// shown wheels, bar, fender and crank with what hangs on them, and the rider figure), and
/// --undrawn rides in a world nobody draws (<see cref="GameWorld.drawn"/>), which leaves their
/// poses out: both together must print what --without-picture alone prints.
/// Run: dotnet run -c Release --project bench/Torvik.Bench -- fingerprint [--scene N]… [--without-picture] [--undrawn]
/// </summary>
internal static class FingerprintBench
{
    public static int Run(string[] args)
    {
        var scenes = new List<string>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--scene") scenes.Add(args[++i]);
        bool withoutPicture = args.Contains("--without-picture"), undrawn = args.Contains("--undrawn");
        if (scenes.Count == 0) scenes.AddRange(Enumerable.Range(1, SceneNames.CourseCount).Select(SceneNames.Course));

        foreach (double start in new[] { 0.0, 1.3 })
            foreach (var scene in scenes)
                Console.WriteLine(Ride(scene, start, withoutPicture, !undrawn));
        return 0;
    }

    private static string Ride(string scene, double startTime, bool withoutPicture, bool drawn)
    {
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = scene,
            Setup = w =>
            {
                w.Prefs.SetInt(SaveKeys.Selected, 1);
                w.Prefs.SetInt(SaveKeys.Tilt, 0);
                w.Services.Set(new AutopilotRequest());
                GameSetup.Configure(w);
                w.drawn = drawn;
            },
        });
        host.World.Time.timeAsDouble = startTime;
        host.World.Time.fixedTimeAsDouble = startTime;
        host.RunFrames(1);
        var bike = host.FindFirst<TorvikController>()!;
        var picture = withoutPicture ? PictureOnly(host.World, bike) : [];
        ulong hash = 14695981039346656037UL;
        var transforms = new List<Transform>();
        int frames = 1;
        while (frames < 300 * 60 && bike.oyunaktif)
        {
            host.Step();
            frames++;
            transforms.Clear();
            transforms.AddRange(host.World.FindAll<Transform>());
            foreach (var t in transforms)
            {
                if (SoundOnly(t.gameObject) || picture.Contains(t)) continue;
                var p = t.position;
                hash = Mix(Mix(Mix(hash, p.X), p.Y), p.Z);
            }
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{scene,2} +{startTime:0.0} frames={frames} won={bike.kazandi} time={bike.zaman:0.000} bits={BitConverter.SingleToInt32Bits(bike.zaman):X8} hash={hash:X16}");
    }

    /// <summary>An object that only plays a sound where it stands: no part of the simulation, however the game keeps its sounds.</summary>
    private static bool SoundOnly(GameObject o)
    {
        var components = o.components;
        if (components.Count != 2 || o.transform.childCount > 0) return false;
        return components[0] is Transform && components[1] is Torvik.Platform.Audio.AudioSource
            || components[1] is Transform && components[0] is Torvik.Platform.Audio.AudioSource;
    }

    /// <summary>The bike's shown pivots, the parts that follow them and the rider figure, with everything under them.</summary>
    private static HashSet<Transform> PictureOnly(GameWorld world, TorvikController bike)
    {
        var roots = new List<Transform?> { bike.FrontWheelTransform, bike.RearWheelTransform, bike.Fender, bike.SteeringHandlebar, bike.pedal?.transform };
        roots.AddRange(world.FindAll<PivotFollower>(includeInactive: true).Select(f => f.transform));
        roots.AddRange(world.FindAll<Torvik.Platform.Animation.FigureAnimator>(includeInactive: true).Select(f => f.transform));
        var set = new HashSet<Transform>();
        foreach (var r in roots)
            if (r != null) Add(r);
        return set;

        void Add(Transform t)
        {
            set.Add(t);
            for (int i = 0; i < t.childCount; i++) Add(t.GetChild(i));
        }
    }

    private static ulong Mix(ulong hash, float value) => (hash ^ (uint)BitConverter.SingleToInt32Bits(value)) * 1099511628211UL;
}
