namespace Torvik.Platform.Services;

/// <summary>Reading save files with a size cap, and moving broken ones aside instead of overwriting them.</summary>
internal static class SaveFiles
{
    /// <summary>Anything bigger is not something the game wrote.</summary>
    public const long MaxBytes = 1024 * 1024;

    public static SaveFileRead Read(string path, out byte[] data, out string? error)
    {
        data = [];
        error = null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > MaxBytes)
            {
                error = $"it is {stream.Length} bytes, more than the {MaxBytes} a save may have";
                return SaveFileRead.TooBig;
            }
            var buffer = new byte[(int)stream.Length];
            stream.ReadExactly(buffer);
            data = buffer;
            return SaveFileRead.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return SaveFileRead.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return SaveFileRead.Unreadable;
        }
    }

    /// <summary>Skips a UTF-8 byte order mark a text editor may have added.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> data) =>
        data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? data[3..] : data;

    /// <summary>
    /// Renames a broken file to <c>NAME.corrupt-yyyyMMddTHHmmssZ</c> (adding <c>-1</c>, <c>-2</c>... if taken)
    /// so the player or a bug report can still look at it. Copies when renaming is refused.
    /// Returns the new path, or null with the reason.
    /// </summary>
    public static string? KeepAside(string path, DateTime utcNow, out string? failure)
    {
        failure = null;
        string stem = $"{path}.corrupt-{utcNow.ToUniversalTime():yyyyMMdd'T'HHmmss'Z'}";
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
