/*
 * Rides the "gates" course in a full game rig and checks the split times from the moment a gate is
 * passed to the saved record. A split is followed through the session, the on-screen display, the
 * results list and the records file, and a second rig on the same folder stands for a restart of
 * the game. The rides end when the results menu opens, with a limit of 1200 frames so that a stuck
 * ride fails. Two theories check the text formatting alone, without a rig.
 */
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Game.Tests.Session;

namespace Torvik.Game.Tests.Records;

/// <summary>Split times: taken at each checkpoint, shown for two seconds against the best's, kept with the best record.</summary>
public class SplitTests
{
    /// <summary>Rides "gates" to its results, noting the run time as each checkpoint was counted.</summary>
    private static List<float> RideNotingCheckpoints(ExtrasRig rig, List<int>? frames = null)
    {
        var seen = new List<float>();
        int counted = 0;
        float before = 0f;
        for (int i = 0; i < 20 * 60 && !rig.Bike.finalmenu.activeSelf; i++)
        {
            // Taken before the step, since the step itself moves the run clock on.
            before = rig.Bike.zaman;
            rig.Host.Step();
            if (rig.Bike.gecilenpointSayisi > counted)
            {
                counted = rig.Bike.gecilenpointSayisi;
                // The gate is entered in a physics step, before this frame's counters moved on.
                seen.Add(before);
                frames?.Add(rig.GameFrames);
            }
        }
        Assert.True(rig.Bike.finalmenu.activeSelf, "the results never came up");
        return seen;
    }

    /// <summary>
    /// Times are compared by their bits, so a split must be exactly the clock value at the gate,
    /// not a value one frame away.
    /// </summary>
    [Fact]
    public void Each_checkpoint_gives_the_run_time_it_was_passed_at_and_shows_it_for_two_seconds()
    {
        using var rig = ExtrasRig.Start(ExtrasRig.Gates);
        var display = rig.World.FindFirst<SplitDisplay>()!;
        var shownAt = new List<(int Frame, string Label, string Time)>();
        var splits = rig.Bike.GetComponent<SplitTimes>()!;
        splits.Passed += n => shownAt.Add((rig.GameFrames, display.label.text, display.time.text));
        var frames = new List<int>();

        var seen = RideNotingCheckpoints(rig, frames);

        Assert.Equal(3, seen.Count);
        Assert.Equal(seen.Select(BitConverter.SingleToInt32Bits), rig.Session.splits.Select(BitConverter.SingleToInt32Bits));
        // The run clock must stand still at the finish: its value once the results are up is still
        // that of the last split.
        Assert.Equal(BitConverter.SingleToInt32Bits(rig.Bike.zaman), BitConverter.SingleToInt32Bits(seen[^1]));
        Assert.True(seen[0] > 0.5f && seen[0] < seen[1] && seen[1] < seen[2]);
        Assert.Equal([1, 2, 3], splits.gates.Select((g, i) => i + 1));
        Assert.Equal(3, splits.lastGate);
        // Shown as each was taken (the texts are set after the handler above runs, so check them now).
        Assert.Equal(3, shownAt.Count);
        Assert.Equal("FINISH", display.label.text);
        Assert.Equal(SplitFormat.Time(seen[2]), display.time.text);
        // No best yet: no difference.
        Assert.False(display.difference.gameObject.activeSelf);
        Assert.False(display.arrow.gameObject.activeSelf);
    }

    /// <summary>
    /// Times have two decimals and the language's own decimal mark, and stay in seconds even past a
    /// minute, so 600.75 reads "600,75" in Turkish. NaN, which is no time at all, gives a dash.
    /// </summary>
    [Theory]
    [InlineData("en", 27.5f, "27.50")]
    [InlineData("tr", 27.5f, "27,50")]
    [InlineData("en", 0.25f, "0.25")]
    [InlineData("tr", 600.75f, "600,75")]
    [InlineData("en", -1.5f, "-1.50")]
    [InlineData("tr", float.NaN, "-")]
    public void A_split_time_reads_as_the_game_writes_its_times_in_each_language(string code, float seconds, string shown)
    {
        var lang = Torvik.Game.Languages.Lang.Standalone(code);
        Assert.Equal(shown, SplitFormat.Time(lang, seconds));
        var text = new Torvik.Platform.UI.Text();
        Span<char> into = stackalloc char[SplitFormat.MaxChars];
        // The span overload returns how many characters it wrote, and only that part of the buffer
        // is used. For 27.5 it returns 5, and the rest of the buffer must not reach the text.
        text.SetText(into[..SplitFormat.Time(lang, seconds, into)]);
        Assert.Equal(shown, text.text);
    }

