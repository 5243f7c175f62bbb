using System.Diagnostics;

namespace Torvik.Desktop.Window;

/// <summary>The system's opener for web addresses, which the window hands to the game's URL opener.</summary>
internal static class UrlLauncher
{
    /// <summary>Starts the opener on an address the URL opener has checked.</summary>
    public static void Launch(string url)
    {
        using var p = Process.Start(StartInfoFor(url));
    }

    /// <summary>The platform's opener with the address as its only argument; no shell.</summary>
    public static ProcessStartInfo StartInfoFor(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        var psi = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(url);
        return psi;
    }
}
