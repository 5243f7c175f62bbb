using System.Diagnostics.CodeAnalysis;
using Torvik.Platform.Services;

namespace Torvik.Game.Records;

/// <summary>
/// Best times and medals per course (<c>records.json</c> beside prefs.json), and the best run's
/// recording per course (<c>ghosts/&lt;course&gt;.replay</c>, read only when first asked for).
/// <para>
/// Saving: <see cref="Submit"/> writes at once, the ghost first and then the records, each through
/// <see cref="AtomicFile"/>; a win is rare and should not wait for a clean exit. A failed write keeps
/// the old file, logs one line, and keeps the values in memory; <see cref="FlushIfDirty"/> (the
/// host calls it every frame and on exit; free when nothing is waiting) tries again, spaced out.
/// With <see cref="InBackground"/> the writes go to the <see cref="SaveLane"/> in the same order
/// (the records as they were when handed over; a submitted recording no longer changes), so the
/// frame of a win does not wait for the disk; <see cref="Flush"/> still returns once they are written.
/// </para>
/// <para>
/// Loading: a records file that is broken in any way (not JSON, cut off, wrong types, too big) is
/// moved aside as <c>records.json.corrupt-…</c> with one log line and play goes on with no records;
/// a broken ghost is moved aside the same way and that course simply has no ghost.
/// </para>
/// A null folder keeps everything in memory only. Single-threaded, like the frame loop.
/// </summary>
public sealed class RecordsStore
{
    public const string FileName = "records.json";
    public const string GhostFolderName = "ghosts";
    public const string GhostExtension = ".replay";

    /// <summary>Leftover temporary files younger than this may belong to another running copy of the game.</summary>
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(10);

    private readonly Dictionary<string, CourseRecord> _records = new(StringComparer.Ordinal);
    /// <summary>Ghosts read or submitted this session; null = the course has none.</summary>
    private readonly Dictionary<string, ReplayData?> _ghosts = new(StringComparer.Ordinal);
    /// <summary>Ghost files still to write; null = delete the file.</summary>
    private readonly Dictionary<string, ReplayData?> _unsavedGhosts = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly AtomicFile _file;
    private readonly AtomicFile _ghostFile;
    private readonly Func<DateTime> _clock;
    private bool _recordsDirty;
    private int _framesUntilRetry;
    /// <summary>Writes handed to the lane whose outcome has not been taken yet, oldest first.</summary>
    private readonly Queue<LaneWrite> _writing = new();

    /// <summary>What one write on the lane was given, and what of it failed.</summary>
    private sealed class LaneWrite
    {
        public required List<KeyValuePair<string, ReplayData?>> Ghosts;
        public Dictionary<string, CourseRecord>? Records;
        public readonly List<string> FailedGhosts = new();
        public bool RecordsFailed;
        public SaveLane.Write? Write;
    }

    /// <param name="folder">The data folder; null keeps everything in memory only.</param>
    /// <param name="log">Where problems are reported.</param>
    /// <param name="writer">Disk seam for tests; null uses the real disk.</param>
    /// <param name="clock">UTC now, for the record dates; the system clock when null.</param>
    public RecordsStore(string? folder, Log log, IFileWriter? writer = null, Func<DateTime>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _file = new AtomicFile(writer);
        _ghostFile = new AtomicFile(writer);
        _clock = clock ?? (() => DateTime.UtcNow);
        if (folder is null) return;
        string full = Path.GetFullPath(folder);
        FilePath = Path.Combine(full, FileName);
        GhostFolder = Path.Combine(full, GhostFolderName);
        // A store of this folder may still be writing it (a world closed just before this one).
        SaveLane.Shared.WaitIdle();
        Load(FilePath);
    }

    /// <summary>Full path of records.json, or null for a memory-only store.</summary>
    public string? FilePath { get; }

    /// <summary>Full path of the ghosts folder, or null for a memory-only store.</summary>
    public string? GhostFolder { get; }

    /// <summary>True while something is not saved yet (after a failed write, or while a write on the lane is not done).</summary>
    public bool IsDirty => _recordsDirty || _unsavedGhosts.Count > 0 || _writing.Count > 0;

    /// <summary>Saves are written on the <see cref="SaveLane"/>, not in the frame that made them (the game's window).</summary>
    public bool InBackground { get; init; }

    /// <summary>After a failed save, <see cref="FlushIfDirty"/> waits this many calls before trying again.</summary>
    public int RetryDelayFrames { get; set; } = 30;

    /// <summary>Courses with a record.</summary>
    public int Count => _records.Count;

    public bool TryGet(string course, out CourseRecord record) => _records.TryGetValue(course, out record);

    /// <summary>A copy of all records by course.</summary>
    public IReadOnlyDictionary<string, CourseRecord> Snapshot() => new Dictionary<string, CourseRecord>(_records, StringComparer.Ordinal);

