using Torvik.Game.Courses;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Platform;

namespace Torvik.Desktop.Runs;

/// <summary>
/// --record: keeps the input of the session's first course run (the first scene that builds a bike),
/// from the first frame after its scene was built until the scene changes, then writes it to the file.
/// The host calls <see cref="BeforeFrame"/> before each frame and <see cref="Finish"/> at the end.
/// <para>
/// It runs in the capture stage, before every other system ends the frame: a frame in which the
/// game pauses has run and is kept, paused frames are not.
/// The recording keeps the game time its course was built at, so a run reached through the menu
/// replays as exactly as one started with --scene: the replay's moving hazards start where these did.
/// </para>
/// </summary>
internal sealed class RunRecording : IFrameSystem
{
    private readonly GameWorld _world;
    private readonly FrameTimeMode _mode;
    private readonly string _path;
    private UInt128 _randomBeforeBuild;
    private InputRecorder? _recorder;
    private bool _over;
    private bool _written;
    private Action<string>? _began;

    private RunRecording(GameWorld world, FrameTimeMode mode, string path)
    {
        _world = world;
        _mode = mode;
        _path = path;
        _randomBeforeBuild = world.Random.GetState();
    }

    /// <param name="began">Told when the recording begins (the host says so on the console).</param>
    public static RunRecording Install(GameWorld world, FrameTimeMode mode, string path, Action<string>? began = null)
    {
        var r = new RunRecording(world, mode, path) { _began = began };
        world.AddSystem(r, FrameStage.Capture);
        world.Scenes.SceneLoaded += r.SceneLoaded;
        return r;
    }

    /// <summary>The recording, once the first course run has begun.</summary>
    public ReplayData? Data => _recorder?.Data;

    private bool Recording => _recorder != null && !_over;

    void IFrameSystem.LateFrame(bool paused)
    {
        if (Recording && !paused) _recorder!.Capture(_world);
    }

    void IFrameSystem.SceneCleared()
    {
        if (_recorder != null && !_over)
        {
            _over = true;
            Finish();
        }
        _randomBeforeBuild = _world.Random.GetState();
    }

    private void SceneLoaded(Scene scene)
    {
        if (_recorder != null || _world.FindFirst<TorvikController>() == null) return;
        // The header keeps the random state the scene was built from: a replay starts there.
        var now = _world.Random.GetState();
        _world.Random.SetState(_randomBeforeBuild);
        _recorder = new InputRecorder(_world, scene.name, frameTimeMode: _mode, courseHash: CourseHash(scene.name));
        _world.Random.SetState(now);
        _began?.Invoke($"recording course {scene.name} to {_path}; it is written when the run's scene is left or the game ends, Ctrl+C included.");
    }

    /// <summary>
    /// Stops recording and writes the file (once). False when it could not be written (logged as an
    /// error); with no course run there is nothing to write, which is logged as a warning.
    /// </summary>
    public bool Finish()
    {
        _over = true;
        if (_written) return true;
        if (_recorder == null)
        {
            _world.Log.Warn($"Nothing was recorded to {_path}: no course was played.");
            _written = true;
            return true;
        }
        _written = RecordingFile.Write(_path, _recorder.Data, _world.Log);
        if (_written) _world.Log.Info($"Recorded {_recorder.Data.FrameCount} frames of course {_recorder.Data.SceneName} to {_path}.");
        return _written;
    }

    /// <summary>The course file's hash, so a replay can tell when it is played on another version of the file.</summary>
    internal static ulong? CourseHash(string scene)
    {
        return CourseLibrary.FileHash(scene);
    }
}
