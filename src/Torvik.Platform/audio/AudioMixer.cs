using System.Numerics;
using Torvik.Platform.Services;

namespace Torvik.Platform.Audio;

/// <summary>
/// The world's software mixer. It mixes every playing source into interleaved stereo floats for
/// whatever drives the output: the desktop's audio stream, or a test calling <see cref="Mix"/>.
/// <para>
/// Time: a source's playback position moves in game time at the end of each frame, so
/// <see cref="AudioSource.isPlaying"/> and <see cref="AudioSource.time"/> follow the game clock
/// exactly, with or without an output device. <see cref="Mix"/> renders from a per-voice cursor that
/// runs at the sample rate for seamless output and jumps to the game position only when it falls
/// behind by more than <see cref="ResyncSeconds"/> (a stall) or after a seek, with a short crossfade.
/// The time of the frame a sound starts in does not count toward it.
/// </para>
/// <para>
/// Pause: while the game clock stands still (the world is paused, or the time scale is 0) world
/// sounds hold their place, fade out within one mixed buffer, stay silent and resume where they
/// were; isPlaying stays true. Slow motion slows them down with the clock, like a tape.
/// Interface sounds from <see cref="PlayOneShot"/> run on real time, so menu clicks still sound
/// while paused, and they carry on across a scene change; everything else ends with the scene.
/// </para>
/// <para>
/// Placing: gain = volume × (2D part + spatialBlend × rolloff × pan). Rolloff is logarithmic,
/// minDistance / clamp(distance, minDistance, maxDistance). Pan is equal-power on the source's
/// direction in the listener's axes (x right = right channel), scaled so a sound straight ahead
/// or 2D plays at unit gain in both channels. Each sound is then scaled by the master volume
/// times the volume of its bus (effects, ambience or music) from the settings service, and the
/// sum is clipped to −1..1. With no active listener sources play centred and unattenuated.
/// </para>
/// </summary>
public sealed class AudioMixer : IFrameSystem
{
    /// <summary>Most voices at once for one-shots and fade-outs; sources always get one to play.</summary>
    public const int MaxVoices = 64;

    /// <summary>How far (clip seconds) the output may lag the game position before it jumps ahead.</summary>
    public const float ResyncSeconds = 0.25f;

    // Frames run without a mix after which no output is assumed and fade-outs are dropped at once.
    private const int FramesWithoutMixLimit = 3;

    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private readonly GameWorld _world;
    private readonly List<MixVoice> _voices = new(MaxVoices);
    private readonly Stack<MixVoice> _pool = new(MaxVoices);
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly float[] _busGains = new float[3];
    private float _clockRate = 1f;
    private int _framesWithoutMix;

    internal AudioMixer(GameWorld world)
    {
        _world = world;
        for (int i = 0; i < MaxVoices; i++) _pool.Push(new MixVoice());
    }

    /// <summary>The world's mixer (every world has one).</summary>
    public static AudioMixer Of(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<AudioMixer>() ?? throw new MissingReferenceException("the world's audio mixer");
    }

    public GameWorld world => _world;

    /// <summary>The ears the host picked (the current camera's listener); null lets the mixer choose.</summary>
    public AudioListener? listener { get; set; }

    /// <summary>
    /// The listener in use: the host's pick when it is alive and active, else the active,
    /// enabled listener created last, else none.
    /// </summary>
    public AudioListener? activeListener
    {
        get
        {
            var picked = listener;
            if (picked != null && picked.isActiveAndEnabled) return picked;
            for (int i = _listeners.Count - 1; i >= 0; i--)
                if (_listeners[i].isActiveAndEnabled) return _listeners[i];
            return null;
        }
    }

    /// <summary>Every source in the scene, templates included.</summary>
    public IReadOnlyList<AudioSource> sources => _sources;

    /// <summary>Voices in use: playing, fading out or playing out.</summary>
    public int voiceCount => _voices.Count;

