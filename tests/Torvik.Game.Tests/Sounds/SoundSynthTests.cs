/*
 * Makes every clip of SoundSynth by name and measures its raw samples, with no audio device
 * involved. Clips supplies the names and lengths, and Make turns a name into a fresh clip. The
 * shared theories check level, length and repeatability, while separate lists hold one-shots to
 * silent ends and loops to a smooth seam.
 */
using Torvik.Game.Sounds;
using Torvik.Platform.Audio;

namespace Torvik.Game.Tests.Sounds;

public class SoundSynthTests
{
    /// <summary>
    /// Each row is a clip's name and its expected length in seconds. The name must also have a case
    /// in Make, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string, float> Clips => new()
    {
        { "pedalling", 1.0f },
        { "coasting", 1.0f },
        { "crash0", 0.8f },
        { "crash1", 1.0f },
        { "crash2", 1.2f },
        { "click", 0.04f },
        { "win", 1.2f },
        { "checkpoint", 0.3f },
        { "refused", 0.34f },
        { "splash", 1.1f },
        { "pit", 0.9f },
        { "wind", 8f },
        { "birds", 8f },
        { "insects", 8f },
        { "music", 19.2f },
    };

    private static AudioClip Make(string name) => name switch
    {
        "pedalling" => SoundSynth.Pedalling(),
        "coasting" => SoundSynth.Coasting(),
        "crash0" => SoundSynth.Crash(0),
        "crash1" => SoundSynth.Crash(1),
        "crash2" => SoundSynth.Crash(2),
        "click" => SoundSynth.Click(),
        "win" => SoundSynth.Win(),
        "checkpoint" => SoundSynth.Checkpoint(),
        "refused" => SoundSynth.Refused(),
        "splash" => SoundSynth.Splash(),
        "pit" => SoundSynth.PitThud(),
        "wind" => SoundSynth.Wind(),
        "birds" => SoundSynth.Birds(),
        "insects" => SoundSynth.Insects(),
        "music" => SoundSynth.MenuMusic(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipIsAudibleCleanAndTheRightLength(string name, float seconds)
    {
        AudioClip clip = Make(name);

        Assert.Equal(SoundSynth.SampleRate, clip.frequency);
        Assert.Equal(clip.samples.Length, clip.sampleCount);
        // The length may be off by one sample at most, which leaves room for rounding seconds to
        // whole samples.
        Assert.Equal(seconds, clip.length, 1f / SoundSynth.SampleRate);

        float peak = 0f;
        double sum = 0.0, squares = 0.0;
        foreach (float s in clip.samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s;
            squares += (double)s * s;
        }
        // The peak must sit near 0.8, so clips are levelled alike and none reaches full scale at
        // 1. The root mean square then catches a clip that is one spike in near silence, and the
        // mean catches a waveform shifted off zero.
        Assert.InRange(peak, 0.79f, 0.81f);
        Assert.True(Math.Sqrt(squares / clip.sampleCount) > 0.02, $"{name} is too quiet");
        Assert.True(Math.Abs(sum / clip.sampleCount) < 1e-3, $"{name} has a DC offset");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void SameCallGivesSameSamples(string name, float seconds)
    {
        Assert.Equal(Make(name).samples, Make(name).samples);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("checkpoint")]
    [InlineData("win")]
    [InlineData("crash1")]
    [InlineData("refused")]
    [InlineData("splash")]
    [InlineData("pit")]
    public void OneShotsStartAndEndSilent(string name)
    {
        // A one-shot that began or stopped away from zero would be heard as a click.
        float[] s = Make(name).samples;
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f);
    }

    [Theory]
    [InlineData("pedalling")]
    [InlineData("coasting")]
    [InlineData("wind")]
    [InlineData("birds")]
    [InlineData("insects")]
    [InlineData("music")]
    public void LoopsWrapWithoutAJump(string name)
    {
        // In a loop the first sample follows the last, so these two are neighbours. The 0.02
        // allowed is a fortieth of the 0.8 peak.
        float[] s = Make(name).samples;
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.02f, $"seam jump {s[0] - s[^1]}");
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    public void CrashVariantsDiffer(int a, int b)
    {
        // The variants differ in length, so only the shared start is compared: crash 0 and crash 1
        // over the first 0.8 s.
        float[] x = SoundSynth.Crash(a).samples, y = SoundSynth.Crash(b).samples;
        int n = Math.Min(x.Length, y.Length);
        double diff = 0.0;
        for (int i = 0; i < n; i++) diff += (x[i] - y[i]) * (double)(x[i] - y[i]);
        Assert.True(Math.Sqrt(diff / n) > 0.05, $"crash {a} and {b} sound alike");
    }

    [Fact]
    public void AudioClipReportsLengthFromSampleRate()
    {
        var clip = new AudioClip("tone", new float[22050], 22050);
        Assert.Equal("tone", clip.name);
        Assert.Equal(1f, clip.length);
        Assert.Equal(22050, clip.sampleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", new float[4], 0));
    }
}
