using Torvik.Platform.Services;

namespace Torvik.Desktop.Window;

/// <summary>
/// Writes the log's lines to torvik.log in the data folder, each as it comes (a crash keeps what
/// was written). The previous session's file is kept as torvik.old.log.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "torvik.log";
    public const string OldFileName = "torvik.old.log";

    private readonly StreamWriter? _writer;

    public LogFile(string dataDir, Log log)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path)) File.Move(path, Path.Combine(dataDir, OldFileName), overwrite: true);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Could not open the log file {path}: {e.Message}");
            return;
        }
        log.AddSink(Write);
    }

    private void Write(LogLine line)
    {
        if (_writer == null) return;
        lock (_writer) _writer.WriteLine($"{DateTime.Now:HH:mm:ss} [{line.Frame}] {line.Level}: {line.Text}");
    }

    public void Dispose()
    {
        if (_writer == null) return;
        lock (_writer) _writer.Dispose();
    }
}
