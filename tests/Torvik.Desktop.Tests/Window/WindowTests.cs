using System.Globalization;
using System.Text.Json;

namespace Torvik.Desktop.Tests.Window;

/// <summary>The built program, run as a player would start it.</summary>
public class WindowTests
{
    [Fact]
    public void HeadlessRunPrintsOneJsonLine()
    {
        var data = TorvikProcess.TempFolder();
        var (rc, stdout, stderr) = TorvikProcess.Run(new[] { "--headless", "--frames", "10", "--scene", "showcase", "--data-dir", data });
        Assert.True(rc == 0, stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        using var json = JsonDocument.Parse(lines[0]);
        Assert.Equal("showcase", json.RootElement.GetProperty("scene").GetString());
        Assert.Equal(10, json.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(10 / 60.0, json.RootElement.GetProperty("gameTime").GetDouble(), 5);
    }

    /// <summary>No display, an X display nobody serves (local or over TCP), or only a Wayland name that leads nowhere: one line and exit code 3, never a crash.</summary>
    [Theory]
    [InlineData("none", "no display to open a window on")]
    [InlineData("an X display nobody serves", "cannot reach the display :")]
    [InlineData("a TCP display nobody serves", "cannot reach the display 127.0.0.1:")]
    [InlineData("only Wayland, leading nowhere", "no X display to open a window on: only WAYLAND_DISPLAY")]
    public void WithoutADisplayTheWindowGivesOneLineAndExitCode3(string how, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        int free = UnservedDisplayNumber();
        var (rc, stdout, stderr) = TorvikProcess.Run(new[] { "--scene", "showcase", "--data-dir", TorvikProcess.TempFolder() }, env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            if (how == "an X display nobody serves") env["DISPLAY"] = $":{free}";
            if (how == "a TCP display nobody serves") env["DISPLAY"] = $"127.0.0.1:{free}";
            if (how == "only Wayland, leading nowhere") env["WAYLAND_DISPLAY"] = "torvik-nowhere-" + Guid.NewGuid().ToString("N");
        });
        Assert.True(rc == Launcher.ExitNoDisplay, $"exit code {rc}: {stderr}");
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(said, line);
    }

    /// <summary>A display number with no X server's socket or lock file, far above the ones servers pick.</summary>
    private static int UnservedDisplayNumber()
    {
        for (int n = 5900; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
    }

    [WindowFact]
    public void ShowcaseScreenshotShowsAPicture()
    {
        var image = Screenshot("showcase", null);
        var lum = image.Luminance(0, 0, 1, 1);
        double mean = lum.Average();
        double sd = Math.Sqrt(lum.Average(v => (v - mean) * (v - mean)));
        Assert.InRange(mean, 40, 230);
        Assert.True(sd > 20, $"the picture is nearly flat (standard deviation {sd:F1})");
    }

    [WindowTheory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void ExposureScalesThePicture(float exposure)
    {
        var image = Screenshot("showcase", exposure);
        // The middle of the screen: clear of the minimap and the corner texts.
        var lum = image.Luminance(0.2, 0.35, 0.75, 0.85);
        if (exposure == 0f) Assert.All(lum, v => Assert.Equal(0, v));
        else Assert.True(lum.Average() > 40, $"exposure 1 gave a dark picture (mean {lum.Average():F1})");
    }

    // The lower qualities draw the scene smaller and stretch it: the same picture, the right way up, only softer.
    [WindowTheory]
    [InlineData("medium")]
    [InlineData("low")]
    public void LowerQualitiesShowTheSamePicture(string quality)
    {
        var high = Blocks(Screenshot("showcase", null, "high"));
        var lower = Blocks(Screenshot("showcase", null, quality));
        double mh = high.Average(), ml = lower.Average();
        Assert.InRange(ml, mh - 15, mh + 15);
        double cov = high.Zip(lower, (a, b) => (a - mh) * (b - ml)).Sum();
        double corr = cov / Math.Sqrt(high.Sum(a => (a - mh) * (a - mh)) * lower.Sum(b => (b - ml) * (b - ml)));
        Assert.True(corr > 0.9, $"{quality} does not look like high (correlation of the block means {corr:F2})");
    }

    /// <summary>Mean luminance of a 16 × 9 grid of blocks over the picture.</summary>
    private static List<double> Blocks(ScreenImage image)
    {
        var means = new List<double>();
        for (int by = 0; by < 9; by++)
            for (int bx = 0; bx < 16; bx++)
                means.Add(image.Luminance(bx / 16.0, by / 9.0, (bx + 1) / 16.0, (by + 1) / 9.0).Average());
        return means;
    }

    /// <summary>
    /// With no fragment program that compiles (the developer option breaks them all) the window
    /// still draws the scene, in raylib's plain colours, with the sky's gradient and flat shadows, and
    /// says so once.
    /// </summary>
    [WindowTheory]
    [InlineData("showcase", "high")]
    [InlineData("1", "low")]
    public void WithBrokenShadersTheWindowFallsBackToPlainDrawing(string scene, string quality)
    {
        var dir = TorvikProcess.TempFolder();
        var png = Path.Combine(dir, "shot.png");
        var (rc, _, stderr) = TorvikProcess.Run(["--scene", scene, "--frames", "20", "--screenshot", png, "--data-dir", dir, "--windowed", "--quality", quality, "--break-shaders"]);

        Assert.True(rc == 0, $"torvik exited with {rc}: {stderr}");
        Assert.Single(stderr.Split('\n'), l => l.Contains("A shader did not compile; drawing with raylib's plain one.", StringComparison.Ordinal));
        var lum = ScreenImage.Load(png).Luminance(0, 0, 1, 1);
        double mean = lum.Average();
        double sd = Math.Sqrt(lum.Average(v => (v - mean) * (v - mean)));
        Assert.True(sd > 10, $"the plain picture is flat (standard deviation {sd:F1})");
    }

    /// <summary>A saved window size larger than the screen (the virtual screen is 1280×720) opens shrunk to fit it, the same shape.</summary>
    [WindowFact]
    public void ASavedWindowLargerThanTheScreenOpensFittedToIt()
    {
        var dir = TorvikProcess.TempFolder();
        var settings = new Torvik.Platform.Services.SettingsStore(dir, new Torvik.Platform.Services.Log());
        (settings.Current.WindowWidth, settings.Current.WindowHeight) = (7680, 4320);
        Assert.True(settings.Save());
        var png = Path.Combine(dir, "shot.png");

        var (rc, _, stderr) = TorvikProcess.Run(["--scene", "showcase", "--frames", "10", "--screenshot", png, "--data-dir", dir, "--windowed"]);

        Assert.True(rc == 0, $"torvik exited with {rc}: {stderr}");
        var image = ScreenImage.Load(png);
        Assert.InRange(image.Width, 320, 1280);
        Assert.InRange(image.Height, 240, 720);
        Assert.Equal(16.0 / 9.0, (double)image.Width / image.Height, 1);
    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(7680, 4320, 1280, 720, 1152, 648)]
    [InlineData(2000, 700, 1280, 720, 1152, 403)]
    [InlineData(640, 3000, 1280, 720, 320, 648)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    public void AWindowSizeIsFittedOnlyWhenTheScreenIsSmaller(int w, int h, int screenW, int screenH, int fitW, int fitH) =>
        Assert.Equal((fitW, fitH), Desktop.Window.WindowFit.Fit(w, h, screenW, screenH, 320, 240));

    private static ScreenImage Screenshot(string scene, float? exposure, string? quality = null)
    {
        var dir = TorvikProcess.TempFolder();
        var png = Path.Combine(dir, "shot.png");
        var args = new List<string> { "--scene", scene, "--frames", "20", "--screenshot", png, "--data-dir", dir, "--windowed" };
        if (exposure.HasValue) args.AddRange(new[] { "--exposure", exposure.Value.ToString(CultureInfo.InvariantCulture) });
        if (quality != null) args.AddRange(new[] { "--quality", quality });
        var (rc, _, stderr) = TorvikProcess.Run(args);
        Assert.True(rc == 0, $"torvik exited with {rc}: {stderr}");
        Assert.True(File.Exists(png), "no screenshot was written");
        var image = ScreenImage.Load(png);
        Assert.True(image.Width >= 320 && image.Height >= 240);
        return image;
    }
}
