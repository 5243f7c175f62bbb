using System.Diagnostics;

namespace Torvik.Platform.Tests.Reliability;

/// <summary>
/// The player's progress survives the game being killed at any moment: a child saves prefs.json,
/// then submits a faster best time with its ghost (ghosts/1.replay, then records.json) through
/// the game's own stores, round after round, and is SIGKILLed after a seeded random delay, 200
/// times in all (2,000 with TORVIK_LONG=1). The next child loads the three files with the game's
/// loaders, which refuse anything broken. Each round writes prefs, then the ghost, then the
/// records, so every file must hold the value of the interrupted write or one written before it,
/// in that order, and none ever goes back.
/// </summary>
public class SaveStormTests
{
    private const int Lanes = 4; // independent data folders, run side by side

    private static int KillsPerLane => Environment.GetEnvironmentVariable("TORVIK_LONG") == "1" ? 500 : 50;

    [Fact]
    public void KilledMidSaveThePrefsRecordsAndGhostAreWholeAndNeverGoBack()
    {
        CrashLanes.Run(Lanes, RunLane);
    }

    private static void RunLane(int lane)
    {
        using var temp = new TempFolder();
        var random = new Random(104_729 * (lane + 1)); // seeded: the same kill delays every run
        var last = new Saved(0, 0, 0);
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            using Process p = SaveStressChild.Start("--with-records", temp.Path);
            try
            {
                var now = Saved.Parse(SaveStressChild.ReadReady(p));
                Check(now, last, $"before kill {kill}");
                last = now;
                Thread.Sleep(random.Next(5, 41));
                if (p.HasExited) Assert.Fail($"the child stopped by itself with {p.ExitCode}: {p.StandardError.ReadToEnd()}");
            }
            finally
            {
                SaveStressChild.Kill(p);
            }
        }

        // One more start reads what the last kill left.
        using (Process p = SaveStressChild.Start("--with-records", temp.Path))
        {
            try
            {
                var end = Saved.Parse(SaveStressChild.ReadReady(p));
                Check(end, last, "after the last kill");
                Assert.True(end.Records > 0, "the children never managed to save a best time");
            }
            finally
            {
                SaveStressChild.Kill(p);
            }
        }
        Assert.Empty(Directory.GetFiles(temp.Path, "*.corrupt-*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// A child started from <paramref name="last"/> writes rounds last.Prefs + 1, + 2, ...: each file keeps its
    /// value or holds one of those rounds; within them the records trail prefs by at most the round in flight.
    /// </summary>
    private static void Check(Saved now, Saved last, string when)
    {
        Assert.True(now.Prefs >= last.Prefs && now.Ghost >= last.Ghost && now.Records >= last.Records,
            $"{when}: a file went back from {last} to {now}");
        Assert.True(now.Prefs >= now.Ghost && now.Ghost >= now.Records, $"{when}: the files are out of step: {now}");
        Assert.True(Kept(now.Ghost, last.Ghost, last) && Kept(now.Records, last.Records, last),
            $"{when}: a file holds a round no child wrote: {last} became {now}");
        if (now.Records > last.Prefs)
            Assert.True(now.Records >= now.Prefs - 1, $"{when}: the records fell behind prefs: {now}");
    }

    private static bool Kept(int now, int before, Saved last) => now == before || now > last.Prefs;

    /// <summary>The rounds the three files hold, as a child reads them: "ready PREFS GHOST RECORDS".</summary>
    private readonly record struct Saved(int Prefs, int Ghost, int Records)
    {
        public static Saved Parse(string line)
        {
            string[] parts = line.Split(' ');
            Assert.True(parts.Length == 4 && parts[0] == "ready", $"unexpected first line: {line}");
            return new Saved(int.Parse(parts[1]), int.Parse(parts[2]), int.Parse(parts[3]));
        }
    }
}