    /// <summary>
    /// Offers a won run. Only a won run calls this; a lost or abandoned run never does, so it can
    /// neither set nor spoil a record. Records only improve: a faster time replaces the record
    /// (with <paramref name="replay"/> as the course's ghost, or no ghost when it is null), a slower
    /// or equal one keeps it. A medal once won stays: the record keeps the better of the two.
    /// Returns true when the run is the course's new best time. A time that is not a positive
    /// number is refused with a log line. The run's <paramref name="splits"/> (its time at each
    /// checkpoint) go with a new best; a list a file could not hold (a value that is not a
    /// finite number of seconds, 0 or more, or more than <see cref="CourseRecord.MaxSplits"/>) is
    /// left out. Saves at once (see the class notes).
    /// </summary>
    public bool Submit(string course, float time, Medal medal, ReplayData? replay = null, IReadOnlyList<float>? splits = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(course);
        if (!Enum.IsDefined(medal)) throw new ArgumentOutOfRangeException(nameof(medal), medal, "Not a medal.");
        if (!float.IsFinite(time) || time <= 0f)
        {
            _log.Warn($"A won run of course {course} reported a time of {time:R} s; it was not recorded.");
            return false;
        }

        bool had = _records.TryGetValue(course, out var old);
        if (had && !(time < old.Time))
        {
            if (medal <= old.Medal) return false;
            _records[course] = old with { Medal = medal };
            _recordsDirty = true;
            Save();
            return false;
        }

        _records[course] = new CourseRecord(time, had && old.Medal > medal ? old.Medal : medal, WholeSeconds(_clock()), KeptSplits(course, splits));
        _recordsDirty = true;
        _ghosts[course] = replay;
        _unsavedGhosts[course] = replay;
        Save();
        return true;
    }

    /// <summary>A copy of the splits to keep with a record, or null when there are none or a file could not hold them.</summary>
    private float[]? KeptSplits(string course, IReadOnlyList<float>? splits)
    {
        if (splits is null || splits.Count == 0) return null;
        if (RecordsFile.SplitsProblem(splits) is { } problem)
        {
            _log.Warn($"The best run of course {course} reported splits with {problem}; the record keeps none.");
            return null;
        }
        return splits.ToArray();
    }

    /// <summary>The recording of the course's best run, read from its file the first time it is asked for.</summary>
    public bool TryGetGhost(string course, [NotNullWhen(true)] out ReplayData? ghost)
    {
        if (!_ghosts.TryGetValue(course, out ghost))
        {
            ghost = LoadGhost(course);
            _ghosts[course] = ghost;
        }
        return ghost is not null;
    }

    /// <summary>The course keeps a recording of its best run (in memory, or a file not read yet).</summary>
    public bool HasGhost(string course)
    {
        if (_ghosts.TryGetValue(course, out var ghost)) return ghost is not null;
        return GhostPath(course) is { } path && File.Exists(path);
    }

    /// <summary>Where the course's ghost file lives; null for a memory-only store or a course name unfit for a file name.</summary>
    public string? GhostPath(string course)
    {
        if (GhostFolder is null || !FitsFileName(course)) return null;
        return Path.Combine(GhostFolder, course + GhostExtension);
    }

    /// <summary>Writes what is unsaved now and returns once it is written. On failure it stays unsaved and in memory.</summary>
    public void Flush()
    {
        Save();
        WaitSaved();
    }

    /// <summary>Waits for the writes handed to the lane and takes their outcome (what failed stays unsaved).</summary>
    public void WaitSaved()
    {
        if (_writing.Count == 0) return;
        SaveLane.Shared.WaitIdle();
        TakeOutcomes();
    }

    /// <summary>Writes what is unsaved: at once, or handed to the lane.</summary>
    private void Save()
    {
        if (InBackground)
        {
            if (_unsavedGhosts.Count == 0 && !_recordsDirty) return;
            var write = new LaneWrite
            {
                Ghosts = _unsavedGhosts.ToList(),
                Records = _recordsDirty ? new Dictionary<string, CourseRecord>(_records, StringComparer.Ordinal) : null,
            };
            _unsavedGhosts.Clear();
            _recordsDirty = false;
            write.Write = SaveLane.Shared.Enqueue(log => WriteOnLane(write, log));
            _writing.Enqueue(write);
            return;
        }
        bool ok = true;
        if (_unsavedGhosts.Count > 0)
        {
            foreach (var (course, replay) in _unsavedGhosts.ToList())
            {
                if (SaveGhost(course, replay)) _unsavedGhosts.Remove(course);
                else ok = false;
            }
        }
        if (_recordsDirty)
        {
            if (FilePath is null || _file.TryWrite(FilePath, RecordsFile.Serialize(_records), _log)) _recordsDirty = false;
            else ok = false;
        }
        _framesUntilRetry = ok ? 0 : RetryDelayFrames;
    }

