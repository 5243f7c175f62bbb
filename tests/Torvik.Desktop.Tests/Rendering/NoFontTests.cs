using Torvik.Desktop.Tests.Window;

namespace Torvik.Desktop.Tests.Rendering;

/// <summary>fontconfig pointed at a configuration with no fonts at all: the game says so once and its text still draws.</summary>
public class NoFontTests
{
    [WindowFact]
    public void WithNoTrueTypeFontTheTextStillDrawsAndTheLogSaysSoOnce()
    {
        if (!OnPath("fc-match")) return;
        var dir = TorvikProcess.TempFolder();
        string config = Path.Combine(dir, "fonts.conf");
        File.WriteAllText(config, "<?xml version=\"1.0\"?>\n<!DOCTYPE fontconfig SYSTEM \"fonts.dtd\">\n<fontconfig></fontconfig>\n");
        var png = Path.Combine(dir, "shot.png");
        var (rc, _, stderr) = TorvikProcess.Run(["--scene", "1", "--frames", "90", "--screenshot", png, "--data-dir", dir, "--windowed"],
            env => env["FONTCONFIG_FILE"] = config);
        Assert.True(rc == 0, stderr);

        var log = File.ReadAllLines(Path.Combine(dir, "torvik.log"));
        Assert.Single(log, l => l.Contains("No TrueType font found"));
        // The riding hints' card (dark, across the upper middle) carries lines of light text.
        var card = ScreenImage.Load(png).Luminance(0.22, 0.27, 0.78, 0.36);
        int light = card.Count(v => v > 200);
        Assert.InRange(light, card.Count / 50, card.Count / 3);
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));
}
