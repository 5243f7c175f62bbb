namespace Torvik.Platform.Audio;

/// <summary>
/// Plays a clip from its object's place. The world's <see cref="AudioMixer"/> does the work; see
/// there how playback follows game time, pause and distance.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

    [NonSerialized] internal MixVoice? _voice;
    [NonSerialized] private AudioMixer? _mixer;

    /// <summary>Repeat the clip until stopped. May change while playing.</summary>
    public bool loop;

    /// <summary>Which volume of the player's settings it answers to. May change while playing.</summary>
    public AudioBus bus;

    /// <summary>Play when the source starts, and again each time its object is switched back on.</summary>
    public bool playOnAwake;

    /// <summary>The clip to play. Changing it stops what is playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (isPlaying) Stop();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = Unit(value);
    }

    /// <summary>Playback speed, 0..3 (1 is the clip's own rate); 0 holds the sound silent.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
    }

    /// <summary>0 plays the sound flat (2D), 1 places it fully at the object (distance and pan).</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Unit(value);
    }

    /// <summary>Within this distance the sound is at full volume; beyond it the volume falls as 1/distance.</summary>
    public float minDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? MathF.Max(value, 0.01f) : 1f;
    }

    /// <summary>Beyond this distance the volume stops falling.</summary>
    public float maxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? MathF.Max(value, 0.01f) : 500f;
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or, without loop, until the clip's length in game time has passed.</summary>
    public bool isPlaying => _voice != null;

    /// <summary>Playback position in seconds of the clip; 0 when not playing. Setting it seeks.</summary>
    public float time
    {
        get => _voice != null ? (float)_voice.position : 0f;
        set => _mixer?.Seek(this, value);
    }

    /// <summary>Plays the clip from its beginning, restarting it when already playing.</summary>
    public void Play() => _mixer?.Play(this);

    /// <summary>Stops the clip and this source's one-shots; nothing happens when it is silent.</summary>
    public void Stop()
    {
        if (_mixer != null && (_voice != null || _mixer.voiceCount > 0)) _mixer.Stop(this);
    }

    /// <summary>Plays another clip once from this source, over whatever it is playing.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        _mixer?.PlayOneShot(this, oneShot, volumeScale);
    }

    protected internal override void OnAttached()
    {
        _mixer = AudioMixer.Of(world);
        _mixer.Register(this);
    }

    protected internal override void OnDetached()
    {
        Stop();
        _mixer?.Unregister(this);
    }

    protected internal override void Start()
    {
        if (playOnAwake && !isPlaying) Play();
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) Stop();
        else if (playOnAwake && _started && !isPlaying) Play();
    }

    private static float Unit(float x) => float.IsFinite(x) ? Math.Clamp(x, 0f, 1f) : 0f;
}
