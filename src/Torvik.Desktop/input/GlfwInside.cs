using System.Runtime.InteropServices;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Input;

/// <summary>
/// Functions of the window library linked inside libraylib.so. They are not exported, but the
/// library carries their names in its symbol table: they are found there, the load address is
/// taken from exported functions of the same library (a third must agree), and they are called
/// by address. The file is read once for every name wanted. Where anything of that does not hold
/// (another build of raylib, another system) <see cref="TryOpen"/> gives null and the game goes on
/// with raylib alone.
/// </summary>
internal sealed class GlfwInside
{
    private static readonly string[] Wanted =
        ["glfwGetCurrentContext", "glfwSetInputMode", "glfwGetMouseButton", "glfwSetKeyCallback", "IsMouseButtonDown", "InitWindow", "GetMousePosition"];

    private readonly Dictionary<string, nint> _addresses;

    /// <summary>The open window (GLFWwindow*).</summary>
    public nint Window { get; }

    private GlfwInside(Dictionary<string, nint> addresses, nint window)
    {
        _addresses = addresses;
        Window = window;
    }

    /// <summary>The address of one of the functions this class looks for.</summary>
    public nint this[string name] => _addresses[name];

    private static Task<(string? Path, Dictionary<string, ulong>? Symbols)>? s_ahead;

    /// <summary>
    /// Starts reading the library's symbol table on a worker (the file is megabytes), so the window
    /// opening meanwhile does not wait for it; <see cref="TryOpen"/> takes what it read. Call once
    /// raylib is loaded.
    /// </summary>
    public static void ReadAhead()
    {
        if (!OperatingSystem.IsLinux()) return;
        s_ahead = Task.Run(() =>
        {
            string? path = LoadedPath("libraylib.so");
            return (path, path == null ? null : ElfSymbols.Read(path, Wanted));
        });
    }

    /// <summary>Call after the window is open, on the thread that opened it.</summary>
    public static unsafe GlfwInside? TryOpen(Log log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // What was read ahead holds the same failures (rethrown here) as reading it now.
            var ahead = s_ahead?.GetAwaiter().GetResult();
            string? path = ahead?.Path ?? LoadedPath("libraylib.so");
            if (path == null || !NativeLibrary.TryLoad(path, out var lib)) return null;
            var symbols = ahead?.Symbols is { } read && ahead?.Path == path ? read : ElfSymbols.Read(path, Wanted);
            nint Export(string name) => NativeLibrary.GetExport(lib, name);
            long baseAddress = Export("IsMouseButtonDown") - (long)symbols["IsMouseButtonDown"];
            if (Export("InitWindow") - baseAddress != (long)symbols["InitWindow"] || Export("GetMousePosition") - baseAddress != (long)symbols["GetMousePosition"])
                return null;
            var addresses = new Dictionary<string, nint>(StringComparer.Ordinal);
            foreach (var (name, offset) in symbols) addresses[name] = (nint)(baseAddress + (long)offset);
            nint window = ((delegate* unmanaged[Cdecl]<nint>)addresses["glfwGetCurrentContext"])();
            return window == 0 ? null : new GlfwInside(addresses, window);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidDataException or DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"Quick taps and the screenshot key are read from raylib alone ({e.GetType().Name}: {e.Message}).");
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
