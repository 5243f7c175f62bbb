using System.Text;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Window;

/// <summary>
/// Writes the log's lines to torvik.log, each as it comes (a crash keeps what was written),
/// starting with the lines logged before the file was opened. The previous session's file is
/// kept as torvik.old.log. The file is capped: when the next line would pass
/// <see cref="Cap"/> bytes it becomes torvik.old.log and a new torvik.log goes on, so the two
/// together never hold much more than twice the cap. Lines longer than <see cref="MaxLineChars"/>
/// are cut. A full disk loses lines, never the game: nothing here throws, the close included.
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
        // Only regular files are written or moved: a FIFO or a device at either name is left alone.
        foreach (var file in new[] { _path, _oldPath })
        {
            if (RegularFile.MayReplace(file, out FileKind found)) continue;
            log.Warn($"Could not open the log file {_path}: {file} is {RegularFile.Describe(found)}, not a file; it is left alone.");
            return;
        }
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
            try
            {
                _writer.WriteLine(entry);
                _written += bytes;
            }
            catch (IOException)
            {
                // A full disk: the rest of the session's lines stay in memory (and on the console).
                Close();
            }
        }
    }

    /// <summary>The full file becomes torvik.old.log; a new one starts. False (and no more logging to disk) when that fails.</summary>
    private bool Rotate()
    {
        try
        {
            Close();
            if (!RegularFile.MayReplace(_oldPath, out _)) return false;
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
            Close();
            return false;
        }
    }

    private static StreamWriter Open(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };

    public void Dispose()
    {
        lock (_gate) Close();
    }

    /// <summary>Closes the file; what a full disk refuses to take at the close is lost, never thrown.</summary>
    private void Close()
    {
        var writer = _writer;
        _writer = null;
        if (writer == null) return;
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            try { writer.BaseStream.Dispose(); }
            catch (IOException) { }
        }
    }
}
