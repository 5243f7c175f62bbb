using System.Runtime.InteropServices;

namespace Torvik.Platform.Services;

/// <summary>The few libc calls .NET does not offer: fsync on a folder.</summary>
internal static partial class Posix
{
    private const int O_RDONLY = 0;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>Opens the folder read-only and fsyncs it. Returns false if either step fails.</summary>
    public static bool SyncDirectory(string directory)
    {
        int fd = Open(directory, O_RDONLY);
        if (fd < 0) return false;
        try { return Fsync(fd) == 0; }
        finally { Close(fd); }
    }
}
