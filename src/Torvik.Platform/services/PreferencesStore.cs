using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Torvik.Platform.Services;

/// <summary>
/// The player's saved integers (best times, unlocked levels, counters) by string key; 0 when absent.
/// Kept in memory and written as <c>prefs.json</c> (one JSON object, keys sorted) through <see cref="AtomicFile"/>.
/// The engine calls <see cref="Flush"/> at the end of every frame that wrote, or <see cref="FlushIfDirty"/> every frame.
/// A broken or missing file is moved aside (when broken), never overwritten, and the values come
/// back from <c>prefs.json.bak</c>, the last good file this store loaded. A FIFO, device or folder
/// in place of the file is left alone and nothing is saved there. A failed save keeps everything in memory and retries later.
/// With <see cref="InBackground"/> the file is written on the <see cref="SaveLane"/> (the values as
/// they were when handed over), so the frame that saved does not wait for the disk; <see cref="Flush"/>
/// still returns only once the file is written.
/// Single-threaded, like the rest of the frame loop.
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    public const string FileName = "prefs.json";
    public const string BackupSuffix = ".bak";

    /// <summary>Leftover temporary files younger than this may belong to another running copy of the game.</summary>
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(10);

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly AtomicFile _file;
    private readonly AtomicFile _backupFile;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly List<string> _sortedKeys = new();
    private readonly Func<DateTime> _clock;
    private Utf8JsonWriter? _json;
    private int _framesUntilRetry;
    private Dictionary<string, int>? _beforeTrial;
    private bool _dirtyBeforeTrial;
    private bool _dirty;
    /// <summary>Writes handed to the lane whose outcome has not been taken yet, oldest first.</summary>
    private readonly Queue<SaveLane.Write> _writing = new();

    /// <param name="folder">Data folder; null keeps everything in memory only.</param>
    public PreferencesStore(string? folder, Log log) : this(folder, log, null) { }

    /// <param name="writer">Disk seam for tests; null uses the real disk.</param>
    /// <param name="clock">UTC now, for naming broken files kept aside and ageing leftovers; the host's clock, the system's when null.</param>
    public PreferencesStore(string? folder, Log log, IFileWriter? writer, Func<DateTime>? clock = null)
    {
        _log = log;
        _clock = clock ?? (() => DateTime.UtcNow);
        _file = new AtomicFile(writer);
        _backupFile = new AtomicFile(writer) { FailureLevel = LogLevel.Warning };
        if (folder is null) return;
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        BackupPath = FilePath + BackupSuffix;
        // A store of this folder may still be writing it (a world closed just before this one).
        SaveLane.Shared.WaitIdle();
        Load(FilePath, BackupPath);
    }

    /// <summary>Full path of prefs.json, or null for a memory-only store.</summary>
    public string? FilePath { get; }

    /// <summary>Full path of the last-good copy, or null for a memory-only store.</summary>
    public string? BackupPath { get; }

    /// <summary>True when memory holds values the file does not have yet (a write on the lane not yet done included).</summary>
    public bool IsDirty
    {
        get => _dirty || _writing.Count > 0;
        private set => _dirty = value;
    }

    /// <summary>Saves are written on the <see cref="SaveLane"/>, not in the frame that made them (the game's window).</summary>
    public bool InBackground { get; init; }

    /// <summary>After a failed save, <see cref="FlushIfDirty"/> waits this many calls before trying again.</summary>
    public int RetryDelayFrames { get; set; } = 30;

    public int Count => _values.Count;

    public int GetInt(string key) => _values.TryGetValue(key, out int value) ? value : 0;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Stores a value. Writing the value a key already has changes nothing and does not dirty the store.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot == value) return;
        slot = value;
        IsDirty = true;
    }

    /// <summary>True while a trial is on (see <see cref="BeginTrial"/>).</summary>
    public bool InTrial => _beforeTrial is not null;

    /// <summary>
    /// Starts a trial: a run that is not the player's own (a course played from another file, a
    /// replay). What waits to be saved is saved first; from then on values change in memory as
    /// usual, so the run plays as any other, but nothing reaches the file until
    /// <see cref="EndTrial"/> puts back the values from before. False (and nothing changes) when a
    /// trial is already on.
    /// </summary>
    public bool BeginTrial()
    {
        if (InTrial) return false;
        if (_dirty) Save(force: true);
        _beforeTrial = new Dictionary<string, int>(_values, StringComparer.Ordinal);
        _dirtyBeforeTrial = IsDirty;
        return true;
    }

    /// <summary>Ends the trial: the values are those from before it, and what the trial changed is gone.</summary>
    public void EndTrial()
    {
        if (_beforeTrial is not { } before) return;
        _values.Clear();
        foreach (var (key, value) in before) _values[key] = value;
        IsDirty = _dirtyBeforeTrial;
        _beforeTrial = null;
    }

    /// <summary>A copy of all values.</summary>
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values, StringComparer.Ordinal);

    /// <summary>
    /// Writes the file now (not during a trial) and returns once it is written. On failure the
    /// store stays dirty and the values stay in memory.
    /// </summary>
    public void Flush()
    {
        Save(force: true);
        WaitSaved();
    }

    /// <summary>Writes only when something changed; free when nothing did. Spaces out retries after a failure. In the background it does not wait for the disk.</summary>
    public void FlushIfDirty()
    {
        if (_writing.Count > 0) TakeOutcomes();
        if (!_dirty) return;
        if (_framesUntilRetry > 0)
        {
            _framesUntilRetry--;
            return;
        }
        Save(force: false);
    }

    /// <summary>Waits for the writes handed to the lane and takes their outcome (a failed one leaves the store dirty).</summary>
    public void WaitSaved()
    {
        if (_writing.Count == 0) return;
        SaveLane.Shared.WaitIdle();
        TakeOutcomes();
    }

    /// <summary>Writes what changed: at once, or handed to the lane (a copy of the file's bytes as they are now).</summary>
    private void Save(bool force)
    {
        if (InTrial || (!force && !_dirty)) return;
        if (FilePath is null)
        {
            IsDirty = false;
            return;
        }
        if (InBackground)
        {
            // The values as they are now, written out on the lane (which alone uses the writer then).
            var values = new Dictionary<string, int>(_values, StringComparer.Ordinal);
            string path = FilePath;
            IsDirty = false;
            _writing.Enqueue(SaveLane.Shared.Enqueue(log => _file.TryWrite(path, Serialize(values), log)));
            return;
        }
        if (_file.TryWrite(FilePath, Serialize(_values), _log))
        {
            IsDirty = false;
            _framesUntilRetry = 0;
        }
        else
        {
            _framesUntilRetry = RetryDelayFrames;
        }
    }

    /// <summary>The outcome of the lane's writes that are done, oldest first: a failure is written again later, unless a later write (with newer values) is on its way.</summary>
    private void TakeOutcomes()
    {
        while (_writing.Count > 0 && _writing.Peek().Done)
        {
            var write = _writing.Dequeue();
            write.Report(_log);
            if (write.Ok)
            {
                _framesUntilRetry = 0;
            }
            else if (_writing.Count == 0)
            {
                IsDirty = true;
                _framesUntilRetry = RetryDelayFrames;
            }
        }
    }

    private ReadOnlySpan<byte> Serialize(Dictionary<string, int> values)
    {
        _sortedKeys.Clear();
        _sortedKeys.AddRange(values.Keys);
        _sortedKeys.Sort(StringComparer.Ordinal);

        _buffer.ResetWrittenCount();
        if (_json is null) _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        else _json.Reset(_buffer);
        _json.WriteStartObject();
        foreach (string key in _sortedKeys) _json.WriteNumber(key, values[key]);
        _json.WriteEndObject();
        _json.Flush();
        return _buffer.WrittenSpan;
    }

    private void Load(string path, string backupPath)
    {
        AtomicFile.RemoveStaleTemps(path, StaleTempAge, _log, _clock());
        AtomicFile.RemoveStaleTemps(backupPath, StaleTempAge, _log, _clock());

        string? problem;
        switch (SaveFiles.Read(path, out byte[] data, out string? error))
        {
            case SaveFileRead.Missing:
                // Gone (deleted, or lost with a folder copied by hand): the last good copy is the player's progress.
                if (RestoreBackup(backupPath, out string restored)) _log.Warn($"{path} is missing; {restored}.");
                else if (SaveFiles.Read(backupPath, out _, out _) != SaveFileRead.Missing) _log.Warn($"{path} is missing and {restored}.");
                return;
            case SaveFileRead.NotAFile:
                RestoreBackup(backupPath, out string from);
                _log.Warn($"{path} is {error}, not a file; it is left alone and progress is not saved there; {from}.");
                return;
            case SaveFileRead.Read:
                if (TryParse(data, _values, out problem))
                {
                    RefreshBackup(backupPath, data);
                    return;
                }
                _values.Clear();
                break;
            default:
                problem = error;
                break;
        }

        string kept = KeepAside(path);
        RestoreBackup(backupPath, out string source);
        _log.Warn($"{path} is broken ({problem}); {kept}; {source}.");
    }

    /// <summary>
    /// Keeps the file just loaded as the last good copy, unless the copy is already the same. A
    /// copy that holds keys the loaded file lacks (the game never deletes a key, so the file did not
    /// grow out of it: a fresh start, or a file put back from elsewhere) is kept aside first.
    /// </summary>
    private void RefreshBackup(string backupPath, byte[] good)
    {
        switch (SaveFiles.Read(backupPath, out byte[] old, out string? error))
        {
            case SaveFileRead.Read:
                if (old.AsSpan().SequenceEqual(good)) return;
                var oldValues = new Dictionary<string, int>(StringComparer.Ordinal);
                if (TryParse(old, oldValues, out _))
                {
                    int lacking = oldValues.Keys.Count(k => !_values.ContainsKey(k));
                    if (lacking > 0)
                    {
                        string? aside = SaveFiles.KeepAside(backupPath, _clock(), out string? failure, "older");
                        if (aside is null)
                        {
                            _log.Warn($"{backupPath} holds {lacking} value(s) that {FileName} does not and could not be kept aside ({failure}); it is left as it is.");
                            return;
                        }
                        _log.Warn($"{backupPath} holds {lacking} value(s) that {FileName} does not; kept it aside as {aside}.");
                    }
                }
                break;
            case SaveFileRead.NotAFile:
                _log.Warn($"{backupPath} is {error}, not a file; it is left alone and no last good copy is kept.");
                return;
        }
        _backupFile.TryWrite(backupPath, good, _log);
    }

    /// <summary>Fills the store from the last good copy; false (with why in <paramref name="outcome"/>) when it has nothing to give.</summary>
    private bool RestoreBackup(string backupPath, out string outcome)
    {
        switch (SaveFiles.Read(backupPath, out byte[] data, out string? error))
        {
            case SaveFileRead.Missing:
                outcome = "starting with empty preferences";
                return false;
            case SaveFileRead.Read:
                if (TryParse(data, _values, out string? problem))
                {
                    IsDirty = _values.Count > 0; // put a good prefs.json back on the next flush
                    outcome = $"restored {_values.Count} value(s) from {backupPath}";
                    return true;
                }
                _values.Clear();
                outcome = $"the backup {backupPath} is broken too ({problem}), {KeepAside(backupPath)}, starting with empty preferences";
                return false;
            case SaveFileRead.NotAFile:
                outcome = $"the backup {backupPath} is {error}, not a file, starting with empty preferences";
                return false;
            default:
                outcome = $"the backup {backupPath} could not be read ({error}), starting with empty preferences";
                return false;
        }
    }

    private string KeepAside(string path)
    {
        string? aside = SaveFiles.KeepAside(path, _clock(), out string? failure);
        return aside is not null ? $"kept it aside as {aside}" : $"could not keep it aside ({failure})";
    }

    /// <summary>Reads one JSON object of integers. Anything else (other value types, fractions, trailing data) is a broken file.</summary>
    internal static bool TryParse(ReadOnlySpan<byte> json, Dictionary<string, int> into, out string? problem)
    {
        problem = null;
        var reader = new Utf8JsonReader(SaveFiles.WithoutBom(json), new JsonReaderOptions { MaxDepth = 4 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problem = "not a JSON object";
                return false;
            }
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    // The reader throws on anything but whitespace after the object.
                    while (reader.Read()) { }
                    return true;
                }
                string key = reader.GetString() ?? "";
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                {
                    problem = $"the value of \"{key}\" is not a whole number in the int range";
                    return false;
                }
                into[key] = value;
            }
            problem = "the file ends early";
            return false;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Lets go of the JSON writer kept between saves. The store still works: a later save makes a new writer.</summary>
    public void Dispose()
    {
        _json?.Dispose();
        _json = null;
    }
}
