using System.Numerics;
using Torvik.Game.Courses;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Input;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Ride;

/// <summary>
/// The low walls along the first course: a rider who stops steering before the end of the first
/// bend at riding speed (the slip that sent new players off the outside edge into the water)
/// meets the wall, slides along it, and when it steers again rides on and wins; riding into the
/// wall steeply is still a hard crash. The wall is slippery: a bike leaning on it keeps going.
/// </summary>
public class SideWallTests
{
    private const int FirstBend = 4;

    private sealed record Ride(bool Touched, bool WentOnAfterTouching, float WorstAcross, float SpeedKept, bool Won);

    /// <summary>
    /// Rides course 1 holding the pedal, steering along the centre line until <paramref name="share"/>
    /// of the first bend, then not at all; a second after it reaches the wall it steers again.
    /// </summary>
    private static Ride UnderSteer(int bike, float share)
    {
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = "1",
            Setup = w =>
            {
                w.Prefs.SetInt(SaveKeys.Selected, bike);
                GameSetup.Configure(w);
            },
        });
        var hands = new KeyHands();
        var mapper = new ControlMapper(host.Input);
        var keys = new InputBindings().Keys;
        host.BeforeFrame = (_, _) => mapper.Feed(hands, keys, InputSources.Keyboard);
        host.RunFrames(1);
        var c = host.FindFirst<TorvikController>()!;
        var layout = host.World.Services.Get<CourseBuild>()!.Layout;
        var bend = layout.Samples.Where(s => s.PieceIndex == FirstBend).ToList();
        float letGo = bend[0].Distance + share * (bend[^1].Distance - bend[0].Distance);
        float half = bend[0].Width * 0.5f;

        hands.Press("W");
        int index = 0, touchedAt = -1;
        float worst = 0f, speedAtTouch = 0f, speedKept = float.NaN;
        bool wentOn = false;
        for (int f = 0; f < 60 * 60 && c.oyunaktif; f++)
        {
            var pos = c.transform.position;
            index = layout.Nearest(pos, index, 30);
            var here = layout.Samples[index];
            float across = Vector3.Dot(pos - here.Position, here.Right);
            if (touchedAt < 0 && MathF.Abs(across) > half - 0.5f)
            {
                touchedAt = f;
                speedAtTouch = c.Speed;
            }
            bool steering = here.Distance < letGo || (touchedAt >= 0 && f - touchedAt >= 60);
            if (touchedAt >= 0 && f - touchedAt < 60)
            {
                worst = MathF.Max(worst, MathF.Abs(across));
                speedKept = c.Speed / MathF.Max(speedAtTouch, 0.1f);
            }
            if (touchedAt >= 0 && f - touchedAt == 60) wentOn = c.oyunaktif;
            float steer = 0f;
            if (steering)
            {
                // Pure pursuit of the centre line 7 m ahead.
                var local = c.transform.InverseTransformDirection(layout.Samples[layout.Ahead(index, 7f)].Position - pos);
                float alpha = MathF.Atan2(local.X, MathF.Max(0.1f, local.Z));
                float delta = MathF.Atan(2f * 1.1f * MathF.Sin(alpha) / MathF.Max(1f, local.Length())) * Mathf.Rad2Deg;
                steer = Math.Clamp(delta / MathF.Max(1f, c.SteerAngle), -1f, 1f);
            }
            host.Input.SetAnalog(InputState.Horizontal, InputSources.Autopilot, steer);
            host.Step();
        }
        return new Ride(touchedAt >= 0, wentOn, worst, speedKept, !c.oyunaktif && c.kazandi);
    }

    [Theory]
    [InlineData(1, 0.9f)] // leaves the bend about 6° short, as new players did
    [InlineData(1, 0.8f)] // about 13° short
    [InlineData(3, 0.8f)] // the bike whose body sits highest
    [InlineData(4, 0.8f)] // the fastest bike
    public void A_bike_that_drifts_into_the_wall_at_riding_speed_slides_along_it_and_rides_on(int bike, float share)
    {
        var ride = UnderSteer(bike, share);
        Assert.True(ride.Touched, "the bike never reached the edge");
        Assert.True(ride.WentOnAfterTouching, "touching the wall ended the run");
        Assert.InRange(ride.WorstAcross, 0f, 4f); // never past the edge of the 8 m track
        Assert.InRange(ride.SpeedKept, 0.8f, 1.5f); // slid along the wall, keeping most of its speed
        Assert.True(ride.Won, "steering again after the wall, the bike did not win");
    }

    /// <summary>
    /// Rides course 1 with the pedal held, from the first bend on steering for a line
    /// <paramref name="aim"/> metres to the side of the centre line — beyond the edge, so the bar
    /// stays turned into the wall, as a player who leans on a wall does — for three seconds after
    /// reaching the wall, then along the centre line again. Gives whether it won and its slowest
    /// speed over those three seconds as a share of its speed on reaching the wall.
    /// </summary>
    private static (bool Won, float SpeedKept) LeanOnTheWall(float aim)
    {
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = "1",
            Setup = w =>
            {
                w.Prefs.SetInt(SaveKeys.Selected, 1);
                GameSetup.Configure(w);
            },
        });
        host.RunFrames(1);
        var c = host.FindFirst<TorvikController>()!;
        var layout = host.World.Services.Get<CourseBuild>()!.Layout;
        host.Input.SetAnalog(InputState.Vertical, InputSources.Autopilot, 1f);
        int index = 0, touchedAt = -1;
        float speedAtTouch = 0f, slowest = float.MaxValue;
        for (int f = 0; f < 60 * 60 && c.oyunaktif; f++)
        {
            var pos = c.transform.position;
            index = layout.Nearest(pos, index, 30);
            var here = layout.Samples[index];
            if (touchedAt < 0 && MathF.Abs(Vector3.Dot(pos - here.Position, here.Right)) > here.Width * 0.5f - 0.5f)
            {
                touchedAt = f;
                speedAtTouch = c.Speed;
            }
            bool leaning = here.PieceIndex >= FirstBend && (touchedAt < 0 || f - touchedAt < 180);
            if (touchedAt >= 0 && leaning) slowest = MathF.Min(slowest, c.Speed);
            var ahead = layout.Samples[layout.Ahead(index, 7f)];
            var goal = ahead.Position + (leaning ? ahead.Right * aim : Vector3.Zero);
            var local = c.transform.InverseTransformDirection(goal - pos);
            float alpha = MathF.Atan2(local.X, MathF.Max(0.1f, local.Z));
            float delta = MathF.Atan(2f * 1.1f * MathF.Sin(alpha) / MathF.Max(1f, local.Length())) * Mathf.Rad2Deg;
            host.Input.SetAnalog(InputState.Horizontal, InputSources.Autopilot, Math.Clamp(delta / MathF.Max(1f, c.SteerAngle), -1f, 1f));
            host.Step();
        }
        return (!c.oyunaktif && c.kazandi, slowest / MathF.Max(speedAtTouch, 0.1f));
    }

    [Theory]
    [InlineData(4.5f)] // the inside of the first bend
    [InlineData(-4.5f)] // its outside
    public void A_bike_leaning_on_the_wall_with_the_pedal_held_keeps_riding_and_wins(float aim)
    {
        var (won, kept) = LeanOnTheWall(aim);
        Assert.InRange(kept, 0.7f, 1.5f); // a scrape costs some speed; the wall does not hold the bike back
        Assert.True(won, "after leaning on the wall, the bike did not reach the finish");
    }

    [Fact]
    public void Riding_into_the_wall_steeply_is_still_a_hard_crash()
    {
        var ride = UnderSteer(1, 0.2f); // about 40° into the wall at 30 km/h
        Assert.True(ride.Touched);
        Assert.False(ride.WentOnAfterTouching);
        Assert.False(ride.Won);
    }
}
