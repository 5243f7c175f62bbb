namespace Torvik.Platform.Audio;

/// <summary>
/// A mono sound held in memory as float samples in -1..1. The clip keeps the array it is given.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.name = name;
        this.samples = samples;
        frequency = sampleRate;
    }

    public string name { get; }

    public float[] samples { get; }

    /// <summary>Sample rate in samples per second.</summary>
    public int frequency { get; }

    public int sampleCount => samples.Length;

    /// <summary>Duration in seconds.</summary>
    public float length => (float)samples.Length / frequency;

    public override string ToString() => $"{name} ({length:0.###} s, {frequency} Hz)";
}
