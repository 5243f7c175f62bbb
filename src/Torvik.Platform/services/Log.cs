namespace Torvik.Platform.Services;

/// <summary>
/// The game's log: plain lines kept in a ring buffer (for tests and the in-game console)
/// and handed to any sinks (console, file). Per-frame diagnostics use <see cref="Debug"/>.
/// </summary>
public sealed class Log
{
    private readonly LogLine[] _ring;
    private int _next;
    private int _count;
    private readonly List<Action<LogLine>> _sinks = new();

    public Log(int capacity = 4096)
    {
        _ring = new LogLine[Math.Max(16, capacity)];
    }

    /// <summary>Frame number stamped on new lines; the host keeps it current.</summary>
    public long Frame { get; set; }

    /// <summary>Lowest level handed to the sinks. The ring buffer keeps everything.</summary>
    public LogLevel SinkLevel { get; set; } = LogLevel.Info;

    /// <summary>Set false to skip recording debug lines entirely (a hot-path saving in benchmarks).</summary>
    public bool KeepDebug { get; set; } = true;

    public int Count => _count;

    public void AddSink(Action<LogLine> sink) => _sinks.Add(sink);

    public void Debug(string text) { if (KeepDebug) Write(LogLevel.Debug, text); }
    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warn(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, Frame, text);
        _ring[_next] = line;
        _next = (_next + 1) % _ring.Length;
        if (_count < _ring.Length) _count++;
        if (level < SinkLevel) return;
        foreach (var sink in _sinks)
        {
            try { sink(line); }
            catch { /* a broken sink must not take the game down */ }
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines()
    {
        var result = new LogLine[_count];
        int start = (_next - _count + _ring.Length) % _ring.Length;
        for (int i = 0; i < _count; i++) result[i] = _ring[(start + i) % _ring.Length];
        return result;
    }

    /// <summary>Texts of the kept lines at or above a level, oldest first.</summary>
    public List<string> Texts(LogLevel atLeast = LogLevel.Debug)
    {
        var list = new List<string>();
        foreach (var l in Lines()) if (l.Level >= atLeast) list.Add(l.Text);
        return list;
    }

    public void Clear() { _next = 0; _count = 0; }
}
