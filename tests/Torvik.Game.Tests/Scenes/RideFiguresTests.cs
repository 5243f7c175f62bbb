using System.Globalization;
using System.Text;
using Torvik.Game.Bike;
using Xunit.Abstractions;

namespace Torvik.Game.Tests.Scenes;

/// <summary>
/// Rides each bike down the test ride's straight with scripted input and measures it: time to
/// 20 km/h, top speed, the speeds of the gear changes, and the stopping distance from the top speed.
/// </summary>
public class RideFiguresTests(ITestOutputHelper output)
{
    internal sealed record Figures(int Bike, float To20, float Top, float[] Shifts, float StopDistance, float StopTime);

    internal static Figures Measure(int bike)
    {
        var s = SceneRig.TestRide(bike);
        s.Seconds(1f);
        s.Ride(1f);
        var shifts = new List<float>();
        int gear = s.Bike.currentGear;
        float to20 = float.NaN, top = 0f, t = 0f;
        float lastTop = 0f, steady = 0f;
        while (t < 30f && steady < 3f)
        {
            s.Host.Step();
            t += 1f / 60f;
            float v = s.Bike.Speed;
            if (float.IsNaN(to20) && v >= 20f) to20 = t;
            if (s.Bike.currentGear > gear) shifts.Add(v);
            gear = s.Bike.currentGear;
            top = MathF.Max(top, v);
            // Steady once the top speed has not grown by 0.1 km/h for 3 s.
            if (top > lastTop + 0.1f) { lastTop = top; steady = 0f; } else steady += 1f / 60f;
        }
        var from = s.Position;
        s.Ride(-1f);
        float stopTime = s.SecondsUntil(() => s.Bike.Speed < 0.5f, 20f);
        float distance = System.Numerics.Vector3.Distance(from, s.Position);
        Assert.True(s.RunActive, "the ride ended in a crash");
        Assert.Empty(s.Errors);
        return new Figures(bike, to20, top, shifts.ToArray(), distance, stopTime);
    }

    [Fact]
    public void Each_bike_rides_as_tuned_and_the_dearer_ones_ride_better()
    {
        var f = Enumerable.Range(1, 4).Select(Measure).ToArray();
        var table = new StringBuilder("bike | 0-20 km/h (s) | top (km/h) | up-shifts at (km/h) | stop from top (m, s)\n");
        foreach (var b in f)
            table.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{b.Bike} {BikeTuning.ForModel(b.Bike).name,-9} | {b.To20,5:0.00} | {b.Top,5:0.0} | {string.Join(", ", b.Shifts.Select(x => x.ToString("0.0", CultureInfo.InvariantCulture))),-28} | {b.StopDistance,5:0.0}, {b.StopTime:0.00}"));
        output.WriteLine(table.ToString());

        foreach (var b in f)
        {
            var t = BikeTuning.ForModel(b.Bike);
            Assert.InRange(b.To20, 1.5f, 7f);
            Assert.InRange(b.Top, t.maxSpeed - 2f, t.maxSpeed + 1.5f);
            // Every gear is reached, in order, close to where the gearbox numbers put the shifts
            // (a change takes 0.5 s, so the bike is a little faster when it ends).
            Assert.Equal(t.totalGears - 1, b.Shifts.Length);
            for (int g = 0; g < b.Shifts.Length; g++) Assert.InRange(b.Shifts[g], t.UpShiftSpeed(g) - 1f, t.UpShiftSpeed(g) + 4f);
            // Full braking from the top speed stops the bike at 3 m/s² or better, in a straight line.
            float v = b.Top / 3.6f;
            Assert.InRange(b.StopDistance, 1f, v * v / (2f * 3f));
        }
        Assert.InRange(f[0].Top, 28f, 36f);
        Assert.InRange(f[3].Top, 48f, 56f);
        // Each dearer bike is faster at the top, and the three bought ones all pull away quicker
        // than the starter; the BMX pulls away quickest of all.
        for (int i = 1; i < 4; i++)
        {
            Assert.True(f[i].Top > f[i - 1].Top + 1f, $"bike {i + 1} is no faster than bike {i}");
            Assert.True(f[i].To20 < f[0].To20 - 0.5f, $"bike {i + 1} pulls away no quicker than bike 1");
        }
        Assert.True(f[1].To20 <= f.Min(b => b.To20));
    }
}
