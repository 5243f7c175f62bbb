using Torvik.Desktop.Rendering;

namespace Torvik.Desktop.Tests.Rendering;

/// <summary>
/// The automatic quality fed scripted frame times at 60 Hz, from machines of different speeds
/// (each a cost in milliseconds for the settings of a frame): where it settles, how fast, and how
/// seldom it changes once it has.
/// </summary>
public class AutoQualityTests
{
    private const double Frame = 1.0 / 60.0;
    private static readonly int Top = AutoQuality.DefaultLadder.Count - 1;

    /// <summary>A machine that draws in software: a fixed part and a part that grows with the pixels.</summary>
    private static Func<RenderSettings, int, double> Software(double fixedMs, double pixelMs) =>
        (s, _) => (fixedMs + pixelMs * s.RenderScale * s.RenderScale) / 1000.0;

    /// <summary>Runs the machine for a number of seconds; the levels frame by frame and the times of the changes.</summary>
    private static (List<int> Levels, List<double> ChangesAt) Run(AutoQuality auto, Func<RenderSettings, int, double> machine, double seconds)
    {
        var levels = new List<int>();
        var changes = new List<double>();
        int frames = (int)(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            if (auto.Observe(machine(auto.Settings, f), Frame)) changes.Add(f * Frame);
            levels.Add(auto.Level);
        }
        return (levels, changes);
    }

    [Theory]
    [InlineData(4.0, 6.0)]    // a graphics card: everything fits
    [InlineData(5.0, 20.0)]   // software drawing, a fast processor
    [InlineData(6.0, 30.0)]   // software drawing, a slow one
    [InlineData(7.0, 45.0)]   // barely able
    public void From_the_top_it_settles_within_three_seconds_on_a_level_that_fits_and_near_the_best(double fixedMs, double pixelMs)
    {
        var machine = Software(fixedMs, pixelMs);
        var auto = new AutoQuality(AutoQuality.DefaultLadder, Top);
        var (levels, changes) = Run(auto, machine, 60);

        int settled = levels[3 * 60];
        Assert.True(machine(AutoQuality.DefaultLadder[settled], 0) < AutoQuality.Budget, $"level {settled} still misses");
        // Nothing moves after settling on a steady machine.
        Assert.All(levels.Skip(3 * 60), l => Assert.Equal(settled, l));
        Assert.True(changes.Count <= 2, $"{changes.Count} changes");
        // And it gives away no more than it needs: two levels up would be over what it aims for.
        if (settled + 2 <= Top)
            Assert.True(machine(AutoQuality.DefaultLadder[settled + 2], 0) > AutoQuality.AimShare * AutoQuality.Budget,
                $"level {settled + 2} would have fitted");
    }

    [Fact]
    public void Started_low_on_a_fast_machine_it_climbs_one_level_at_a_time_no_faster_than_the_gap()
    {
        var auto = new AutoQuality(AutoQuality.DefaultLadder, 0);
        var (levels, changes) = Run(auto, Software(2, 4), 120);

        Assert.Equal(Top, levels[^1]);
        for (int i = 1; i < levels.Count; i++) Assert.InRange(levels[i] - levels[i - 1], 0, 1);
        var settledChanges = changes.Where(t => t >= AutoQuality.SettlePeriod).ToList();
        for (int i = 1; i < settledChanges.Count; i++)
            Assert.True(settledChanges[i] - settledChanges[i - 1] >= AutoQuality.MinGap - 1e-9, $"changes at {settledChanges[i - 1]:F2} and {settledChanges[i]:F2} s");
    }

    [Fact]
    public void Single_slow_frames_do_not_move_it()
    {
        var auto = new AutoQuality(AutoQuality.DefaultLadder, Top);
        // A fast machine with a 90 ms frame every two seconds (a collection, another program).
        var (levels, changes) = Run(auto, (s, f) => f % 120 == 60 ? 0.090 : 0.006, 60);

        Assert.Empty(changes);
        Assert.All(levels, l => Assert.Equal(Top, l));
    }

    [Fact]
    public void When_the_machine_slows_down_it_steps_down_within_a_second_and_a_half()
    {
        var auto = new AutoQuality(AutoQuality.DefaultLadder, Top);
        var fast = Software(3, 6);
        var slow = Software(6, 30);
        // Fast for 20 s, then another program takes most of the processor.
        var (levels, changes) = Run(auto, (s, f) => f < 20 * 60 ? fast(s, f) : slow(s, f), 40);

        Assert.Equal(Top, levels[20 * 60 - 1]);
        double firstDown = changes.First(t => t >= 20);
        Assert.InRange(firstDown, 20, 21.5);
        Assert.True(slow(AutoQuality.DefaultLadder[levels[^1]], 0) < AutoQuality.Budget);
    }

