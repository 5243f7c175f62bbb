using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Torvik.Desktop.Tests.Window;

/// <summary>
/// Tests that open raylib's window in the test process itself run in this collection: raylib has
/// one window a process, so two such tests side by side drew into a window the other was closing
/// (the test host hung in the driver, or its heap was corrupted). xunit runs this collection on its
/// own, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneWindowCollection
{
    public const string Name = "The process's one window";

    /// <summary>The GL library names the window library tries, in its order.</summary>
    private static readonly string[] GlLibraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    private static bool _glHeld;

    /// <summary>
    /// Opens a small hidden raylib window in the test process. The window library unloads its GL
    /// library when a window closes, and a second window in the same process then crashed in
    /// raylib's set-up (on a busy machine); so the library is held loaded for the process. With it
    /// held, opening the display fails now and then on a later window (the window library's own X
    /// connection), so that is tried again.
    /// </summary>
    public static void OpenHidden(string title, int width = 64, int height = 64)
    {
        if (!_glHeld && OperatingSystem.IsLinux())
        {
            _glHeld = true;
            foreach (string name in GlLibraries)
                if (NativeLibrary.TryLoad(name, out _)) break;
        }
        for (int attempt = 0; ; attempt++)
        {
            RL.Raylib.SetConfigFlags(RL.ConfigFlags.HiddenWindow);
            RL.Raylib.InitWindow(width, height, title);
            if (RL.Raylib.IsWindowReady() || attempt == 2) return;
            RL.Raylib.CloseWindow();
        }
    }
}
