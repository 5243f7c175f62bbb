/*
 * Sets up sources and listeners in a bare GameWorld and hands the mixer's output to audio tests as
 * arrays. AddSource and AddListener create an object each, Frame advances the game, and Mix
 * renders into a shared buffer and returns a copy. The static helpers make clips with predictable
 * samples and read single channels or the peak back.
 */
using System.Numerics;
using Torvik.Platform.Audio;

namespace Torvik.Platform.Tests.Audio;

/// <summary>
/// A world with a mixer, driven the way the desktop drives it: each 1/60 s frame is followed by
/// mixing one frame's worth of output (735 frames at 44.1 kHz).
/// </summary>
internal sealed class AudioRig
{
    public const int Rate = 44100;
    public const float FrameTime = 1f / 60f;
    public const int FrameSamples = 735;

    /// <summary>
    /// Room for 4096 stereo frames, which is the most one Mix call can ask for.
    /// </summary>
    private readonly float[] _buffer = new float[8192];

    public AudioRig()
    {
        // Property initialisers run before the constructor body, so World already exists here.
        Mixer = AudioMixer.Of(World);
    }

    public GameWorld World { get; } = new();
    public AudioMixer Mixer { get; }

    public AudioListener AddListener(Vector3 at = default, float yawDegrees = 0f)
    {
        var go = new GameObject(World, "ears");
        go.transform.position = at;
        go.transform.rotation = Mathf.Euler(0f, yawDegrees, 0f);
        return go.AddComponent<AudioListener>();
    }

    public AudioSource AddSource(AudioClip clip, Vector3 at = default, float spatialBlend = 0f, bool loop = false)
    {
        var go = new GameObject(World, "sound");
        go.transform.position = at;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.spatialBlend = spatialBlend;
        s.loop = loop;
        return s;
    }

    public void Frame() => World.RunFrame(FrameTime);

    public float[] Mix(int frames)
    {
        Mixer.Mix(_buffer, frames, Rate);
        // The copy lets a test keep one result while later calls overwrite the buffer.
        return _buffer.AsSpan(0, frames * 2).ToArray();
    }

    public float[] FrameAndMix()
    {
        Frame();
        return Mix(FrameSamples);
    }

    /// <summary>A clip whose every sample is different, so positions can be read back.</summary>
    public static AudioClip Ramp(int samples, int rate = Rate)
    {
        var s = new float[samples];
        // Values climb from 0.1 to 0.599 and repeat every 500 samples, so a position is unique
        // within one such run.
        for (int i = 0; i < samples; i++) s[i] = 0.1f + 0.001f * (i % 500);
        return new AudioClip("ramp", s, rate);
    }

    public static AudioClip Constant(float value, int samples)
    {
        var s = new float[samples];
        Array.Fill(s, value);
        return new AudioClip("flat", s);
    }

    /// <summary>
    /// Samples are counted at Rate, while Constant passes the clip no rate, so the duration holds
    /// as long as the clip's default rate equals Rate.
    /// </summary>
    public static AudioClip Seconds(float seconds) => Constant(0.5f, (int)MathF.Round(seconds * Rate));

    /// <summary>
    /// Channels are interleaved: frame 3 has its left sample at index 6 and its right at 7.
    /// </summary>
    public static float Left(float[] mix, int frame) => mix[2 * frame];
    public static float Right(float[] mix, int frame) => mix[2 * frame + 1];
    public static float Peak(float[] mix) => mix.Max(MathF.Abs);
}
