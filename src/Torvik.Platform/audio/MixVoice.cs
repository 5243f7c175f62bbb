namespace Torvik.Platform.Audio;

/// <summary>
/// One clip being played. The game-side position moves with the clock (what isPlaying and time
/// report); the render cursor moves with the samples mixed, following the position closely.
/// </summary>
internal sealed class MixVoice
{
    public VoiceState state;
    public AudioClip? clip;

    /// <summary>The source whose settings place the sound; null for a 2D interface sound.</summary>
    public AudioSource? owner;

    public bool loop;
    public float volumeScale = 1f;

    /// <summary>The volume a sound without a source answers to (a source's own bus counts for its voices).</summary>
    public AudioBus bus;

    /// <summary>Game-side playback position in clip seconds.</summary>
    public double position;

    /// <summary>The frame the voice started in; that frame's time does not count toward it.</summary>
    public int startFrame;

    /// <summary>Render position in clip samples.</summary>
    public double cursor;

    /// <summary>Clip samples per output frame in the last mixed buffer.</summary>
    public double lastStep;

    /// <summary>Channel gains at the end of the last mixed buffer; the next buffer ramps from them.</summary>
    public float gainL, gainR;

    /// <summary>Not yet mixed.</summary>
    public bool fresh;

    /// <summary>The position was set by hand: the render jumps to it on the next mix.</summary>
    public bool resync;

    public bool audible => !fresh && (gainL != 0f || gainR != 0f);

    public void Start(AudioClip clip, AudioSource? owner, bool loop, float volumeScale, int frame, AudioBus bus = AudioBus.Effects)
    {
        state = VoiceState.Playing;
        this.bus = bus;
        this.clip = clip;
        this.owner = owner;
        this.loop = loop;
        this.volumeScale = volumeScale;
        position = 0;
        startFrame = frame;
        cursor = 0;
        lastStep = 0;
        gainL = gainR = 0f;
        fresh = true;
        resync = false;
    }

    /// <summary>Takes over another voice's render so it can fade out or play out on its own.</summary>
    public void CopyRenderFrom(MixVoice other, VoiceState newState)
    {
        state = newState;
        clip = other.clip;
        owner = null;
        loop = other.loop;
        volumeScale = other.volumeScale;
        bus = other.owner?.bus ?? other.bus;
        position = other.position;
        startFrame = other.startFrame;
        cursor = other.cursor;
        lastStep = other.lastStep;
        gainL = other.gainL;
        gainR = other.gainR;
        fresh = false;
        resync = false;
    }

    public void Clear()
    {
        state = VoiceState.Free;
        clip = null;
        owner = null;
    }
}
