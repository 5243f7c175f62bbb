using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Torvik.Platform.Services;

/// <summary>
/// The player's saved integers (best times, unlocked levels, counters) by string key; 0 when absent.
/// Kept in memory and written as <c>prefs.json</c> (one JSON object, keys sorted) through <see cref="AtomicFile"/>.
/// The engine calls <see cref="Flush"/> at the end of every frame that wrote, or <see cref="FlushIfDirty"/> every frame.
/// A broken file is moved aside, never overwritten, and the values come back from <c>prefs.json.bak</c>,
/// the last good file this store loaded. A failed save keeps everything in memory and retries later.
/// Single-threaded, like the rest of the frame loop.
/// </summary>
public sealed class PreferencesStore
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
    private Utf8JsonWriter? _json;
    private int _framesUntilRetry;

    /// <param name="folder">Data folder; null keeps everything in memory only.</param>
    public PreferencesStore(string? folder, Log log) : this(folder, log, null) { }

    /// <param name="writer">Disk seam for tests; null uses the real disk.</param>
    public PreferencesStore(string? folder, Log log, IFileWriter? writer)
    {
        _log = log;
        _file = new AtomicFile(writer);
        _backupFile = new AtomicFile(writer) { FailureLevel = LogLevel.Warning };
        if (folder is null) return;
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        BackupPath = FilePath + BackupSuffix;
        Load(FilePath, BackupPath);
    }

    /// <summary>Full path of prefs.json, or null for a memory-only store.</summary>
    public string? FilePath { get; }

    /// <summary>Full path of the last-good copy, or null for a memory-only store.</summary>
    public string? BackupPath { get; }

    /// <summary>True when memory holds values the file does not have yet.</summary>
    public bool IsDirty { get; private set; }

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

    /// <summary>A copy of all values.</summary>
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values, StringComparer.Ordinal);

    /// <summary>Writes the file now. On failure the store stays dirty and the values stay in memory.</summary>
    public void Flush()
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return;
        }
        if (_file.TryWrite(FilePath, Serialize(), _log))
        {
            IsDirty = false;
            _framesUntilRetry = 0;
        }
        else
        {
            _framesUntilRetry = RetryDelayFrames;
        }
    }

    /// <summary>Writes only when something changed; free when nothing did. Spaces out retries after a failure.</summary>
    public void FlushIfDirty()
    {
        if (!IsDirty) return;
        if (_framesUntilRetry > 0)
        {
            _framesUntilRetry--;
            return;
        }
        Flush();
    }

    private ReadOnlySpan<byte> Serialize()
    {
        _sortedKeys.Clear();
        _sortedKeys.AddRange(_values.Keys);
        _sortedKeys.Sort(StringComparer.Ordinal);

        _buffer.ResetWrittenCount();
        if (_json is null) _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        else _json.Reset(_buffer);
        _json.WriteStartObject();
        foreach (string key in _sortedKeys) _json.WriteNumber(key, _values[key]);
        _json.WriteEndObject();
        _json.Flush();
        return _buffer.WrittenSpan;
    }

    private void Load(string path, string backupPath)
    {
        AtomicFile.RemoveStaleTemps(path, StaleTempAge, _log);
        AtomicFile.RemoveStaleTemps(backupPath, StaleTempAge, _log);

        string? problem;
        switch (SaveFiles.Read(path, out byte[] data, out string? error))
        {
            case SaveFileRead.Missing:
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

        string? aside = SaveFiles.KeepAside(path, DateTime.UtcNow, out string? failure);
        string kept = aside is not null ? $"kept it aside as {aside}" : $"could not keep it aside ({failure})";
        string from = RestoreBackup(backupPath);
        _log.Warn($"{path} is broken ({problem}); {kept}; {from}.");
    }

    /// <summary>Keeps the file just loaded as the last good copy, unless the copy is already the same.</summary>
    private void RefreshBackup(string backupPath, byte[] good)
    {
        if (SaveFiles.Read(backupPath, out byte[] old, out _) == SaveFileRead.Read && old.AsSpan().SequenceEqual(good)) return;
        _backupFile.TryWrite(backupPath, good, _log);
    }

    private string RestoreBackup(string backupPath)
    {
        switch (SaveFiles.Read(backupPath, out byte[] data, out string? error))
        {
            case SaveFileRead.Missing:
                return "starting with empty preferences";
            case SaveFileRead.Read:
                if (TryParse(data, _values, out string? problem))
                {
                    IsDirty = _values.Count > 0; // put a good prefs.json back on the next flush
                    return $"restored {_values.Count} value(s) from {backupPath}";
                }
                _values.Clear();
                return $"the backup {backupPath} is broken too ({problem}), starting with empty preferences";
            default:
                return $"the backup {backupPath} could not be read ({error}), starting with empty preferences";
        }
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
}
