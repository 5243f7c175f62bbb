using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Platform.Hosting;
using Torvik.Platform.Input;
using Torvik.Platform.Services;
using Xunit.Abstractions;

namespace Torvik.Game.Tests.Courses;

/// <summary>
/// A person at a keyboard can ride the first course: the rider with a person's limits wins it
/// nearly every time, in both steering modes, and keeps to those limits while it rides.
/// </summary>
public class HumanRiderTests
{
    private readonly ITestOutputHelper _out;
    public HumanRiderTests(ITestOutputHelper o) => _out = o;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_human_rider_wins_course_1_in_at_least_18_of_20_tries_on_bike_1(int tilt)
    {
        // Each try is a world of its own; they run side by side.
        var results = new RiderTrial.Result[20];
        Parallel.For(0, results.Length, i => results[i] = RiderTrial.Ride("1", (ulong)(i + 1), bike: 1, tilt: tilt, startTime: i * 0.37 % 4.0));
        foreach (var r in results) _out.WriteLine($"seed {r.Seed}: {(r.Won ? "won" : "lost")} in {r.Time:0.0} s, ended on piece {r.Piece} ({r.Kind})");
        Assert.True(results.Count(r => r.Won) >= 18, $"won {results.Count(r => r.Won)} of 20");
    }

    [Fact]
    public void The_same_seed_gives_the_same_ride_and_another_seed_another()
    {
        var a = RiderTrial.Ride("2", 5);
        var b = RiderTrial.Ride("2", 5);
        var c = RiderTrial.Ride("2", 6);
        Assert.Equal(a, b);
        Assert.NotEqual(a.Time, c.Time);
    }

    [Fact]
    public void It_presses_only_the_bound_keys_holds_each_at_least_60_ms_and_decides_at_most_ten_times_a_second()
    {
        var store = new SettingsStore(null, new Log());
        var settings = store.Current;
        settings.Bindings.Keys[InputBindings.SteerLeft] = ["J"];
        settings.Bindings.Keys[InputBindings.SteerRight] = ["L"];
        settings.Bindings.Keys[InputBindings.Pedal] = ["I"];
        settings.Bindings.Keys[InputBindings.Brake] = ["K"];
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = "3",
            Setup = w =>
            {
                w.Prefs.SetInt(SaveKeys.Selected, 1);
                w.Services.Set(store);
                w.Services.Set(new HumanRiderRequest { Seed = 3 });
                GameSetup.Configure(w);
            },
        });
        var rider = host.FindFirst<HumanRider>()!;
        rider.keepLog = true;
        var bike = host.FindFirst<TorvikController>()!;
        // Keys only: the axes only ever see whole key directions, never an analog value.
        Assert.True(host.RunUntil(() =>
        {
            Assert.Contains(host.Input.GetAxisRaw(InputState.Horizontal), new[] { -1f, 0f, 1f });
            Assert.Contains(host.Input.GetAxisRaw(InputState.Vertical), new[] { -1f, 0f, 1f });
            return !bike.oyunaktif;
        }, 300 * 60));
        Assert.True(bike.kazandi, "the rider lost course 3 with its keys bound elsewhere");

        Assert.Equal(["I", "J", "K", "L"], rider.log.Select(e => e.Key).Distinct().Order());
        foreach (var group in rider.log.GroupBy(e => e.Key))
        {
            var events = group.ToList();
            for (int i = 0; i + 1 < events.Count; i += 2)
            {
                Assert.True(events[i].Down && !events[i + 1].Down);
                Assert.True(events[i + 1].Time - events[i].Time >= 0.06 - 1e-6, $"{group.Key} held {events[i + 1].Time - events[i].Time:0.000} s");
            }
        }
        // Every press comes from a decision, and decisions come at most ten a second.
        var decided = rider.decisions.ToHashSet();
        Assert.All(rider.log.Where(e => e.Down), e => Assert.Contains(e.Time, decided));
        for (int i = 10; i < rider.decisions.Count; i++)
            Assert.True(rider.decisions[i] - rider.decisions[i - 10] >= 1.0 - 1e-6);
    }
}
