using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Torvik.Platform.Services;

/// <summary>
/// Keeps a second copy of the game off a data folder in use: each store rewrites its whole file
/// from memory, so two copies on one folder would undo each other's progress. The lock is
/// <c>torvik.lock</c> in the folder, holding the holder's process id and start time; it is made
/// whole beside the folder's files and linked into place in one step, which fails when a lock is
/// there already. A lock whose process is gone (or is another process under a reused id) is stale
/// and taken over. The holder removes it on a clean exit.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "torvik.lock";

    private const int Attempts = 4;

    private readonly byte[] _content;
    private bool _released;

    private DataFolderLock(string path, byte[] content)
    {
        FilePath = path;
        _content = content;
    }

    /// <summary>Full path of the lock file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Takes the folder's lock for this process. Null when another live copy holds it
    /// (<paramref name="holder"/> is then its process id), or when no lock could be made at all
    /// (a read-only folder, a FIFO in the lock's place: <paramref name="holder"/> is null and
    /// <paramref name="problem"/> says why; the caller may go on unlocked).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out int? holder, out string? problem)
    {
        holder = null;
        problem = null;
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        byte[] content = ContentFor(Environment.ProcessId, StartTicksOf(Process.GetCurrentProcess()));
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            if (TryPlace(path, content, out problem)) return new DataFolderLock(path, content);
            if (problem != null) return null;

            // A lock is there: whose?
            var read = RegularFile.Read(path, 256);
            if (read.Status == RegularFileStatus.Missing) continue; // released meanwhile
            if (read.Status == RegularFileStatus.NotAFile)
            {
                problem = $"{path} is {RegularFile.Describe(read.Kind)}, not a lock file; it is left alone";
                return null;
            }
            if (!read.Ok)
            {
                problem = $"{path} cannot be read: {read.Problem("a lock file's size")}";
                return null;
            }
            if (Parse(read.Data) is { } found && IsAlive(found.Pid, found.StartTicks))
            {
                holder = found.Pid;
                return null;
            }
            if (!RemoveStale(path, read.Data, out problem)) return null;
        }
        problem = $"{path} kept changing while it was being taken";
        return null;
    }

    /// <summary>Removes the lock, if it is still this one.</summary>
    public void Dispose()
    {
        if (_released) return;
        _released = true;
        var read = RegularFile.Read(FilePath, 256);
        if (!read.Ok || !read.Data.AsSpan().SequenceEqual(_content)) return;
        try { File.Delete(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for the next start to find stale */ }
    }

    /// <summary>Writes the lock whole under a name of its own, then links it into place unless a lock is there. False with no problem when one is.</summary>
    private static bool TryPlace(string path, byte[] content, out string? problem)
    {
        problem = null;
        string temp = AtomicFile.TempPathFor(path);
        try
        {
            FileSystemWriter.Instance.WriteNew(temp, content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be made: {e.Message}";
            TryDelete(temp);
            return false;
        }
        try
        {
            // Without overwriting, a move is a link and an unlink: it fails, whole, when the name is taken.
            File.Move(temp, path, overwrite: false);
            return true;
        }
        catch (IOException) when (RegularFile.KindOf(path, followLinks: false) != FileKind.Missing)
        {
            TryDelete(temp);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be made: {e.Message}";
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// Moves a stale lock out of the way: renamed first (only one of two copies racing for it can
    /// rename it), then checked to be the stale one read, else put back.
    /// </summary>
    private static bool RemoveStale(string path, byte[] stale, out string? problem)
    {
        problem = null;
        string aside = AtomicFile.TempPathFor(path + ".stale");
        try
        {
            File.Move(path, aside, overwrite: false);
        }
        catch (FileNotFoundException)
        {
            return true; // another copy removed it first
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} is stale but cannot be removed: {e.Message}";
            return false;
        }
        var moved = RegularFile.Read(aside, 256);
        if (moved.Ok && !moved.Data.AsSpan().SequenceEqual(stale))
        {
            // A live copy's fresh lock was taken for the stale one: give it back.
            try { File.Move(aside, path, overwrite: false); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return true;
        }
        TryDelete(aside);
        return true;
    }

    private static byte[] ContentFor(int pid, long startTicks) =>
        Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{pid}\n{startTicks}\n"));

    private static (int Pid, long StartTicks)? Parse(byte[] data)
    {
        string[] parts = Encoding.ASCII.GetString(data).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) || pid <= 0) return null;
        if (!long.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long start)) return null;
        return (pid, start);
    }

    /// <summary>True while the process that wrote the lock runs: its id is in use and it started when the lock says.</summary>
    private static bool IsAlive(int pid, long startTicks)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            if (p.HasExited) return false;
            long now = StartTicksOf(p);
            // The start time is read back with the clock's coarse resolution; a reused id starts much later.
            return now == 0 || startTicks == 0 || Math.Abs(now - startTicks) < TimeSpan.TicksPerSecond;
        }
        catch (ArgumentException)
        {
            return false; // no such process
        }
        catch (InvalidOperationException)
        {
            return false; // it has exited
        }
    }

    /// <summary>A process's start time in UTC ticks, or 0 when the system will not say (another user's process).</summary>
    private static long StartTicksOf(Process p)
    {
        try { return p.StartTime.ToUniversalTime().Ticks; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or NotSupportedException) { return 0; }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
