using System.Runtime.InteropServices;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Window;

/// <summary>
/// Loads Mesa's graphics driver (one library for all its drivers, with the LLVM it links) on a
/// worker while the game sets itself up: opening the window loads it anyway, and its libraries
/// take a software driver some 30 ms to map, relocate and initialise, which the window then no
/// longer waits for. Linux only, where the file is there, and not where NVIDIA's own driver runs
/// (its GL library is used there instead).
/// </summary>
internal static class DriverAhead
{
    private const string DriverFile = "swrast_dri.so";

    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/proc/driver/nvidia")) return;
        if (Find(DataFolder.ProcessEnvironment, RuntimeInformation.OSArchitecture, File.Exists) is not { } file) return;
        new Thread(() => NativeLibrary.TryLoad(file, out _)) { IsBackground = true, Name = "driver ahead" }.Start();
    }

    /// <summary>
    /// Where the driver is: in the folders LIBGL_DRIVERS_PATH names when it is set (Mesa looks only
    /// there then), else in the distributions' usual folders for this kind of processor; null when
    /// none has it.
    /// </summary>
    internal static string? Find(Func<string, string?> environment, Architecture architecture, Func<string, bool> exists)
    {
        var set = environment("LIBGL_DRIVERS_PATH");
        IEnumerable<string> folders = !string.IsNullOrEmpty(set)
            ? set.Split(':', StringSplitOptions.RemoveEmptyEntries)
            : Usual(architecture);
        foreach (var folder in folders)
        {
            var file = Path.Combine(folder, DriverFile);
            if (exists(file)) return file;
        }
        return null;
    }

    private static IEnumerable<string> Usual(Architecture architecture)
    {
        string? triplet = architecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        if (triplet != null) yield return $"/usr/lib/{triplet}/dri";
        if (architecture is Architecture.X64 or Architecture.Arm64) yield return "/usr/lib64/dri";
        yield return "/usr/lib/dri";
    }
}
