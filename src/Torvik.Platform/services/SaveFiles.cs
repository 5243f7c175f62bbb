namespace Torvik.Platform.Services;

/// <summary>Reading save files (regular files only, with a size cap), and moving broken ones aside instead of overwriting them.</summary>
public static class SaveFiles
{
    /// <summary>Anything bigger is not something the game wrote.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>
    /// Reads a save of at most <see cref="MaxBytes"/>. Anything but a regular file (a FIFO, a device,
    /// a folder) is <see cref="SaveFileRead.NotAFile"/>: it is not opened for reading, and the
    /// stores neither move it aside nor write over it; <paramref name="error"/> then says what it is
    /// ("a FIFO (named pipe)"). For the other failures it says what is wrong.
    /// </summary>
    public static SaveFileRead Read(string path, out byte[] data, out string? error)
    {
        var read = RegularFile.Read(path, MaxBytes);
        data = read.Data;
        error = read.Status == RegularFileStatus.NotAFile ? RegularFile.Describe(read.Kind) : read.Problem($"the {MaxBytes} a save may have");
        return read.Status switch
        {
            RegularFileStatus.Read => SaveFileRead.Read,
            RegularFileStatus.Missing => SaveFileRead.Missing,
            RegularFileStatus.TooBig => SaveFileRead.TooBig,
            RegularFileStatus.NotAFile => SaveFileRead.NotAFile,
            _ => SaveFileRead.Unreadable,
        };
    }

    /// <summary>Skips a UTF-8 byte order mark a text editor may have added.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> data) =>
        data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? data[3..] : data;

    /// <summary>
    /// Renames a broken file to <c>NAME.corrupt-yyyyMMddTHHmmssZ</c> (adding <c>-1</c>, <c>-2</c>... if taken;
    /// another word than "corrupt" for a file kept for another reason)
    /// so the player or a bug report can still look at it. Copies when renaming is refused.
    /// Returns the new path, or null with the reason.
    /// </summary>
    public static string? KeepAside(string path, DateTime utcNow, out string? failure, string why = "corrupt")
    {
        failure = null;
        string stem = $"{path}.{why}-{utcNow.ToUniversalTime():yyyyMMdd'T'HHmmss'Z'}";
        for (int n = 0; n < 1000; n++)
        {
            string aside = n == 0 ? stem : $"{stem}-{n}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(aside)) continue; // another name clash, try the next number
                try
                {
                    File.Copy(path, aside, overwrite: false);
                    return aside;
                }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
                {
                    failure = e.Message;
                    return null;
                }
            }
        }
        failure = "too many kept-aside copies already";
        return null;
    }
}