    /// <summary>
    /// Takes whole hundredths of a second, so 105 becomes "+1,05" in Turkish. Zero has its own
    /// sign, ±, because the run is neither ahead nor behind.
    /// </summary>
    [Theory]
    [InlineData("en", -42L, "-0.42")]
    [InlineData("tr", 105L, "+1,05")]
    [InlineData("en", 0L, "±0.00")]
    [InlineData("tr", -7L, "-0,07")]
    [InlineData("en", 12345L, "+123.45")]
    public void A_split_difference_reads_with_its_sign_in_each_language(string code, long hundredths, string shown)
    {
        var lang = Torvik.Game.Languages.Lang.Standalone(code);
        Assert.Equal(shown, SplitFormat.Difference(lang, hundredths));
        Span<char> into = stackalloc char[SplitFormat.MaxChars];
        Assert.Equal(shown, new string(into[..SplitFormat.Difference(lang, hundredths, into)]));
    }

    /// <summary>
    /// The pause lasts 300 frames, five seconds, so a display that ran on real time would be gone
    /// before the game resumes.
    /// </summary>
    [Fact]
    public void A_split_goes_after_two_seconds_of_game_time_and_waits_while_paused()
    {
        using var rig = ExtrasRig.Start(ExtrasRig.Gates);
        var display = rig.World.FindFirst<SplitDisplay>()!;
        Assert.True(rig.Host.RunUntil(() => rig.Bike.gecilenpointSayisi == 1, 600));
        Assert.True(display.panel.activeSelf);
        rig.drive = _ => (0f, -1f);   // brakes before the next gate
        rig.Tap("Pause");
        rig.Host.RunFrames(300);
        Assert.True(display.panel.activeSelf);
        rig.Tap("Pause");
        int frames = 0;
        // Also stops if a second gate is passed, as that would show a new split and spoil the
        // count. The assertion after the loop makes sure that it was the panel closing that ended
        // it.
        while (display.panel.activeSelf && rig.Bike.gecilenpointSayisi == 1) { rig.Host.Step(); frames++; }
        Assert.Equal(1, rig.Bike.gecilenpointSayisi);
        // Two seconds at 60 frames a second are 120 frames; the range allows for the frames around
        // the gate and the pause.
        Assert.InRange(frames, 119, 122);
    }

