using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Audio;
using Torvik.Platform.Physics;

namespace Torvik.Game.Sounds;

/// <summary>
/// The sounds of a run's events, beside the bike on its root object: a chime when a checkpoint
/// counts, the finish jingle when the run is won, and a splash (water), a gloop (lava) or a thud
/// (a pit, or the bottom of a drop) when the bike falls into what lies under the track.
/// </summary>
public sealed class RunSounds : Behaviour
{
    public const float CheckpointVolume = 0.8f;
    public const float FinishVolume = 0.9f;
    public const float FallVolume = 1f;

    /// <summary>The controller whose counters tell what happened.</summary>
    public TorvikController bike = null!;

    /// <summary>What lies under the track: "water", "pit", "lava" or "none".</summary>
    public string floor = "water";

    /// <summary>What has been played, for the tests.</summary>
    [NonSerialized] public readonly List<string> played = new();

    [NonSerialized] private int _checkpoints;
    [NonSerialized] private bool _finished;
    [NonSerialized] private bool _fell;
    // One source for each kind of sound, made as the course starts and put where the bike is each
    // time it plays: a sound in a riding frame makes no object.
    [NonSerialized] private readonly Dictionary<string, AudioSource> _sources = new();

    protected override void Start()
    {
        _checkpoints = bike.gecilenpointSayisi;
        // The clips are made now, as the course starts, so passing the first checkpoint makes none.
        _ = SoundSynth.Checkpoint();
        _ = SoundSynth.Win();
        _ = floor == "water" || floor == "lava" ? SoundSynth.Splash() : SoundSynth.PitThud();
        played.Capacity = Math.Max(played.Capacity, bike.pointSayisi + 2);
        Source("checkpoint");
        Source("finish");
        Source(floor switch { "water" => "splash", "lava" => "lava", _ => "thud" });
    }

    private AudioSource Source(string what)
    {
        if (_sources.TryGetValue(what, out var source) && IsAlive(source)) return source;
        source = new GameObject(world, "Sound " + what).AddComponent<AudioSource>();
        _sources[what] = source;
        return source;
    }

    protected override void LateUpdate()
    {
        int passed = bike.gecilenpointSayisi;
        if (!_finished && bike.kazandi && !bike.oyunaktif)
        {
            _finished = true;
            _checkpoints = passed;
            Play("finish", SoundSynth.Win(), FinishVolume);
            return;
        }
        if (passed > _checkpoints)
        {
            _checkpoints = passed;
            if (!_finished) Play("checkpoint", SoundSynth.Checkpoint(), CheckpointVolume);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_fell || other.gameObject.tag != Tags.KillVolume) return;
        _fell = true;
        switch (floor)
        {
            case "water": Play("splash", SoundSynth.Splash(), FallVolume); break;
            case "lava": Play("lava", SoundSynth.Splash(), FallVolume, pitch: 0.6f); break;
            default: Play("thud", SoundSynth.PitThud(), FallVolume); break;
        }
    }

    /// <summary>A one-shot placed where the bike is, so it pans with the camera like the crash does.</summary>
    private void Play(string what, AudioClip clip, float volume, float pitch = 1f)
    {
        played.Add(what);
        var source = Source(what);
        source.transform.position = transform.position;
        source.clip = clip;
        source.volume = volume;
        source.pitch = pitch;
        source.minDistance = 5f;
        source.spatialBlend = 0.5f;
        source.Play();
    }
}
