using System.Diagnostics;
using Torvik.Desktop.Tests.Window;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Tests.Runs;

/// <summary>
/// A second copy of the game on a data folder in use is refused before it reads or writes
/// anything there: one line saying which process holds the folder, exit code 4, in the window and
/// headless alike; the window's copy, which may have been started from the desktop with no console,
/// also says it in a small window of its own. A lock left by a copy that is gone does not stop the
/// next start, which removes its own lock on exit.
/// </summary>
public class SecondCopyTests
{
    [Fact]
    public void ASecondHeadlessCopyIsRefused() => Refused(["--headless", "--scene", "1", "--frames", "30"]);

    [WindowFact]
    public void ASecondWindowIsRefusedInAWindowOfItsOwn()
    {
        string png = Path.Combine(TorvikProcess.TempFolder(), "notice.png");
        Refused(["--scene", "1", "--frames", "30", "--windowed", "--screenshot", png], window: true);

        // The notice: a dark card with its light title and text, 640 × 280.
        var image = ScreenImage.Load(png);
        Assert.Equal((640, 280), (image.Width, image.Height));
        var text = image.Luminance(0.03, 0.05, 0.97, 0.7);
        Assert.InRange(text.Average(), 5.0, 120.0);
        Assert.True(text.Max() - text.Min() > 80, "the notice shows no text");
    }

    [Fact]
    public void AStaleLockDoesNotStopTheGame()
    {
        string dir = TorvikProcess.TempFolder();
        string lockPath = Path.Combine(dir, DataFolderLock.FileName);
        using (var gone = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!)
        {
            gone.WaitForExit();
            File.WriteAllText(lockPath, $"{gone.Id}\n{DateTime.UtcNow.Ticks}\n");
        }

        var (rc, stdout, stderr) = TorvikProcess.Run(["--headless", "--scene", "1", "--frames", "30", "--data-dir", dir]);

        Assert.True(rc == Launcher.ExitOk, stderr);
        Assert.Contains("\"frames\":30", stdout);
        Assert.False(File.Exists(lockPath), "the lock was not removed on exit");
    }

    /// <summary>The folder is held by this test's own process, a live copy as far as the game can tell.</summary>
    private static void Refused(string[] args, bool window = false)
    {
        string dir = TorvikProcess.TempFolder();
        using var held = DataFolderLock.TryTake(dir, out _, out _);
        Assert.NotNull(held);
        byte[] lockBytes = File.ReadAllBytes(held.FilePath);

        var (rc, stdout, stderr) = TorvikProcess.Run([.. args, "--data-dir", dir]);

        Assert.Equal(Launcher.ExitInUse, rc);
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"torvik: the data folder {dir} is in use by another copy of the game (process {Environment.ProcessId}); close that one first, or give this one another --data-dir.", lines[0]);
        if (!window) Assert.Single(lines); // a window may add the display's own warnings after it
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        Assert.Equal(lockBytes, File.ReadAllBytes(held.FilePath));
    }
}
