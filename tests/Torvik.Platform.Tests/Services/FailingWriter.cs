using Torvik.Platform.Services;

namespace Torvik.Platform.Tests.Services;

/// <summary>
/// The real disk, except that while <see cref="Fail"/> is set a write puts half the bytes into the
/// temp file and then throws, the way a disk that fills up mid-write does (or the rename throws instead).
/// </summary>
internal sealed class FailingWriter : IFileWriter
{
    public Func<Exception>? Fail { get; set; }
    public bool FailOnRename { get; set; }
    public int Attempts { get; private set; }

    public static IOException DiskFull() => new("No space left on device");

    public void WriteNew(string path, ReadOnlySpan<byte> data)
    {
        Attempts++;
        if (Fail is not null && !FailOnRename)
        {
            FileSystemWriter.Instance.WriteNew(path, data[..(data.Length / 2)]);
            throw Fail();
        }
        FileSystemWriter.Instance.WriteNew(path, data);
    }

    public void Replace(string source, string target)
    {
        if (Fail is not null && FailOnRename) throw Fail();
        FileSystemWriter.Instance.Replace(source, target);
    }

    public void SyncDirectory(string directory) => FileSystemWriter.Instance.SyncDirectory(directory);
}
