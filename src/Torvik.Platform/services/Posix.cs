using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Torvik.Platform.Services;

/// <summary>The few libc calls .NET does not offer: fsync on a folder, the type of a file, a non-blocking open.</summary>
internal static partial class Posix
{
    private const int O_RDONLY = 0;
    private const int O_NOCTTY = 0x100;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    /// <summary>struct statx is the same on every Linux architecture: 256 bytes, the mode at 28, the size at 40.</summary>
    private const int StatxBytes = 256, StatxModeOffset = 28, StatxSizeOffset = 40;

    private static bool _statxWorks = OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "getuid")]
    private static partial uint GetUid();

    [LibraryImport("libc", EntryPoint = "getpwuid")]
    private static partial IntPtr GetPwUid(uint uid);

    /// <summary>
    /// The home folder of the account running the game, from the user database (struct passwd's
    /// pw_dir, at 32 on 64-bit Linux); null elsewhere or when it cannot be found.
    /// </summary>
    public static string? AccountHome()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return null;
        try
        {
            IntPtr entry = GetPwUid(GetUid());
            if (entry == IntPtr.Zero) return null;
            IntPtr dir = Marshal.ReadIntPtr(entry, 32);
            return dir == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(dir);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Opens the folder read-only and fsyncs it. Returns false if either step fails.</summary>
    public static bool SyncDirectory(string directory)
    {
        int fd = Open(directory, O_RDONLY);
        if (fd < 0) return false;
        try { return Fsync(fd) == 0; }
        finally { Close(fd); }
    }

    /// <summary>The type of what is at the path, from statx; false where statx is not available.</summary>
    public static bool TryKindOf(string path, bool followLinks, out FileKind kind) => TryKindOf(path, followLinks, out kind, out _);

    private static bool TryKindOf(string path, bool followLinks, out FileKind kind, out int errno)
    {
        kind = FileKind.Unknown;
        if (!StatxOf(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW, out int mode, out _, out errno)) return false;
        kind = errno switch
        {
            0 => KindOfMode(mode),
            ENOENT or ENOTDIR => FileKind.Missing,
            _ => FileKind.Unknown,
        };
        return true;
    }

    /// <summary>
    /// Opens a regular file for reading without ever blocking: anything else at the path is only
    /// looked at, never opened (opening a device can start it; opening a FIFO waits for a writer).
    /// False where this cannot be done here. True with a handle for a regular file (and its reported
    /// size); true with no handle otherwise, <paramref name="kind"/> saying what is there (with the
    /// system's reason in <paramref name="error"/> when a regular file could not be opened).
    /// </summary>
    public static bool TryOpenForReading(string path, out SafeFileHandle? handle, out FileKind kind, out long size, out string? error)
    {
        handle = null;
        size = 0;
        error = null;
        if (!TryKindOf(path, followLinks: true, out kind, out int lookErrno)) return false;
        if (kind == FileKind.Unknown && lookErrno != 0)
        {
            // The path could not be looked at (no search permission on a folder, a loop of links...).
            kind = FileKind.Regular;
            error = Marshal.GetPInvokeErrorMessage(lookErrno);
            return true;
        }
        if (kind != FileKind.Regular) return true;
        int fd = Open(path, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            kind = errno is ENOENT or ENOTDIR ? FileKind.Missing : FileKind.Regular;
            error = Marshal.GetPInvokeErrorMessage(errno);
            return true;
        }
        var opened = new SafeFileHandle(fd, ownsHandle: true);
        // What was opened, in case the path changed since it was looked at.
        if (!StatxOf(fd, "", AT_EMPTY_PATH, out int mode, out long length, out int err) || err != 0)
        {
            opened.Dispose();
            error = err != 0 ? Marshal.GetPInvokeErrorMessage(err) : "its type cannot be read";
            return true;
        }
        kind = KindOfMode(mode);
        if (kind != FileKind.Regular)
        {
            opened.Dispose();
            return true;
        }
        handle = opened;
        size = length;
        return true;
    }

    private static unsafe bool StatxOf(int dirfd, string path, int flags, out int mode, out long size, out int errno)
    {
        mode = 0;
        size = 0;
        errno = 0;
        if (!_statxWorks) return false;
        byte* buffer = stackalloc byte[StatxBytes];
        new Span<byte>(buffer, StatxBytes).Clear();
        int rc;
        try
        {
            rc = Statx(dirfd, path, flags, STATX_TYPE | STATX_SIZE, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _statxWorks = false;
            return false;
        }
        if (rc != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return true;
        }
        mode = *(ushort*)(buffer + StatxModeOffset);
        size = *(long*)(buffer + StatxSizeOffset);
        return true;
    }

    private static FileKind KindOfMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Folder,
        0x1000 => FileKind.Fifo,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0xC000 => FileKind.Socket,
        0xA000 => FileKind.SymbolicLink,
        _ => FileKind.Unknown,
    };
}
