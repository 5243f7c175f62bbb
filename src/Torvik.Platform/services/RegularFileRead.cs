namespace Torvik.Platform.Services;

/// <summary>How reading a file with <see cref="RegularFile.Read"/> went.</summary>
public enum RegularFileStatus { Read, Missing, NotAFile, TooBig, Unreadable }

/// <summary>
/// The outcome of <see cref="RegularFile.Read"/>: the bytes when read; what stood at the path when
/// it was not a file; for a file that is too big, its size when the file system reported one over
/// the limit (null when the reported size was small but the read ran past the limit); the
/// system's reason when it could not be read.
/// </summary>
public readonly record struct RegularFileRead(RegularFileStatus Status, byte[] Data, FileKind Kind, long? Size, string? Error)
{
    public bool Ok => Status == RegularFileStatus.Read;

    /// <summary>
    /// What is wrong as a phrase about the file, e.g. "it is a FIFO, not a file" or "it is 5000 bytes,
    /// more than the 1024 a save may have" (with <paramref name="limit"/> "the 1024 a save may have");
    /// null when it was read or is missing.
    /// </summary>
    public string? Problem(string limit) => Status switch
    {
        RegularFileStatus.NotAFile => $"it is {RegularFile.Describe(Kind)}, not a file",
        RegularFileStatus.TooBig => Size is { } size ? $"it is {size} bytes, more than {limit}" : $"it holds more than {limit}",
        RegularFileStatus.Unreadable => Error,
        _ => null,
    };
}
