using System.Text;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Window;

/// <summary>
/// Writes the log's lines to torvik.log, each as it comes (a crash keeps what was written),
/// starting with the lines logged before the file was opened. The previous session's file is
/// kept as torvik.old.log. The file is capped: when the next line would pass
/// <see cref="Cap"/> bytes it becomes torvik.old.log and a new torvik.log goes on, so the two
/// together never hold much more than twice the cap. Lines longer than <see cref="MaxLineChars"/>
/// are cut.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "torvik.log";
    public const string OldFileName = "torvik.old.log";
    public const long DefaultCap = 2L << 20;
    public const int MaxLineChars = 2000;

    private readonly string _path, _oldPath;
    private readonly object _gate = new();
    private StreamWriter? _writer;
    private long _written;

    public LogFile(string folder, Log log, long cap = DefaultCap)
    {
        Cap = Math.Max(1024, cap);
        _path = Path.Combine(folder, FileName);
        _oldPath = Path.Combine(folder, OldFileName);
        try
        {
            if (File.Exists(_path)) File.Move(_path, _oldPath, overwrite: true);
            _writer = Open(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Could not open the log file {_path}: {e.Message}");
            return;
        }
        foreach (var line in log.Lines()) if (line.Level >= log.SinkLevel) Write(line);
        log.AddSink(Write);
    }

    /// <summary>Full path of torvik.log.</summary>
    public string FilePath => _path;

    /// <summary>Bytes one file may hold before it is rotated.</summary>
    public long Cap { get; }

    private void Write(LogLine line)
    {
        string text = line.Text.Length <= MaxLineChars ? line.Text : line.Text[..MaxLineChars] + " [cut]";
        string entry = $"{DateTime.Now:HH:mm:ss} [{line.Frame}] {line.Level}: {text}";
        lock (_gate)
        {
            if (_writer == null) return;
            long bytes = Encoding.UTF8.GetByteCount(entry) + 1;
            if (_written > 0 && _written + bytes > Cap && !Rotate()) return;
            _writer.WriteLine(entry);
            _written += bytes;
        }
    }

    /// <summary>The full file becomes torvik.old.log; a new one starts. False (and no more logging to disk) when that fails.</summary>
    private bool Rotate()
    {
        try
        {
            _writer!.Dispose();
            _writer = null;
            File.Move(_path, _oldPath, overwrite: true);
            _writer = Open(_path);
            _written = 0;
            string note = $"{DateTime.Now:HH:mm:ss} The log reached {Cap} bytes; the lines before this are in {OldFileName}.";
            _writer.WriteLine(note);
            _written = Encoding.UTF8.GetByteCount(note) + 1;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer?.Dispose();
            _writer = null;
            return false;
        }
    }

    private static StreamWriter Open(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
