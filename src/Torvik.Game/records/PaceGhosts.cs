using Torvik.Game.Courses;
using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Services;

namespace Torvik.Game.Records;

/// <summary>A ghost that shows a pace to race rather than the player's own best.</summary>
public enum PaceKind
{
    /// <summary>The autopilot's ride of the course.</summary>
    Autopilot,

    /// <summary>A ride of the human rider (a person's limits: keys, reaction time, misjudgement) that makes gold.</summary>
    Gold,
}

/// <summary>
/// The pace ghosts' rides: ridden headless the first time a course's is asked for, on bike 1 with
/// the on-screen steering, from game time 0, and kept in <c>pace/&lt;course&gt;-&lt;kind&gt;.replay</c> in
/// the data folder with the hash of the course file they were ridden on. A kept ride is used while
/// the course file is unchanged; once the file changes it is ridden again.
/// <para>
/// Riding takes a moment (the gold pace may take several tries of the rider), so the game asks
/// with <see cref="Request"/>, which rides on a worker thread in a world of its own and hands the
/// ride over in <see cref="Poll"/> on the game's thread; <see cref="Ride"/> rides at once.
/// A store with no folder keeps its rides in memory.
/// </para>
/// </summary>
public sealed class PaceGhosts
{
    public const string FolderName = "pace";

    /// <summary>Tries of the human rider (seeds 1, 2, …) before the fastest win stands in for a gold one.</summary>
    public const int GoldTries = 40;

    /// <summary>Longest ride, seconds of game time.</summary>
    public const double MaxSeconds = 300;

    private const float FrameTime = 1f / 60f;

    private readonly Log _log;
    private readonly AtomicFile _file = new();
    private readonly Dictionary<(string, PaceKind), ReplayData> _rides = new();
    private readonly Dictionary<(string, PaceKind), Task<ReplayData?>> _riding = new();
    private readonly HashSet<(string, PaceKind)> _memoryOnly = new();
    /// <summary>Files handed to the disk's lane whose lines have not been logged yet.</summary>
    private readonly List<SaveLane.Write> _writing = new();

    /// <param name="folder">The data folder; null keeps the rides in memory only.</param>
    public PaceGhosts(string? folder, Log log)
    {
        _log = log;
        Folder = folder is null ? null : Path.Combine(Path.GetFullPath(folder), FolderName);
    }

    /// <summary>The world's pace ghosts, made on first use beside its records.</summary>
    public static PaceGhosts Of(GameWorld world)
    {
        var pace = world.Services.Get<PaceGhosts>();
        if (pace != null) return pace;
        string? folder = CourseRecords.Of(world).FilePath is { } records ? Path.GetDirectoryName(records) : null;
        pace = new PaceGhosts(folder, world.Log) { InBackground = world.Prefs.InBackground };
        world.Services.Set(pace);
        return pace;
    }

    /// <summary>The rides' files are written on the <see cref="SaveLane"/>, not in the frame a ride is handed over in (the game's window).</summary>
    public bool InBackground { get; init; }

    /// <summary>Where the rides are kept, or null.</summary>
    public string? Folder { get; }

    /// <summary>Rides ridden by this store (not read from a file), for tests and the log.</summary>
    public int ridden { get; private set; }

    /// <summary>Sets up a world to ride in (the build list); the game's own when null. Tests give their test grounds.</summary>
    public Action<GameWorld>? configure { get; set; }

    /// <summary>Raised on the game's thread when a ride asked for with <see cref="Request"/> is ready.</summary>
    public event Action<string, PaceKind, ReplayData>? Ready;

    public string? PathOf(string course, PaceKind kind) =>
        Folder is null ? null : Path.Combine(Folder, course + "-" + kind.ToString().ToLowerInvariant() + RecordsStore.GhostExtension);

