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
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            try { RunLane(lane); }
            catch (Exception e) { failures.Enqueue(e); }
        });
        if (failures.TryDequeue(out Exception? first)) throw new Xunit.Sdk.XunitException($"lane failed: {first}");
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
                Task<string?> ready = p.StandardOutput.ReadLineAsync();
                if (!ready.Wait(TimeSpan.FromSeconds(30))) Assert.Fail("the child did not start");
                if (ready.Result is null)
                {
                    p.WaitForExit();
                    Assert.Fail($"child exited with {p.ExitCode} before saving: {p.StandardError.ReadToEnd()}");
                }
                Assert.Equal($"ready {last}", ready.Result);

                Thread.Sleep(random.Next(5, 41));
                if (p.HasExited) Assert.Fail($"child stopped by itself with {p.ExitCode}: {p.StandardError.ReadToEnd()}");
                p.Kill(); // SIGKILL on Unix: no cleanup runs in the child
                p.WaitForExit();
            }
            finally
            {
                if (!p.HasExited) { p.Kill(); p.WaitForExit(); }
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