    /// <summary>One write on the lane's thread: the ghosts, then the records, as <see cref="Save"/> writes them at once.</summary>
    private bool WriteOnLane(LaneWrite write, Log log)
    {
        foreach (var (course, replay) in write.Ghosts)
            if (!SaveGhost(course, replay, log)) write.FailedGhosts.Add(course);
        if (write.Records is { } records && FilePath is not null && !_file.TryWrite(FilePath, RecordsFile.Serialize(records), log)) write.RecordsFailed = true;
        return write.FailedGhosts.Count == 0 && !write.RecordsFailed;
    }

    /// <summary>
    /// The outcome of the lane's writes that are done, oldest first. What failed is written again
    /// later as it is in memory now (the course's ghost and records as they stand, never older ones).
    /// </summary>
    private void TakeOutcomes()
    {
        while (_writing.Count > 0 && _writing.Peek().Write!.Done)
        {
            var write = _writing.Dequeue();
            write.Write!.Report(_log);
            foreach (string course in write.FailedGhosts)
                if (!_unsavedGhosts.ContainsKey(course)) _unsavedGhosts[course] = _ghosts.GetValueOrDefault(course);
            if (write.RecordsFailed) _recordsDirty = true;
            _framesUntilRetry = write.Write.Ok ? 0 : RetryDelayFrames;
        }
    }

    /// <summary>Writes only when something is unsaved; free when nothing is. Spaces out retries after a failure. In the background it does not wait for the disk.</summary>
    public void FlushIfDirty()
    {
        if (_writing.Count > 0) TakeOutcomes();
        if (_unsavedGhosts.Count == 0 && !_recordsDirty) return;
        if (_framesUntilRetry > 0)
        {
            _framesUntilRetry--;
            return;
        }
        Save();
    }

    private void Load(string path)
    {
        AtomicFile.RemoveStaleTemps(path, StaleTempAge, _log, _clock());
        string? problem;
        switch (SaveFiles.Read(path, out byte[] data, out string? error))
        {
            case SaveFileRead.Missing:
                return;
            case SaveFileRead.NotAFile:
                _log.Warn($"{path} is {error}, not a file; it is left alone and best times are not saved there; starting with no best times.");
                return;
            case SaveFileRead.Read:
                if (RecordsFile.TryParse(data, _records, out problem)) return;
                _records.Clear();
                break;
            default:
                problem = error;
                break;
        }
        _log.Warn($"{path} is broken ({problem}); {KeepAside(path)}; starting with no best times.");
    }

    private bool SaveGhost(string course, ReplayData? replay) => SaveGhost(course, replay, _log);

    private bool SaveGhost(string course, ReplayData? replay, Log log)
    {
        string? path = GhostPath(course);
        if (path is null) return true;
        if (replay is null)
        {
            // The new best came without a recording: the old ghost is no longer the best run.
            try
            {
                if (RegularFile.KindOf(path, followLinks: false) is FileKind.Regular or FileKind.SymbolicLink) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"Could not remove the old ghost {path}: {e.Message}");
            }
            return true;
        }
        try
        {
            Directory.CreateDirectory(GhostFolder!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write below fails and says why.
        }
        return _ghostFile.TryWrite(path, replay.ToArray(), log);
    }

    private ReplayData? LoadGhost(string course)
    {
        string? path = GhostPath(course);
        if (path is null) return null;
        SaveLane.Shared.WaitIdle();
        AtomicFile.RemoveStaleTemps(path, StaleTempAge, _log, _clock());
        var read = RegularFile.Read(path, ReplayData.MaxBytes);
        string? problem = read.Problem($"the {ReplayData.MaxBytes} a recording may have");
        switch (read.Status)
        {
            case RegularFileStatus.Missing:
                return null;
            case RegularFileStatus.NotAFile:
                _log.Warn($"{path} is {RegularFile.Describe(read.Kind)}, not a file; it is left alone; course {course} has no ghost.");
                return null;
            case RegularFileStatus.Unreadable:
                _log.Warn($"Could not read the ghost {path}: {problem}");
                return null;
            case RegularFileStatus.Read:
                try
                {
                    using var stream = new MemoryStream(read.Data, writable: false);
                    var replay = ReplayData.Read(stream);
                    if (stream.Position == stream.Length) return replay;
                    problem = $"{stream.Length - stream.Position} bytes follow the recording";
                }
                catch (ReplayFormatException e)
                {
                    problem = e.Message;
                }
                break;
        }
        _log.Warn($"{path} is broken ({problem}); {KeepAside(path)}; course {course} has no ghost.");
        return null;
    }

    private string KeepAside(string path)
    {
        string? aside = SaveFiles.KeepAside(path, _clock(), out string? failure);
        return aside is not null ? $"kept it aside as {aside}" : $"could not keep it aside ({failure})";
    }

    private static DateTime WholeSeconds(DateTime now)
    {
        var utc = now.Kind == DateTimeKind.Local ? now.ToUniversalTime() : now;
        return new DateTime(utc.Ticks - utc.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
    }

    /// <summary>Scene names such as "7" or "Free": letters, digits, '-' and '_', up to 64.</summary>
    private static bool FitsFileName(string course)
    {
        if (course.Length is 0 or > 64) return false;
        foreach (char c in course)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }
}
