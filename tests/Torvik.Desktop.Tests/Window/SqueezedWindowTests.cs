/*
 * Runs the program for 90 frames with --squeeze-window, proves from its log that the squeeze took
 * place, and then checks the screenshot for full size and visible contrast.
 */
using System.Text.RegularExpressions;

namespace Torvik.Desktop.Tests.Window;

/// <summary>A window squeezed to a single pixel and opened out again keeps the game running and drawn.</summary>
public class SqueezedWindowTests
{
    [WindowFact]
    public void A_window_squeezed_to_1x1_and_back_keeps_running_and_redraws_at_full_size()
    {
        var dir = TorvikProcess.TempFolder();
        var png = Path.Combine(dir, "shot.png");
        var (rc, _, stderr) = TorvikProcess.Run(new[] { "--scene", "1", "--frames", "90", "--squeeze-window", "--screenshot", png, "--data-dir", dir, "--windowed" });
        Assert.True(rc == 0, $"torvik exited with {rc}: {stderr}");

        var log = File.ReadAllText(Path.Combine(dir, "torvik.log"));
        var m = Regex.Match(log, @"Window squeezed to (\d+)x(\d+)");
        // Without this check a run that skipped the squeeze would pass everything below.
        Assert.True(m.Success, "the window was never squeezed");
        Assert.True(int.Parse(m.Groups[1].Value) < 50 && int.Parse(m.Groups[2].Value) < 50, m.Value);
        Assert.DoesNotContain("Error:", log);

        var image = ScreenImage.Load(png);
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);
        var lum = image.Luminance(0, 0, 1, 1);
        double mean = lum.Average();
        // This is the standard deviation of the luminance: one flat colour gives 0, an even split
        // of black and white 127.5.
        Assert.True(Math.Sqrt(lum.Average(v => (v - mean) * (v - mean))) > 20, "the picture after the squeeze is flat");
    }
}