    /// <summary>
    /// The ride, when one for the course file as it is now is at hand (in memory, or in its file
    /// unless <paramref name="onDisk"/> is false: a course played from another file than the game's
    /// own keeps its pace ghosts in memory only).
    /// </summary>
    public ReplayData? Kept(string course, PaceKind kind, bool onDisk = true)
    {
        ulong? hash = CourseLibrary.FileHash(course);
        if (_rides.TryGetValue((course, kind), out var ride) && ride.CourseHash == hash) return ride;
        if (!onDisk) return null;
        ride = ReadFile(course, kind);
        if (ride == null || ride.CourseHash != hash || ride.SceneName != course) return null;
        _rides[(course, kind)] = ride;
        return ride;
    }

    /// <summary>The ride now: kept, or ridden here and kept. Null when the course cannot be ridden to its finish.</summary>
    public ReplayData? Ride(string course, PaceKind kind)
    {
        if (Kept(course, kind) is { } kept) return kept;
        var ride = RideHeadless(course, kind, configure);
        ridden++;
        if (ride != null) Keep(course, kind, ride);
        return ride;
    }

    /// <summary>
    /// The ride when it is at hand; otherwise it starts riding on a worker thread (once) and
    /// returns null: <see cref="Ready"/> follows from <see cref="Poll"/>.
    /// </summary>
    public ReplayData? Request(string course, PaceKind kind, bool onDisk = true)
    {
        if (Kept(course, kind, onDisk) is { } kept) return kept;
        if (!onDisk) _memoryOnly.Add((course, kind));
        if (!_riding.ContainsKey((course, kind)))
        {
            var setup = configure;
            _riding[(course, kind)] = Task.Run(() => RideHeadless(course, kind, setup));
            _log.Info($"Riding the {Name(kind)} ghost of course {course}.");
        }
        return null;
    }

    /// <summary>True while a ride asked for is still being ridden.</summary>
    public bool Riding(string course, PaceKind kind) => _riding.ContainsKey((course, kind));

    /// <summary>On the game's thread, each frame: rides that are done are kept and handed over.</summary>
    public void Poll()
    {
        if (_writing.Count > 0) ReportWrites();
        if (_riding.Count == 0) return;
        foreach (var ((course, kind), task) in _riding.ToList())
        {
            if (!task.IsCompleted) continue;
            _riding.Remove((course, kind));
            ridden++;
            if (task.IsFaulted || task.Result is not { } ride)
            {
                _log.Warn($"The {Name(kind)} ghost of course {course} could not be ridden{(task.Exception is { } e ? ": " + e.InnerException?.Message : ".")}");
                continue;
            }
            Keep(course, kind, ride);
            Ready?.Invoke(course, kind, ride);
        }
    }

    /// <summary>Waits for the rides asked for and their files (tests, and closing down).</summary>
    public void WaitAll()
    {
        // A ride that failed is reported by Poll.
        foreach (var task in _riding.Values.ToList()) ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        Poll();
        // And their files.
        if (_writing.Count == 0) return;
        SaveLane.Shared.WaitIdle();
        ReportWrites();
    }

    public static string Name(PaceKind kind) => kind == PaceKind.Gold ? "gold pace" : "autopilot";

    private void Keep(string course, PaceKind kind, ReplayData ride)
    {
        _rides[(course, kind)] = ride;
        if (_memoryOnly.Remove((course, kind)) || PathOf(course, kind) is not { } path) return;
        if (InBackground) _writing.Add(SaveLane.Shared.Enqueue(log => Write(path, ride, log)));
        else Write(path, ride, _log);
    }

    /// <summary>The lines the lane's writes had to say, once they are done (on the game's thread).</summary>
    private void ReportWrites()
    {
        for (int i = 0; i < _writing.Count; i++)
        {
            if (!_writing[i].Done) continue;
            _writing[i].Report(_log);
            _writing.RemoveAt(i--);
        }
    }