    /// <summary>Whether some voice is playing this clip now (a source's or a one-shot).</summary>
    public bool IsPlaying(AudioClip clip)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].state == VoiceState.Playing && ReferenceEquals(_voices[i].clip, clip)) return true;
        return false;
    }

    /// <summary>Master × effects volume from the settings service; 1 without one.</summary>
    public float outputGain => BusGain(AudioBus.Effects);

    /// <summary>Master × the bus's own volume from the world's settings.</summary>
    public float BusGain(AudioBus bus)
    {
        var s = GameSettings.Of(_world);
        double own = bus switch
        {
            AudioBus.Ambience => s.AmbienceVolume,
            AudioBus.Music => s.MusicVolume,
            _ => s.EffectsVolume,
        };
        return (float)(Unit(s.MasterVolume) * Unit(own));
    }

    /// <summary>Plays a 2D sound (interface clicks, the win jingle) on real time, outside any scene.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f, AudioBus bus = AudioBus.Effects)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = Rent(force: false);
        if (v == null) return;
        v.Start(clip, null, loop: false, (float)Unit(volume), _world.Time.frameCount, bus);
        _voices.Add(v);
    }

    /// <summary>
    /// Mixes the next <paramref name="frames"/> stereo frames (left, right interleaved) into
    /// <paramref name="stereoOut"/>, overwriting it. Returns the frames written (limited by the span).
    /// </summary>
    public int Mix(Span<float> stereoOut, int frames, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        frames = Math.Clamp(frames, 0, stereoOut.Length / 2);
        var output = stereoOut[..(frames * 2)];
        output.Clear();
        _framesWithoutMix = 0;
        if (frames == 0) return 0;

        _busGains[(int)AudioBus.Effects] = BusGain(AudioBus.Effects);
        _busGains[(int)AudioBus.Ambience] = BusGain(AudioBus.Ambience);
        _busGains[(int)AudioBus.Music] = BusGain(AudioBus.Music);
        var ears = activeListener?.transform;
        // Voices added while mixing (fade-outs of a jump) are mixed in this buffer too.
        for (int i = 0; i < _voices.Count; i++) RenderVoice(_voices[i], output, frames, sampleRate, ears);
        Compact();

        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
        return frames;
    }

    void IFrameSystem.LateFrame(bool paused)
    {
        var time = _world.Time;
        float real = time.unscaledDeltaTime;
        float game = paused ? 0f : time.deltaTime;
        if (real > 0f) _clockRate = game / real;
        else if (paused) _clockRate = 0f;
        Advance(game, real, time.frameCount);
    }

    void IFrameSystem.SceneCleared()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.owner != null) Release(v);
            else if (v.state == VoiceState.Drain) v.state = VoiceState.Release;
        }
        _sources.Clear();
        _listeners.Clear();
        listener = null;
        Compact();
    }

    // ---- Sources and listeners ----

    internal void Register(AudioSource source) => _sources.Add(source);
    internal void Unregister(AudioSource source) => _sources.Remove(source);
    internal void Register(AudioListener ears) => _listeners.Add(ears);

    internal void Unregister(AudioListener ears)
    {
        _listeners.Remove(ears);
        if (ReferenceEquals(listener, ears)) listener = null;
    }

    internal void Play(AudioSource source)
    {
        var clip = source.clip;
        if (clip == null || !source.isActiveAndEnabled) return;
        if (source._voice != null) Release(source._voice);
        var v = Rent(force: true)!;
        v.Start(clip, source, source.loop, 1f, _world.Time.frameCount, source.bus);
        _voices.Add(v);
        source._voice = v;
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!source.isActiveAndEnabled) return;
        var v = Rent(force: false);
        if (v == null) return;
        v.Start(clip, source, loop: false, (float)Unit(volumeScale), _world.Time.frameCount, source.bus);
        _voices.Add(v);
    }

    /// <summary>Stops a source's clip and its one-shots.</summary>
    internal void Stop(AudioSource source)
    {
        source._voice = null;
        for (int i = 0; i < _voices.Count; i++)
            if (ReferenceEquals(_voices[i].owner, source)) Release(_voices[i]);
    }

    internal void Seek(AudioSource source, float seconds)
    {
        var v = source._voice;
        if (v?.clip == null || !float.IsFinite(seconds)) return;
        double length = Length(v.clip);
        v.position = Math.Clamp(seconds, 0.0, length);
        if (Loops(v) && v.position >= length) v.position = 0;
        v.resync = true;
    }

    // ---- Game-side clock ----

    /// <summary>Moves playing voices on by the frame's time; ends one-shots that ran their length.</summary>
    internal void Advance(double gameDt, double realDt, int frame)
    {
        if (_framesWithoutMix <= FramesWithoutMixLimit) _framesWithoutMix++;
        bool rendering = _framesWithoutMix <= FramesWithoutMixLimit;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.state == VoiceState.Playing) AdvancePlaying(v, gameDt, realDt, frame, rendering);
            else if (!rendering) v.state = VoiceState.Free;
        }
        Compact();
    }

    private void AdvancePlaying(MixVoice v, double gameDt, double realDt, int frame, bool rendering)
    {
        var clip = v.clip!;
        var src = v.owner;
        double dt;
        if (src != null)
        {
            // A source whose object went inactive (or that was switched off) stops, as it would on a device.
            if (!src.isActiveAndEnabled) { src.Stop(); return; }
            dt = gameDt * src.pitch;
        }
        else dt = realDt;
        if (v.startFrame == frame) return;

        v.position += dt;
        double length = Length(clip);
        if (v.position < length) return;
        if (Loops(v))
        {
            v.position = length > 0 ? v.position % length : 0;
            return;
        }

        // Ended in game time. The output may still be a little behind: let it play out.
        if (src != null && ReferenceEquals(src._voice, v)) src._voice = null;
        v.owner = null;
        v.loop = false;
        double left = clip.sampleCount - v.cursor;
        if (!rendering || !v.audible || left <= 0) v.state = VoiceState.Free;
        else v.state = left <= ResyncSeconds * clip.frequency ? VoiceState.Drain : VoiceState.Release;
    }

    // ---- Rendering ----

    private void RenderVoice(MixVoice v, Span<float> output, int frames, int sampleRate, Transform? ears)
    {
        var clip = v.clip;
        if (v.state == VoiceState.Free || clip == null) return;
        int n = clip.sampleCount;
        if (n == 0)
        {
            if (v.state != VoiceState.Playing) v.state = VoiceState.Free;
            return;
        }

        double natural = (double)clip.frequency / sampleRate;
        bool loop = Loops(v);
        float toL, toR;
        double step;
        switch (v.state)
        {
            case VoiceState.Release:
                toL = toR = 0f;
                step = v.lastStep > 0 ? v.lastStep : natural;
                break;
            case VoiceState.Drain:
                toL = v.gainL;
                toR = v.gainR;
                step = v.lastStep > 0 ? v.lastStep : natural;
                break;
            default:
            {
                var src = v.owner;
                double rate;
                if (src != null)
                {
                    rate = src.pitch * _clockRate;
                    if (src.isActiveAndEnabled) Gains(src, ears, out toL, out toR);
                    else toL = toR = 0f;
                }
                else
                {
                    rate = 1;
                    toL = toR = 1f;
                }
                float scale = v.volumeScale * _busGains[(int)(src?.bus ?? v.bus)];
                toL *= scale;
                toR *= scale;

                if (rate <= 0)
                {
                    // The clock stands still: fade out at the natural speed, then hold the place.
                    if (!v.audible) return;
                    toL = toR = 0f;
                    step = natural;
                }
                else
                {
                    step = natural * rate;
                    Follow(v, clip, loop);
                }
                break;
            }
        }

        if (v.fresh)
        {
            // A clip played from its start begins at full level; anywhere else it fades in.
            v.fresh = false;
            if (v.cursor == 0) { v.gainL = toL; v.gainR = toR; }
        }

        if (!loop && v.cursor >= n)
        {
            v.gainL = toL;
            v.gainR = toR;
            if (v.state != VoiceState.Playing) v.state = VoiceState.Free;
            return;
        }

        bool ended = RenderInto(clip.samples, ref v.cursor, loop, step, output, frames, ref v.gainL, ref v.gainR, toL, toR);
        v.lastStep = step;
        if (v.state == VoiceState.Release || (v.state == VoiceState.Drain && ended)) v.state = VoiceState.Free;
    }

    /// <summary>Jumps the render to the game position when it lags too far or after a seek.</summary>
    private void Follow(MixVoice v, AudioClip clip, bool loop)
    {
        int n = clip.sampleCount;
        double expected = v.position * clip.frequency;
        double drift = expected - v.cursor;
        if (loop) drift -= n * Math.Round(drift / n);
        if (!v.resync && drift <= ResyncSeconds * clip.frequency) return;

        v.resync = false;
        if (v.audible)
        {
            var tail = Rent(force: false);
            if (tail != null)
            {
                tail.CopyRenderFrom(v, VoiceState.Release);
                _voices.Add(tail);
            }
        }
        v.cursor = loop ? expected % n : Math.Min(expected, n);
        v.gainL = v.gainR = 0f;
        v.fresh = false;
    }

    /// <summary>
    /// Adds a clip's samples from the cursor with linear resampling, ramping the channel gains from
    /// their last values to the new ones over the buffer. True when a one-shot reached its end.
    /// </summary>
    private static bool RenderInto(float[] s, ref double cursor, bool loop, double step, Span<float> output, int frames,
        ref float gainL, ref float gainR, float toL, float toR)
    {
        int n = s.Length;
        float gl = gainL, gr = gainR;
        float dl = (toL - gl) / frames, dr = (toR - gr) / frames;
        bool ramp = dl != 0f || dr != 0f;
        double c = cursor;
        bool ended = false;
        for (int i = 0; i < frames; i++)
        {
            if (c >= n)
            {
                if (!loop) { ended = true; break; }
                c -= n * Math.Floor(c / n);
            }
            int i0 = (int)c;
            float f = (float)(c - i0);
            float x = s[i0];
            if (f != 0f)
            {
                float next = i0 + 1 < n ? s[i0 + 1] : (loop ? s[0] : 0f);
                x += (next - x) * f;
            }
            if (ramp) { gl += dl; gr += dr; }
            output[2 * i] += x * gl;
            output[2 * i + 1] += x * gr;
            c += step;
        }
        if (loop && c >= n) c -= n * Math.Floor(c / n);
        cursor = c;
        gainL = toL;
        gainR = toR;
        return ended || (!loop && c >= n);
    }

    /// <summary>A source's channel gains before the output volume: 2D part plus the placed part.</summary>
    private static void Gains(AudioSource s, Transform? ears, out float left, out float right)
    {
        float volume = s.volume;
        float blend = s.spatialBlend;
        if (ears == null || blend <= 0f)
        {
            left = right = volume;
            return;
        }
        Vector3 at = s.transform.position;
        float distance = Vector3.Distance(ears.position, at);
        float near = s.minDistance;
        float far = MathF.Max(near, s.maxDistance);
        float rolloff = near / Math.Clamp(distance, near, far);

        Vector3 local = ears.InverseTransformPoint(at);
        float length = local.Length();
        float pan = length > 1e-5f ? Math.Clamp(local.X / length, -1f, 1f) : 0f;
        float angle = (pan + 1f) * (MathF.PI / 4f);
        float placedL = Sqrt2 * MathF.Cos(angle) * rolloff;
        float placedR = Sqrt2 * MathF.Sin(angle) * rolloff;
        left = volume * ((1f - blend) + blend * placedL);
        right = volume * ((1f - blend) + blend * placedR);
    }

    // ---- Voices ----

    private static bool Loops(MixVoice v) => v.owner is { } o && ReferenceEquals(o._voice, v) ? o.loop : v.loop;

    private static double Length(AudioClip clip) => (double)clip.sampleCount / clip.frequency;

    private static double Unit(double x) => double.IsFinite(x) ? Math.Clamp(x, 0.0, 1.0) : 0.0;

    /// <summary>Stops a voice: an audible one fades out over the next buffer, a silent one goes.</summary>
    private void Release(MixVoice v)
    {
        if (v.state != VoiceState.Playing) return;
        v.owner = null;
        v.state = v.audible && _framesWithoutMix <= FramesWithoutMixLimit ? VoiceState.Release : VoiceState.Free;
    }

    private MixVoice? Rent(bool force)
    {
        if (!force && _voices.Count >= MaxVoices) return null;
        return _pool.Count > 0 ? _pool.Pop() : new MixVoice();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _voices.Count; r++)
        {
            var v = _voices[r];
            if (v.state == VoiceState.Free)
            {
                v.Clear();
                _pool.Push(v);
            }
            else _voices[w++] = v;
        }
        if (w < _voices.Count) _voices.RemoveRange(w, _voices.Count - w);
    }
}
