namespace Torvik.Platform.Services;

/// <summary>
/// The disk operations behind <see cref="AtomicFile"/>. The game uses <see cref="FileSystemWriter"/>;
/// tests swap in one that fails like a full or read-only disk.
/// </summary>
public interface IFileWriter
{
    /// <summary>Creates a file that must not exist yet, writes all of <paramref name="data"/> and flushes it to the disk.</summary>
    void WriteNew(string path, ReadOnlySpan<byte> data);

    /// <summary>Renames <paramref name="source"/> over <paramref name="target"/>, replacing it in one step.</summary>
    void Replace(string source, string target);

    /// <summary>Flushes the folder's entries so a finished rename survives a power cut. Best effort, never throws.</summary>
    void SyncDirectory(string directory);
}
