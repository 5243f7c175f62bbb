namespace Torvik.Platform.Services;

/// <summary>The real disk: write-then-fsync, rename, and a folder fsync on Linux.</summary>
public sealed class FileSystemWriter : IFileWriter
{
    public static FileSystemWriter Instance { get; } = new();

    private bool _directorySyncWorks = OperatingSystem.IsLinux();

    public void WriteNew(string path, ReadOnlySpan<byte> data)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
        stream.Write(data);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string source, string target) => File.Move(source, target, overwrite: true);

    public void SyncDirectory(string directory)
    {
        if (!_directorySyncWorks) return;
        try
        {
            if (!Posix.SyncDirectory(directory)) { /* e.g. a file system that refuses fsync on folders; the data itself is synced */ }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _directorySyncWorks = false;
        }
    }
}
