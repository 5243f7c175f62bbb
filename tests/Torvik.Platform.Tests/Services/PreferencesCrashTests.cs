using System.Diagnostics;
using System.Text.Json;
using Torvik.Platform.Services;

namespace Torvik.Platform.Tests.Services;

/// <summary>
/// Kills a child process that saves prefs as fast as it can, at random moments, many times over.
/// After every kill the file must parse and its counter must not be lower than before that child ran.
/// </summary>
public class PreferencesCrashTests
{
    private const int Lanes = 4;          // independent data folders, run side by side
    private const int KillsPerLane = 50;  // 200 kills in all

    [Fact]
    public void SigkillMidSaveNeverBreaksOrRewindsTheFile()
    {
        // Fails early, with a clear message, when the child was not built.
        Reliability.SaveStressChild.Dll();
        CrashLanes.Run(Lanes, RunLane);
    }

    private static void RunLane(int lane)
    {
        using var temp = new TempFolder();
        string prefsPath = temp.File(PreferencesStore.FileName);
        var random = new Random(7919 * (lane + 1)); // seeded: the same kill delays every run
        int last = 0;
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            using Process p = Reliability.SaveStressChild.Start(temp.Path);
            try
            {
                Assert.Equal($"ready {last}", Reliability.SaveStressChild.ReadReady(p));

                Thread.Sleep(random.Next(5, 41));
                if (p.HasExited) Assert.Fail($"child stopped by itself with {p.ExitCode}: {p.StandardError.ReadToEnd()}");
            }
            finally
            {
                Reliability.SaveStressChild.Kill(p);
            }

            int now = ReadCounter(prefsPath, last);
            Assert.True(now >= last, $"kill {kill}: counter went back from {last} to {now}");
            last = now;
        }

        Assert.True(last > 0, "the children never managed a save");
        Assert.Empty(Directory.GetFiles(temp.Path, "*.corrupt-*"));
    }

    private static int ReadCounter(string path, int last)
    {
        if (!File.Exists(path))
        {
            Assert.Equal(0, last); // only before the very first save
            return 0;
        }
        byte[] bytes = File.ReadAllBytes(path);
        Assert.True(PreferencesStore.TryParse(bytes, new Dictionary<string, int>(), out string? problem), problem);
        using var doc = JsonDocument.Parse(bytes);
        return doc.RootElement.GetProperty("counter").GetInt32();
    }

}
