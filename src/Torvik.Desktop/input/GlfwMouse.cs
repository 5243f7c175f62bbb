using System.Runtime.InteropServices;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Input;

/// <summary>
/// Whether the left mouse button went down since the last look, even when it was let go again
/// before raylib looked (a quick tap on a touchpad sends both at once, and raylib, reading only
/// the button's state, never sees it). It asks the window library inside raylib to keep such a
/// press ("sticky" buttons). Those functions are not exported from libraylib.so, but the library
/// carries their names in its symbol table: they are found there, checked against exported
/// functions of the same library, and called by address. Where anything of that does not hold
/// (another build of raylib, another system) <see cref="TryCreate"/> gives null and the game
/// goes on reading raylib alone.
/// </summary>
internal sealed unsafe class GlfwMouse
{
    private const int StickyMouseButtons = 0x00033003;
    private const int Press = 1;

    private readonly delegate* unmanaged[Cdecl]<nint, int, int> _getMouseButton;
    private readonly nint _window;

    private GlfwMouse(delegate* unmanaged[Cdecl]<nint, int, int> getMouseButton, nint window)
    {
        _getMouseButton = getMouseButton;
        _window = window;
    }

    /// <summary>True when the left button is down now or went down since the last call.</summary>
    public bool LeftDownSinceLastLook() => _getMouseButton(_window, 0) == Press;

    /// <summary>Call after the window is open, on the thread that opened it.</summary>
    public static GlfwMouse? TryCreate(Log log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            string? path = LoadedPath("libraylib.so");
            if (path == null || !NativeLibrary.TryLoad(path, out var lib)) return null;
            var symbols = ElfSymbols.Read(path, ["glfwGetCurrentContext", "glfwSetInputMode", "glfwGetMouseButton", "IsMouseButtonDown", "InitWindow", "GetMousePosition"]);
            // The library's load address from two exported functions; a third must agree.
            nint Export(string name) => NativeLibrary.GetExport(lib, name);
            long baseAddress = Export("IsMouseButtonDown") - (long)symbols["IsMouseButtonDown"];
            if (Export("InitWindow") - baseAddress != (long)symbols["InitWindow"] || Export("GetMousePosition") - baseAddress != (long)symbols["GetMousePosition"])
                return null;
            var current = (delegate* unmanaged[Cdecl]<nint>)(baseAddress + (long)symbols["glfwGetCurrentContext"]);
            var setMode = (delegate* unmanaged[Cdecl]<nint, int, int, void>)(baseAddress + (long)symbols["glfwSetInputMode"]);
            var get = (delegate* unmanaged[Cdecl]<nint, int, int>)(baseAddress + (long)symbols["glfwGetMouseButton"]);
            nint window = current();
            if (window == 0) return null;
            setMode(window, StickyMouseButtons, 1);
            return new GlfwMouse(get, window);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidDataException or DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"Quick taps are read from raylib alone ({e.GetType().Name}: {e.Message}).");
            return null;
        }
    }

    /// <summary>The file of a loaded library whose name ends so, from the process's memory map.</summary>
    private static string? LoadedPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (path.EndsWith("/" + fileName, StringComparison.Ordinal)) return path;
        }
        return null;
    }
}