    /// <summary>
    /// The first rig is disposed before the second starts, so the second can know the best run only
    /// from the folder they share.
    /// </summary>
    [Fact]
    public void The_best_runs_splits_are_kept_through_a_restart_of_the_game_and_the_next_run_is_compared_with_them()
    {
        using var folder = new TempFolder();
        List<float> best;
        using (var first = ExtrasRig.Start(ExtrasRig.Gates, folder.Path))
        {
            best = RideNotingCheckpoints(first);
            // The record is looked up one frame after the results appear.
            first.Host.Step();
            Assert.True(first.Records.TryGet(ExtrasRig.Gates, out var record));
            Assert.Equal(best, record.Splits);
        }
        Assert.Contains("\"splits\"", File.ReadAllText(Path.Combine(folder.Path, RecordsStore.FileName)));

        // A new start of the game: the record comes from the file, splits and all.
        using var rig = ExtrasRig.Start(ExtrasRig.Gates, folder.Path);
        Assert.True(rig.Records.TryGet(ExtrasRig.Gates, out var read));
        // Equal bits show that writing the times to the file as text and reading them back loses
        // nothing.
        Assert.Equal(best.Select(BitConverter.SingleToInt32Bits), read.Splits!.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(best, rig.Session.bestSplits);

        // A slower ride this time: it starts late, and each split shows how far behind it is.
        var display = rig.World.FindFirst<SplitDisplay>()!;
        var shown = new List<(string Difference, bool Arrow, Torvik.Platform.Color Colour)>();
        // No throttle for the first 30 frames, half a second, which makes this run slower at each
        // gate and leaves the first run as the best.
        rig.drive = f => (0f, f < 30 ? 0f : 1f);
        int counted = 0;
        // The condition is checked as the frames go by, so it also serves to note the display at
        // each gate, before the next split replaces its text.
        Assert.True(rig.Host.RunUntil(() =>
        {
            if (rig.Bike.gecilenpointSayisi > counted)
            {
                counted = rig.Bike.gecilenpointSayisi;
                shown.Add((display.difference.text, display.arrow.gameObject.activeSelf && display.arrow.icon == Torvik.Platform.UI.IconKind.ArrowDown, display.difference.color));
            }
            return rig.Bike.finalmenu.activeSelf;
        }, 1200));
        var now = rig.Session.splits;
        Assert.Equal(3, shown.Count);
        for (int i = 0; i < 3; i++)
        {
            // Both times are turned into whole hundredths before subtracting, so the difference
            // agrees with the two times as shown. With 12.5 now and 12.25 best, 1250 - 1225 = 25,
            // shown as "+0.25" in English.
            long d = SplitFormat.Hundredths(now[i]) - SplitFormat.Hundredths(best[i]);
            Assert.True(d > 0, $"split {i + 1} should be behind");
            Assert.Equal(SplitFormat.Difference(d), shown[i].Difference);
            Assert.StartsWith("+", shown[i].Difference);
            Assert.True(shown[i].Arrow);
            Assert.Equal(SplitFormat.BehindColor, shown[i].Colour);
        }
        // The results list both runs' splits.
        var rows = rig.Session.splitsPanel!.rows.ToList();
        Assert.True(rig.Session.splitsPanel.root.activeSelf);
        Assert.Equal(3, rows.Count);
        for (int i = 0; i < 3; i++)
        {
            // The first two rows are "CP 1" and "CP 2", and the last gate is called "FINISH".
            Assert.Equal((i < 2 ? "CP " + (i + 1) : "FINISH", SplitFormat.Time(now[i]), SplitFormat.Time(best[i])), (rows[i].Name, rows[i].Run, rows[i].Best));
            Assert.StartsWith("▼ +", rows[i].Difference);   // behind by the arrow and the sign, not the colour alone
        }
    }

    /// <summary>
    /// A record without splits must load with null for them, not an empty list, while its time and
    /// medal stay usable. The file is written before the rig starts so that the game finds it
    /// there.
    /// </summary>
    [Fact]
    public void A_records_file_from_before_splits_loads_and_its_course_shows_no_differences()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, RecordsStore.FileName),
            """{ "version": 1, "courses": { "gates": { "time": 9.5, "medal": "Bronze", "date": "2025-03-01T12:00:00Z" } } }""");
        using var rig = ExtrasRig.Start(ExtrasRig.Gates, folder.Path);
        Assert.True(rig.Records.TryGet(ExtrasRig.Gates, out var old));
        Assert.Equal((9.5f, Medal.Bronze, (IReadOnlyList<float>?)null), (old.Time, old.Medal, old.Splits));
        Assert.Null(rig.Session.bestSplits);
        var display = rig.World.FindFirst<SplitDisplay>()!;
        int shown = 0;
        rig.Bike.GetComponent<SplitTimes>()!.Passed += _ => shown++;
        Assert.True(rig.Host.RunUntil(() =>
        {
            // The panel still appears at each gate with the run's own time; only the difference
            // and the arrow stay hidden.
            if (display.panel.activeSelf)
            {
                Assert.False(display.difference.gameObject.activeSelf);
                Assert.False(display.arrow.gameObject.activeSelf);
            }
            return rig.Bike.finalmenu.activeSelf;
        }, 1200));
        // Without this count the checks above could pass on a ride where no split was ever taken.
        Assert.Equal(3, shown);
        // The results list has a row for each gate even so, with a dash for the missing best time
        // and an empty difference.
        Assert.All(rig.Session.splitsPanel!.rows, r => Assert.Equal(("-", ""), (r.Best, r.Difference)));
        Assert.Empty(rig.Errors);

        // This faster run is the new best: its splits are kept, and the file now has them.
        rig.Host.Step();
        Assert.True(rig.Records.TryGet(ExtrasRig.Gates, out var now));
        Assert.Equal(rig.Session.splits, now.Splits);
        // The file written at the start had no "splits" entry, so finding one shows that the new
        // record was saved.
        Assert.Contains("\"splits\"", File.ReadAllText(Path.Combine(folder.Path, RecordsStore.FileName)));
    }
}
