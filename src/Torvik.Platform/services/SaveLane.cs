namespace Torvik.Platform.Services;

/// <summary>
/// Saves written on a thread of their own, one after another in the order they were handed in, so
/// the frame that saves (a won run: its ghost, best times and money, each synced to the disk) does
/// not wait for the disk. There is one lane for the process: every store that saves in the
/// background hands its writes here, so they reach the disk in the order the game made them, and a
/// store about to read a file first waits for the lane (<see cref="WaitIdle"/>), so it never reads
/// a file still being written. The thread is a foreground one and ends when nothing is left: the
/// process does not end before the last save is on the disk, and a crash waits for it too.
/// </summary>
public sealed class SaveLane
{
    /// <summary>The process's lane.</summary>
    public static SaveLane Shared { get; } = new();

    /// <summary>How long a process that is going down waits for the saves still on the lane.</summary>
    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(20);

    private readonly object _gate = new();
    private readonly Queue<Write> _queue = new();
    private bool _running;

    private SaveLane()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitIdle(ExitWait);
        AppDomain.CurrentDomain.UnhandledException += (_, _) => WaitIdle(ExitWait);
    }

    /// <summary>One write handed to the lane, and its outcome once done.</summary>
    public sealed class Write
    {
        internal Write(Func<Log, bool> job) => Job = job;

        internal Func<Log, bool> Job { get; }

        /// <summary>What the write had to say (failures); the store hands it on to its own log on the game's thread.</summary>
        public Log Lines { get; } = new(16);

        private volatile bool _done;

        /// <summary>The write has run (its outcome is in <see cref="Ok"/>).</summary>
        public bool Done => _done;

        /// <summary>The write reached the disk.</summary>
        public bool Ok { get; private set; }

        internal void Finish(bool ok)
        {
            Ok = ok;
            _done = true;
        }

        /// <summary>Copies what the write said into <paramref name="log"/> (on the game's thread, once done).</summary>
        public void Report(Log log)
        {
            foreach (var line in Lines.Lines()) log.Write(line.Level, line.Text);
        }
    }

    /// <summary>Nothing is waiting or being written.</summary>
    public bool Idle
    {
        get { lock (_gate) return !_running; }
    }

    /// <summary>
    /// Hands a write to the lane: <paramref name="job"/> runs on the lane's thread after every write
    /// handed in before it, writes what it was given (nothing it reads may change meanwhile) and
    /// returns whether it reached the disk; it logs to the log it is given.
    /// </summary>
    public Write Enqueue(Func<Log, bool> job)
    {
        var write = new Write(job);
        lock (_gate)
        {
            _queue.Enqueue(write);
            if (!_running)
            {
                _running = true;
                new Thread(Drain) { Name = "saves", IsBackground = false }.Start();
            }
        }
        return write;
    }

    /// <summary>Waits until every write handed in so far has run.</summary>
    public void WaitIdle() => WaitIdle(Timeout.InfiniteTimeSpan);

    /// <summary>Waits until every write handed in so far has run, or the time is up; false then.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = timeout == Timeout.InfiniteTimeSpan ? DateTime.MaxValue : DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_running)
            {
                if (timeout == Timeout.InfiniteTimeSpan) Monitor.Wait(_gate);
                else
                {
                    var left = until - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return !_running;
                }
            }
        }
        return true;
    }

    private void Drain()
    {
        while (true)
        {
            Write write;
            lock (_gate)
            {
                if (_queue.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                write = _queue.Dequeue();
            }
            bool ok;
            try { ok = write.Job(write.Lines); }
            catch (Exception e)
            {
                write.Lines.Error($"A save failed: {e.GetType().Name}: {e.Message}");
                ok = false;
            }
            write.Finish(ok);
        }
    }
}
