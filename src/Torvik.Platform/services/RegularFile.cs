using Microsoft.Win32.SafeHandles;

namespace Torvik.Platform.Services;

/// <summary>
/// Reads only regular files. A FIFO, a device, a socket or a folder where a file is expected is
/// refused without being opened for a blocking read (a FIFO with no writer would hang the game,
/// a device may never end), and the read stops one byte past the limit whatever size the file
/// system reports (devices, pipes and the like report 0).
/// </summary>
public static class RegularFile
{
    /// <summary>What stands at <paramref name="path"/>; with <paramref name="followLinks"/> false a symbolic link is reported as one.</summary>
    public static FileKind KindOf(string path, bool followLinks = true)
    {
        if (Posix.TryKindOf(path, followLinks, out FileKind kind)) return kind;
        // Elsewhere .NET tells folders, links and files apart, which is all those systems put in a data folder.
        try
        {
            var info = new FileInfo(path);
            if (!followLinks && info.LinkTarget != null) return FileKind.SymbolicLink;
            if (info.Exists) return FileKind.Regular;
            return Directory.Exists(path) ? FileKind.Folder : FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Unknown;
        }
    }

    /// <summary>"a FIFO", "a character device", … for messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Folder => "a folder",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.SymbolicLink => "a symbolic link",
        _ => "not a file",
    };

    /// <summary>True when a save may be written at <paramref name="path"/>: nothing is there, or a regular file (or a link, which the write replaces).</summary>
    public static bool MayReplace(string path, out FileKind kind)
    {
        kind = KindOf(path, followLinks: false);
        return kind is FileKind.Missing or FileKind.Regular or FileKind.SymbolicLink;
    }

    /// <summary>
    /// Reads the whole file if it is a regular file of at most <paramref name="maxBytes"/> bytes.
    /// Never throws for what is found at the path; an unusable path is reported as unreadable.
    /// </summary>
    public static RegularFileRead Read(string path, long maxBytes)
    {
        SafeFileHandle? handle = null;
        try
        {
            FileKind kind;
            long reported;
            if (Posix.TryOpenForReading(path, out handle, out kind, out reported, out string? error))
            {
                if (handle is null)
                {
                    return kind switch
                    {
                        FileKind.Missing => new(RegularFileStatus.Missing, [], kind, null, null),
                        FileKind.Regular => new(RegularFileStatus.Unreadable, [], kind, null, error),
                        _ => new(RegularFileStatus.NotAFile, [], kind, null, null),
                    };
                }
            }
            else
            {
                kind = KindOf(path);
                if (kind == FileKind.Missing) return new(RegularFileStatus.Missing, [], kind, null, null);
                if (kind != FileKind.Regular) return new(RegularFileStatus.NotAFile, [], kind, null, null);
                handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                reported = RandomAccess.GetLength(handle);
            }
            if (reported > maxBytes) return new(RegularFileStatus.TooBig, [], FileKind.Regular, reported, null);
            byte[]? data = ReadAtMost(handle, reported, maxBytes);
            return data is null
                ? new(RegularFileStatus.TooBig, [], FileKind.Regular, null, null)
                : new(RegularFileStatus.Read, data, FileKind.Regular, null, null);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(RegularFileStatus.Missing, [], FileKind.Missing, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new(RegularFileStatus.Unreadable, [], FileKind.Regular, null, e.Message);
        }
        finally
        {
            handle?.Dispose();
        }
    }

    /// <summary>Reads to the end, but never more than <paramref name="maxBytes"/> + 1 bytes; null when there was more.</summary>
    private static byte[]? ReadAtMost(SafeFileHandle handle, long reported, long maxBytes)
    {
        // The reported size only sizes the first buffer; the end of the data is where reading stops.
        var buffer = new byte[(int)Math.Clamp(reported + 1, 1, maxBytes + 1)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > maxBytes) return null;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, Math.Max(4096L, buffer.Length * 2L)));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(filled), filled);
            if (n == 0) break;
            filled += n;
        }
        if (filled > maxBytes) return null;
        return filled == buffer.Length ? buffer : buffer[..filled];
    }
}
