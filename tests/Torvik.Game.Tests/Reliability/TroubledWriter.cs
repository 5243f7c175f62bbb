using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Reliability;

/// <summary>
/// The real disk, except while <see cref="Trouble"/> is set: "full" puts half the bytes into the
/// new file and then fails like a full disk; "read-only" refuses to create the file at all, like a
/// folder the player may not write to.
/// </summary>
internal sealed class TroubledWriter : IFileWriter
{
    public string? Trouble { get; set; }

    public void WriteNew(string path, ReadOnlySpan<byte> data)
    {
        switch (Trouble)
        {
            case null:
                FileSystemWriter.Instance.WriteNew(path, data);
                return;
            case "full":
                FileSystemWriter.Instance.WriteNew(path, data[..(data.Length / 2)]);
                throw new IOException("No space left on device");
            default:
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }
    }

    public void Replace(string source, string target) => FileSystemWriter.Instance.Replace(source, target);

    public void SyncDirectory(string directory) => FileSystemWriter.Instance.SyncDirectory(directory);
}
