namespace Torvik.Platform.Services;

/// <summary>
/// Replaces a file so that a crash or power cut at any moment leaves either the old content or
/// the new content, never a mix: write a temporary file beside it, fsync, rename over the target,
/// fsync the folder. A failed write leaves the old file as it was. Only a regular file (or a link,
/// which the rename replaces without writing through it) or nothing is ever replaced: a FIFO, a
/// device, a socket or a folder at the path is left alone and the write fails.
/// Failures are logged once per distinct reason until a write succeeds again, so a full disk
/// does not flood the log with one line per frame.
/// </summary>
public sealed class AtomicFile
{
    private const string TempSuffix = ".tmp";

    private readonly IFileWriter _writer;
    private readonly HashSet<string> _reportedFailures = new(StringComparer.Ordinal);

    public AtomicFile(IFileWriter? writer = null)
    {
        _writer = writer ?? FileSystemWriter.Instance;
    }

    /// <summary>Level of the failure line; a backup copy that could not be refreshed is only a warning.</summary>
    public LogLevel FailureLevel { get; init; } = LogLevel.Error;

    /// <summary>True while the last write failed.</summary>
    public bool Failing { get; private set; }

    public bool TryWrite(string path, ReadOnlySpan<byte> data, Log log)
    {
        string target = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(target) ?? ".";
        string temp = TempPathFor(target);
        if (!RegularFile.MayReplace(target, out FileKind found))
        {
            Failing = true;
            if (_reportedFailures.Add("kind:" + found))
                log.Write(FailureLevel, $"Could not save {target}: it is {RegularFile.Describe(found)}, not a file; it is left alone and nothing is saved there.");
            return false;
        }
        try
        {
            _writer.WriteNew(temp, data);
            _writer.Replace(temp, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            Report(target, temp, e, log);
            return false;
        }

        _writer.SyncDirectory(directory);
        if (Failing)
        {
            log.Info($"Saved {target} again.");
            Failing = false;
            _reportedFailures.Clear();
        }
        return true;
    }

    /// <summary>The temporary name for one write: same folder (so the rename stays on one file system), unique per write.</summary>
    internal static string TempPathFor(string target) =>
        $"{target}.{Environment.ProcessId:x}-{Random.Shared.NextInt64():x16}{TempSuffix}";

    /// <summary>True for names <see cref="TempPathFor"/> makes for <paramref name="targetName"/>.</summary>
    internal static bool IsTempNameOf(string fileName, string targetName) =>
        fileName.Length > targetName.Length + 1 + TempSuffix.Length
        && fileName.StartsWith(targetName + ".", StringComparison.Ordinal)
        && fileName.EndsWith(TempSuffix, StringComparison.Ordinal);

    /// <summary>
    /// Deletes temporary files a killed earlier run left beside <paramref name="path"/>.
    /// Only old ones (older than <paramref name="olderThan"/> before <paramref name="nowUtc"/>), so a
    /// second running copy of the game keeps its in-flight write.
    /// </summary>
    public static int RemoveStaleTemps(string path, TimeSpan olderThan, Log log, DateTime nowUtc)
    {
        string target = Path.GetFullPath(path);
        string? directory = Path.GetDirectoryName(target);
        string name = Path.GetFileName(target);
        if (directory is null) return 0;
        int removed = 0;
        try
        {
            DateTime cutoff = nowUtc - olderThan;
            foreach (string file in Directory.EnumerateFiles(directory, name + ".*" + TempSuffix))
            {
                if (!IsTempNameOf(Path.GetFileName(file), name)) continue;
                if (RegularFile.KindOf(file, followLinks: false) != FileKind.Regular) continue; // not one of ours
                if (File.GetLastWriteTimeUtc(file) > cutoff) continue;
                if (TryDelete(file)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Debug($"Could not tidy temporary files beside {target}: {e.Message}");
        }
        if (removed > 0) log.Debug($"Removed {removed} leftover temporary file(s) beside {target}.");
        return removed;
    }

    private void Report(string target, string temp, Exception e, Log log)
    {
        Failing = true;
        // The message often names the unique temp file; strip that so the same cause reads the same every time.
        string reason = e.Message.Replace(temp, target + ".*" + TempSuffix, StringComparison.Ordinal).Trim();
        if (!reason.EndsWith('.')) reason += ".";
        if (!_reportedFailures.Add(e.GetType().Name + ":" + reason)) return;
        log.Write(FailureLevel, $"Could not save {target}: {reason} The previous file is kept; retrying on later saves.");
    }

    private static bool TryDelete(string file)
    {
        try
        {
            if (!File.Exists(file)) return false;
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
