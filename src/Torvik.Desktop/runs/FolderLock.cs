using Torvik.Platform.Services;

namespace Torvik.Desktop.Runs;

/// <summary>The data folder's lock for a run of the program, in the window and headless alike.</summary>
internal static class FolderLock
{
    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. False, with one line on stderr, when another
    /// copy of the game holds it: the run must not start. A lock that cannot be made at all (a
    /// read-only folder) is a warning and the run goes on.
    /// </summary>
    public static bool TryTake(string folder, Log log, TextWriter stderr, out DataFolderLock? held) =>
        TryTake(folder, log, stderr, out held, out _);

    /// <summary>As <see cref="TryTake(string, Log, TextWriter, out DataFolderLock?)"/>, with the process holding the folder when refused.</summary>
    public static bool TryTake(string folder, Log log, TextWriter stderr, out DataFolderLock? held, out int? holder)
    {
        held = DataFolderLock.TryTake(folder, out holder, out string? problem);
        if (held != null) return true;
        if (holder is { } pid)
        {
            stderr.WriteLine($"torvik: the data folder {folder} is in use by another copy of the game (process {pid}); close that one first, or give this one another --data-dir.");
            return false;
        }
        log.Warn($"Could not lock the data folder: {problem}; a second copy of the game on it could undo this one's progress.");
        return true;
    }
}
