using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Torvik.Platform.Services;
using RL = Raylib_cs;

namespace Torvik.Desktop.Window;

/// <summary>
/// Sends raylib's own messages (window, OpenGL, textures, files, audio device) into the game's
/// log at the matching level, prefixed "raylib: ", instead of raylib printing them on stdout.
/// raylib hands over a printf format and its va_list; Raylib-cs's <see cref="RL.Logging"/> formats
/// them. A message from another thread (the audio device's) waits in a queue for <see cref="Flush"/>
/// on the main thread, since the log is not made for two threads.
/// </summary>
internal static unsafe class RaylibLog
{
    private const string Prefix = "raylib: ";

    private static Log? _log;
    private static int _mainThread;
    private static volatile bool _held;
    private static readonly ConcurrentQueue<(LogLevel Level, string Text)> Waiting = new();

    /// <summary>From now on raylib writes to <paramref name="log"/>: information and up (the log's sinks pick what they show).</summary>
    public static void Install(Log log)
    {
        _log = log;
        _mainThread = Environment.CurrentManagedThreadId;
        RL.Raylib.SetTraceLogCallback(&Write);
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Info);
    }

    /// <summary>
    /// Until <see cref="Release"/>, every message waits in the queue, the main thread's too: the
    /// log is being written from another thread meanwhile (the world is built while the window opens).
    /// </summary>
    public static void Hold() => _held = true;

    /// <summary>Ends a <see cref="Hold"/> and writes what waited. Call on the main thread.</summary>
    public static void Release()
    {
        _held = false;
        Flush();
    }

    /// <summary>Writes what other threads sent since the last call. Call on the main thread.</summary>
    public static void Flush()
    {
        var log = _log;
        while (Waiting.TryDequeue(out var line)) log?.Write(line.Level, line.Text);
    }

    /// <summary>The length of a format up to its end or its first five bytes, whichever is shorter: enough for <see cref="Keeps"/>.</summary>
    private static int FormatLength(sbyte* format)
    {
        int n = 0;
        while (n < 5 && format[n] != 0) n++;
        return n;
    }

    /// <summary>The game's level for a raylib level (TraceLogLevel numbers).</summary>
    internal static LogLevel LevelOf(int raylibLevel) => (RL.TraceLogLevel)raylibLevel switch
    {
        RL.TraceLogLevel.Info => LogLevel.Info,
        RL.TraceLogLevel.Warning => LogLevel.Warning,
        RL.TraceLogLevel.Error or RL.TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Debug,
    };

    /// <summary>
    /// Whether a message is kept, judged from its printf format before anything is formatted.
    /// raylib says at Info each time a mesh's buffers go to or leave the graphics memory; the mesh
    /// cache does that as scenery comes into and goes out of view, hundreds of times a course, so
    /// those lines would bury the log and cost a string each in riding frames. They are dropped;
    /// a warning or error about a mesh is kept.
    /// </summary>
    internal static bool Keeps(int level, ReadOnlySpan<byte> format) =>
        (RL.TraceLogLevel)level != RL.TraceLogLevel.Info || !format.StartsWith("VAO: "u8);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            var log = _log;
            if (log == null || format == null) return;
            if (!Keeps(level, new ReadOnlySpan<byte>(format, FormatLength(format)))) return;
            string text = Prefix + RL.Logging.GetLogMessage((nint)format, (nint)args);
            if (Environment.CurrentManagedThreadId == _mainThread && !_held) log.Write(LevelOf(level), text);
            else Waiting.Enqueue((LevelOf(level), text));
        }
        catch (Exception)
        {
            // A message that could not be formatted is dropped.
        }
    }
}
