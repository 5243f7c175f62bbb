using System.Runtime.InteropServices;

namespace Torvik.Desktop.Window;

/// <summary>
/// Tells, before raylib tries, whether there is a display to open a window on. raylib's window
/// layer on Linux speaks X11 only (under Wayland it needs XWayland's DISPLAY), and it does not
/// survive a display it cannot open, so the display is opened and closed here first.
/// </summary>
internal static class DisplayCheck
{
    private const string Headless = "use --headless to run without a window.";

    /// <summary>Why no window can open, or null when it can (as far as opening the display tells).</summary>
    public static string? Problem(Func<string, string?> environment) => Problem(environment, CanOpen);

    /// <param name="canOpen">Opens and closes the X display named; false when it cannot be reached.</param>
    internal static string? Problem(Func<string, string?> environment, Func<string, bool?> canOpen)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = environment("DISPLAY");
        string? wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are not set); " + Headless
                : $"no X display to open a window on: only WAYLAND_DISPLAY ({wayland}) is set, and the window needs X11 (XWayland sets DISPLAY); " + Headless;
        }
        // Null: libX11 itself could not be loaded, which raylib will then say in its own words.
        if (canOpen(display) == false) return $"cannot reach the display {display} (DISPLAY); " + Headless;
        return null;
    }

    /// <summary>XOpenDisplay and XCloseDisplay through libX11; null when the library is not there.</summary>
    private static bool? CanOpen(string display)
    {
        // Left loaded: the window's own layer loads the same library next.
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) && !NativeLibrary.TryLoad("libX11.so", out x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close)) return null;
        IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            IntPtr connection = OpenDisplay(open, name);
            if (connection == IntPtr.Zero) return false;
            CloseDisplay(close, connection);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    private static unsafe IntPtr OpenDisplay(IntPtr open, IntPtr name) => ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);

    private static unsafe void CloseDisplay(IntPtr close, IntPtr connection) => ((delegate* unmanaged<IntPtr, int>)close)(connection);
}
