namespace Torvik.Desktop.Window;

/// <summary>Tells, before raylib tries, whether there is a display to open a window on.</summary>
internal static class DisplayCheck
{
    /// <summary>Why no window can open, or null when it looks possible.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are not set); use --headless to run without a window.";
    }
}
