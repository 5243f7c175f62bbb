namespace Torvik.Desktop.Tests.Window;

/// <summary>A test that opens a window: skipped when there is no display (the .ci/run script provides one with xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay) Skip = "needs a display: DISPLAY is not set (run the suite under xvfb-run, as .ci/run does)";
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
