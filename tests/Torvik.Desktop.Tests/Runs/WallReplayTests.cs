using System.Numerics;
using Torvik.Desktop.Runs;
using Torvik.Game;
using Torvik.Game.Courses;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Input;

namespace Torvik.Desktop.Tests.Runs;

/// <summary>
/// A run that leans on one of course 1's side walls, where the bike's body touches several of the
/// wall's triangles at once, plays the same in every process: recorded here, it is replayed by two
/// fresh torvik processes and both leave the bike at the same spot, bit for bit.
/// </summary>
public class WallReplayTests
{
    private const int FirstBend = 4;

    [Fact]
    public void A_recorded_ride_along_a_wall_replays_bit_for_bit_in_other_processes()
    {
        var file = Path.Combine(TorvikProcess.TempFolder(), "wall.tvr");
        int frames = RecordLeaningOnTheWall(file, aim: 4.5f);

        var args = new[] { "--headless", "--replay", file, "--frames", (frames - 1).ToString(), "--data-dir", TorvikProcess.TempFolder() };
        var first = TorvikProcess.Run(args);
        var second = TorvikProcess.Run(args);
        Assert.True(first.exitCode == 0, first.stderr);
        Assert.True(second.exitCode == 0, second.stderr);
        Assert.Contains("the replay stands at frame", first.stderr);
        Assert.Equal(StoodAt(first.stderr), StoodAt(second.stderr));
        Assert.Equal(first.stdout, second.stdout);
    }

    private static string StoodAt(string stderr) => stderr.Split('\n').Single(l => l.Contains("the replay stands at frame"));

    /// <summary>
    /// Rides course 1 with the pedal held, from the first bend on steering for a line beside the
    /// track so the bar stays turned into the wall, for three seconds after reaching the wall, and
    /// records it. Gives the recording's frame count.
    /// </summary>
    private static int RecordLeaningOnTheWall(string file, float aim)
    {
        RunRecording? recording = null;
        using (var host = new HeadlessHost(new HostOptions
        {
            StartScene = "1",
            Setup = w =>
            {
                recording = RunRecording.Install(w, FrameTimeMode.Fixed, file);
                w.Prefs.SetInt(SaveKeys.Selected, 1);
                GameSetup.Configure(w);
            },
        }))
        {
            host.RunFrames(1);
            var c = host.FindFirst<TorvikController>()!;
            var layout = host.World.Services.Get<CourseBuild>()!.Layout;
            host.Input.SetAnalog(InputState.Vertical, InputSources.Autopilot, 1f);
            int index = 0, touchedAt = -1;
            for (int f = 0; f < 60 * 60 && c.oyunaktif && (touchedAt < 0 || f - touchedAt < 180); f++)
            {
                var pos = c.transform.position;
                index = layout.Nearest(pos, index, 30);
                var here = layout.Samples[index];
                if (touchedAt < 0 && MathF.Abs(Vector3.Dot(pos - here.Position, here.Right)) > here.Width * 0.5f - 0.5f) touchedAt = f;
                var ahead = layout.Samples[layout.Ahead(index, 7f)];
                var goal = ahead.Position + (here.PieceIndex >= FirstBend ? ahead.Right * aim : Vector3.Zero);
                var local = c.transform.InverseTransformDirection(goal - pos);
                float alpha = MathF.Atan2(local.X, MathF.Max(0.1f, local.Z));
                float delta = MathF.Atan(2f * 1.1f * MathF.Sin(alpha) / MathF.Max(1f, local.Length())) * Mathf.Rad2Deg;
                host.Input.SetAnalog(InputState.Horizontal, InputSources.Autopilot, Math.Clamp(delta / MathF.Max(1f, c.SteerAngle), -1f, 1f));
                host.Step();
            }
            Assert.True(touchedAt >= 0, "the bike never reached the wall");
            Assert.True(c.oyunaktif, "the run ended at the wall");
            Assert.True(recording!.Finish(), "the recording was not written");
        }
        return RecordingFile.Read(file, out string problem)?.FrameCount ?? throw new InvalidOperationException(problem);
    }
}
