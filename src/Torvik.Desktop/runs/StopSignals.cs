using System.Runtime.InteropServices;

namespace Torvik.Desktop.Runs;

/// <summary>
/// Ctrl+C, SIGTERM and SIGHUP ask the run to stop instead of killing it: the frame loop ends at
/// the next frame and the program closes as on any other exit, saving the progress and writing
/// the recording. A second signal kills at once, for a run that does not stop.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _signal;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Not on this system: that signal keeps its default.
            }
        }
    }

    /// <summary>True once a stop was asked for.</summary>
    public bool Requested => _signal != 0;

    /// <summary>The exit code of a run stopped by a signal: 128 and the signal's number, as shells report it.</summary>
    public int ExitCode => 128 + _signal;

    private void OnSignal(PosixSignalContext context)
    {
        if (_signal != 0) return; // the second one: let it end the process
        _signal = context.Signal switch
        {
            PosixSignal.SIGHUP => 1,
            PosixSignal.SIGINT => 2,
            _ => 15,
        };
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
