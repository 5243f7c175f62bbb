using Torvik.Desktop.Tests.Window;

namespace Torvik.Desktop.Tests.Runs;

/// <summary>
/// A data folder on a disk with no room left: the game plays, keeps what it cannot save in
/// memory, says so, and exits with 1; nothing at the end (the saves, the log file) crashes it.
/// </summary>
public class FullDiskExitTests
{
    [Fact]
    public void AHeadlessRunThatCouldNotSaveExits1() => OnAFullDisk(["--headless", "--frames", "30"]);

    [WindowFact]
    public void TheWindowOnAFullDiskClosesCleanlyAndExits1() => OnAFullDisk(["--frames", "30", "--windowed"]);

    private static void OnAFullDisk(string[] args)
    {
        using var disk = SmallDisk.TryMount();
        if (disk is null) return; // needs root and tmpfs
        disk.Fill();

        // The menu's first start writes progress, which the disk refuses.
        var (rc, stdout, stderr) = TorvikProcess.Run([.. args, "--data-dir", disk.Path]);

        Assert.True(rc == Launcher.ExitFailed, $"exit code {rc}: {stderr}");
        Assert.Contains($"torvik: the progress could not be saved to {disk.Path}.", stderr);
        Assert.Contains("Could not save " + Path.Combine(disk.Path, "prefs.json"), stderr);
        if (args[0] == "--headless") Assert.Contains("\"frames\":30", stdout);
    }
}
