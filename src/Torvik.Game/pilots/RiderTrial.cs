using Torvik.Game.Courses;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Platform.Hosting;

namespace Torvik.Game.Pilots;

/// <summary>
/// One try of a course by the <see cref="HumanRider"/> (or, to compare, the <see cref="Autopilot"/>),
/// headless in a world of its own (so tries can run side by side on several threads): frames of
/// 1/60 s from a fresh start until the run ends, in memory only. The desktop's keys lean a
/// simulated tilt, as in the window.
/// </summary>
public static class RiderTrial
{
    public const float FrameTime = 1f / 60f;

    /// <summary>How a try went: won or not, its time, and the piece where it ended (−1 the start pad).</summary>
    public readonly record struct Result(string Scene, ulong Seed, bool Won, bool Ended, float Time, int Piece, PieceKind Kind);

    /// <param name="scene">The course.</param>
    /// <param name="seed">Seeds the rider's misjudgements and the world's random numbers.</param>
    /// <param name="bike">The bike ("secilen"), 1 … 4.</param>
    /// <param name="tilt">The steering mode ("tilt"): 1 tilt, anything else the on-screen controls.</param>
    /// <param name="startTime">Game time the world starts at: where the moving hazards are in their cycles.</param>
    /// <param name="limits">The rider's limits; the defaults when null.</param>
    /// <param name="maxSeconds">Game time after which the try counts as not won.</param>
    /// <param name="adjust">Changes the rider before it rides (the bench tries other ways of riding).</param>
    /// <param name="everyFrame">Called after each frame (to follow the ride).</param>
    /// <param name="autopilot">The autopilot rides instead of the human rider.</param>
    public static Result Ride(string scene, ulong seed, int bike = 1, int tilt = 0, double startTime = 0, RiderLimits? limits = null, double maxSeconds = 300,
        Action<HumanRider>? adjust = null, Action<HeadlessHost>? everyFrame = null, bool autopilot = false)
    {
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = scene,
            Seed = seed,
            Setup = w =>
            {
                w.Prefs.SetInt(SaveKeys.Selected, bike);
                w.Prefs.SetInt(SaveKeys.Tilt, tilt);
                if (autopilot) w.Services.Set(new AutopilotRequest());
                else w.Services.Set(new HumanRiderRequest { Limits = limits ?? new RiderLimits(), Seed = seed });
                GameSetup.Configure(w);
                w.Input.simulateTilt = true;
            },
        }, FrameTime);
        host.StartAt(startTime);
        host.Step();
        var c = host.FindFirst<TorvikController>() ?? throw new InvalidOperationException($"scene {scene} has no bike (did its course file build?)");
        if (adjust != null && host.FindFirst<HumanRider>() is { } rider) adjust(rider);
        bool ended = host.RunUntil(() =>
        {
            everyFrame?.Invoke(host);
            return !c.oyunaktif;
        }, (int)Math.Ceiling(maxSeconds / FrameTime));
        var layout = host.World.Services.Get<CourseBuild>()?.Layout;
        int piece = -1;
        var kind = PieceKind.Straight;
        if (layout != null && layout.Samples.Count > 0)
        {
            var at = layout.Samples[layout.Nearest(c.transform.position)];
            piece = at.PieceIndex;
            kind = at.Kind;
        }
        return new Result(scene, seed, ended && c.kazandi, ended, c.zaman, piece, kind);
    }
}
