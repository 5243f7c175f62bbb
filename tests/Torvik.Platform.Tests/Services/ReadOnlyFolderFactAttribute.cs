namespace Torvik.Platform.Tests.Services;

/// <summary>
/// A fact that needs chmod to stop writes: skipped on Windows and when running as root,
/// where folder permissions do not apply. The injected failing writer covers those runs.
/// </summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "needs Unix permissions";
        else if (Environment.UserName == "root") Skip = "root writes into read-only folders";
    }

    /// <summary>chmod 555.</summary>
    public static void MakeReadOnly(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
    }
}