    private bool Write(string path, ReplayData ride, Log log)
    {
        try
        {
            Directory.CreateDirectory(Folder!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write says why.
        }
        return _file.TryWrite(path, ride.ToArray(), log);
    }

    private ReplayData? ReadFile(string course, PaceKind kind)
    {
        if (PathOf(course, kind) is not { } path) return null;
        // A ride of it may still be being written.
        SaveLane.Shared.WaitIdle();
        var read = RegularFile.Read(path, ReplayData.MaxBytes);
        if (read.Status == RegularFileStatus.Missing) return null;
        if (read.Status != RegularFileStatus.Read)
        {
            _log.Warn($"The {Name(kind)} ghost {path} cannot be read ({read.Problem($"the {ReplayData.MaxBytes} a recording may have")}); it is ridden again.");
            return null;
        }
        try
        {
            using var stream = new MemoryStream(read.Data, writable: false);
            var ride = ReplayData.Read(stream);
            if (stream.Position == stream.Length) return ride;
        }
        catch (ReplayFormatException e)
        {
            _log.Warn($"The {Name(kind)} ghost {path} is broken ({e.Message}); it is ridden again.");
        }
        return null;
    }

    /// <summary>
    /// Rides the course in a world of its own and records it, up to its results. The autopilot
    /// rides once; the human rider rides with seeds 1, 2, … until a ride makes gold (the fastest
    /// win of <see cref="GoldTries"/> otherwise). Null when no ride wins.
    /// </summary>
    public static ReplayData? RideHeadless(string course, PaceKind kind, Action<GameWorld>? configure = null)
    {
        if (kind == PaceKind.Autopilot) return RideOnce(course, null, configure, out _);
        var def = CourseLibrary.Load(course);
        ReplayData? fastest = null;
        float best = float.PositiveInfinity;
        for (ulong seed = 1; seed <= GoldTries; seed++)
        {
            var ride = RideOnce(course, seed, configure, out float time);
            if (ride == null) continue;
            if (MedalRules.For(time, def.Gold, def.Silver, def.Bronze) == Medal.Gold) return ride;
            if (time < best)
            {
                best = time;
                fastest = ride;
            }
        }
        return fastest;
    }

    /// <summary>One ride, recorded from the first frame to its results; null when it is not won.</summary>
    private static ReplayData? RideOnce(string course, ulong? riderSeed, Action<GameWorld>? configure, out float time)
    {
        time = 0f;
        var log = new Log(64) { KeepDebug = false };
        var world = new GameWorld(log, new PreferencesStore(null, log));
        world.Services.Set(new ReplayWorldMark());
        if (riderSeed is { } seed) world.Services.Set(new HumanRiderRequest { Seed = seed });
        else world.Services.Set(new AutopilotRequest());
        (configure ?? GameSetup.Configure)(world);
        world.Input.simulateTilt = true;
        world.Prefs.SetInt(SaveKeys.Selected, 1);
        world.Prefs.SetInt(SaveKeys.Tilt, 0);
        world.Prefs.SetInt(SaveKeys.FreeRide, 0);
        world.Scenes.LoadNow(course);
        var bike = world.Scenes.activeScene.name == course ? world.FindFirst<TorvikController>() : null;
        // A scene that put no rider on its bike (not a course built from its file) has no pace to show.
        if (bike == null || (riderSeed == null ? world.FindFirst<Autopilot>() == null : world.FindFirst<HumanRider>() == null)) return null;
        var recorder = new InputRecorder(world, course, frameTimeMode: FrameTimeMode.Fixed, courseHash: CourseLibrary.FileHash(course),
            expectedFrames: (int)(MaxSeconds / FrameTime));
        int frames = (int)Math.Ceiling(MaxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            world.RunFrame(FrameTime);
            if (!recorder.Capture(world)) return null;
            if (bike.finalmenu.activeSelf) break;
        }
        time = bike.zaman;
        return bike.kazandi && bike.finalmenu.activeSelf ? recorder.Data : null;
    }
}