    [Fact]
    public void A_level_that_costs_far_more_than_expected_is_tried_seldom()
    {
        var auto = new AutoQuality(AutoQuality.DefaultLadder, Top);
        // The middle levels' programs cost this machine much more than their pixels suggest, and
        // frames jitter by ±10 %: from below, the next level up looks affordable and is not.
        var rng = new Random(7);
        double Cost(RenderSettings s, int f) => (s.RenderScale >= 0.75f ? 0.019 : 0.007) * (0.9 + 0.2 * rng.NextDouble());
        var (levels, changes) = Run(auto, Cost, 300);

        var settled = changes.Where(t => t >= AutoQuality.SettlePeriod).ToList();
        for (int i = 1; i < settled.Count; i++)
            Assert.True(settled[i] - settled[i - 1] >= AutoQuality.MinGap - 1e-9, $"changes at {settled[i - 1]:F2} and {settled[i]:F2} s");
        // Five minutes: the first settling, then a try upward about once a minute at most.
        Assert.True(changes.Count <= 2 + 2 * 5, $"{changes.Count} changes: {string.Join(", ", changes.Select(c => c.ToString("F1")))}");
        // Nearly all of the time on a level that fits.
        Assert.True(levels.Count(l => AutoQuality.DefaultLadder[l].RenderScale < 0.75f) > levels.Count * 0.95);
    }

    [Fact]
    public void A_new_scene_is_not_judged_by_its_first_frames()
    {
        var auto = new AutoQuality(AutoQuality.DefaultLadder, Top);
        Run(auto, Software(3, 6), 10);
        auto.Restart();
        // The first frames of the new scene upload meshes and compile programs.
        for (int f = 0; f < 3; f++) auto.Observe(0.120, Frame);
        var (levels, changes) = Run(auto, Software(3, 6), 10);

        Assert.Empty(changes);
        Assert.All(levels, l => Assert.Equal(Top, l));
    }

    [Theory]
    [InlineData(5.0, 20.0)]
    [InlineData(6.0, 30.0)]
    [InlineData(7.0, 45.0)]
    public void A_first_start_on_a_software_driver_never_draws_a_level_that_misses(double fixedMs, double pixelMs)
    {
        var machine = Software(fixedMs, pixelMs);
        var auto = new AutoQuality(AutoQuality.DefaultLadder, QualityControl.StartLevel(-1, software: true));
        var (levels, _) = Run(auto, machine, 60);

        Assert.All(levels, l => Assert.True(machine(AutoQuality.DefaultLadder[l], 0) < AutoQuality.Budget, $"level {l} misses"));
        // It still climbs to what the machine can take, and stays there.
        int settled = levels[^1];
        if (settled + 2 <= Top)
            Assert.True(machine(AutoQuality.DefaultLadder[settled + 2], 0) > AutoQuality.AimShare * AutoQuality.Budget, $"level {settled + 2} would have fitted");
        Assert.All(levels.Skip(30 * 60), l => Assert.Equal(settled, l));
    }

    [Theory]
    [InlineData(-1, false, 6)]   // a first start with a graphics card: the top
    [InlineData(-1, true, 0)]    // a first start drawing in software: the bottom
    [InlineData(3, false, 3)]    // later starts: where it settled last
    [InlineData(3, true, 3)]
    [InlineData(9, true, 0)]     // a saved level the ladder no longer has counts as none
    public void It_starts_where_it_settled_else_by_the_driver(int saved, bool software, int start)
    {
        Assert.Equal(6, Top);
        Assert.Equal(start, QualityControl.StartLevel(saved, software));
    }

    [Theory]
    [InlineData(0, "")]      // in the middle of a kind: nothing
    [InlineData(1, "")]
    [InlineData(2, "3")]     // the top of Low: Medium above
    [InlineData(3, "2")]     // the bottom of Medium: Low below
    [InlineData(4, "")]
    [InlineData(5, "6")]     // the top of Medium: High above
    [InlineData(6, "5")]     // High: Medium below
    public void Ahead_are_the_levels_next_to_it_of_another_kind(int level, string expected)
    {
        var auto = new AutoQuality(AutoQuality.DefaultLadder, level);
        var ladder = AutoQuality.DefaultLadder;
        Assert.Equal(expected, string.Join(" ", auto.Ahead.Select(s => ladder.ToList().IndexOf(s))));
        Assert.All(auto.Ahead, s => Assert.False(AutoQuality.SameKind(s, auto.Settings)));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void A_software_driver_is_known_by_its_renderer_name(string? renderer, bool software) =>
        Assert.Equal(software, GlInfo.DrawsInSoftware(renderer));
}
