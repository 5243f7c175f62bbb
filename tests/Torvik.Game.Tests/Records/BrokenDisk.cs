using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Records;

/// <summary>The real disk, except that while <see cref="Full"/> is set a write puts half the bytes down and then fails like a full disk.</summary>
internal sealed class BrokenDisk : IFileWriter
{
    public bool Full { get; set; }

    public void WriteNew(string path, ReadOnlySpan<byte> data)
    {
        if (!Full)
        {
            FileSystemWriter.Instance.WriteNew(path, data);
            return;
        }
        FileSystemWriter.Instance.WriteNew(path, data[..(data.Length / 2)]);
        throw new IOException("No space left on device");
    }

    public void Replace(string source, string target) => FileSystemWriter.Instance.Replace(source, target);

    public void SyncDirectory(string directory) => FileSystemWriter.Instance.SyncDirectory(directory);
}
