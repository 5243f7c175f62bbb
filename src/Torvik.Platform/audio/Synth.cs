namespace Torvik.Platform.Audio;

/// <summary>
/// The pieces procedural sounds are made of: tones, notes, sweeps, pings, noise bursts and pads
/// added into a buffer, filters, and the finishing of a buffer into a clip (a loop that wraps round
/// without a seam, or a one-shot that fades out), normalised to one peak with no DC offset. Every
/// source of noise is seeded, so the same calls make the same samples on every run.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public const float TargetPeak = 0.8f;

    public const double TwoPi = Math.PI * 2.0;

    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    // A sine gliding from one pitch to another with a smooth hump of a level; wraps like AddPing.
    public static void AddSweep(float[] s, float at, float duration, float fromHz, float toHz, float amp, bool wrap)
    {
        int start = ToSample(at);
        int count = Math.Max(1, ToSample(duration));
        if (!wrap) count = Math.Min(count, s.Length - start);
        double phase = 0.0;
        for (int i = 0; i < count; i++)
        {
            double u = (double)i / count;
            double hz = fromHz + (toHz - fromHz) * u;
            phase += TwoPi * hz / SampleRate;
            double env = Math.Sin(Math.PI * u);
            Add(s, start + i, (float)(amp * env * env * Math.Sin(phase)), wrap);
        }
    }

    // A plucked tone of harmonic partials, each dying out a little faster than the one below,
    // cut at -60 dB. The oscillators turn by a fixed rotation per sample (no sine per sample).
    // Always wraps: only the looping music uses it.
    public static void AddTone(float[] s, float at, float hz, float decay, float amp, float[] ratios, float[] gains)
    {
        int start = ToSample(at);
        int attack = ToSample(0.005f);
        for (int p = 0; p < ratios.Length; p++)
        {
            double w = TwoPi * hz * ratios[p] / SampleRate;
            double partialDecay = decay / Math.Sqrt(ratios[p]);
            int count = Math.Min(s.Length, (int)(partialDecay * 6.9 * SampleRate));
            double c = Math.Cos(w), sn = Math.Sin(w), x = 1.0, y = 0.0;
            double k = Math.Exp(-1.0 / (partialDecay * SampleRate)), env = amp * gains[p];
            for (int i = 0; i < count; i++)
            {
                double ramp = i < attack ? (double)i / attack : 1.0;
                Add(s, start + i, (float)(env * ramp * y), wrap: true);
                double nx = x * c - y * sn;
                y = x * sn + y * c;
                x = nx;
                env *= k;
            }
        }
    }

    // A soft held chord note: two slightly detuned sines that swell in and fade out over its length.
    public static void AddPad(float[] s, float at, float length, float hz, float amp)
    {
        int start = ToSample(at);
        int count = ToSample(length);
        foreach (double detune in (ReadOnlySpan<double>)[0.998, 1.002])
        {
            double w = TwoPi * hz * detune / SampleRate;
            double c = Math.Cos(w), sn = Math.Sin(w), x = 1.0, y = 0.0;
            for (int i = 0; i < count; i++)
            {
                double u = (double)i / count;
                double env = Math.Sin(Math.PI * u);
                Add(s, start + i, (float)(amp * env * y), wrap: true);
                double nx = x * c - y * sn;
                y = x * sn + y * c;
                x = nx;
            }
        }
    }

    // A plucked, bell-like note: harmonic partials, each higher one decaying a little faster.
    public static void AddNote(float[] s, float at, float hz, float decay, float amp, float[] ratios, float[] gains, float vibrato)
    {
        int start = ToSample(at);
        int count = s.Length - start;
        int attack = ToSample(0.004f);
        for (int p = 0; p < ratios.Length; p++)
        {
            double w = TwoPi * hz * ratios[p] / SampleRate;
            double partialDecay = decay / Math.Sqrt(ratios[p]);
            double phase = 0.0;
            for (int i = 0; i < count; i++)
            {
                double t = (double)i / SampleRate;
                double env = amp * gains[p] * Math.Exp(-t / partialDecay) * (i < attack ? (double)i / attack : 1.0);
                if (env < 1e-5 && i > attack) break;
                phase += w * (1.0 + vibrato * Math.Sin(TwoPi * 5.5 * t));
                s[start + i] += (float)(env * Math.Sin(phase));
            }
        }
    }

    // A decaying sine. With wrap, the tail runs past the end of the buffer into its start,
    // which is how loops get events that cross the seam.
    public static void AddPing(float[] s, float at, float hz, float decay, float amp, bool wrap)
    {
        int start = ToSample(at);
        int count = Math.Min(ToSample(decay * 9.2f), wrap ? s.Length : s.Length - start);
        double w = TwoPi * hz / SampleRate;
        double k = Math.Exp(-1.0 / (decay * SampleRate));
        double env = amp;
        int attack = Math.Max(1, ToSample(0.0003f));
        for (int i = 0; i < count; i++)
        {
            double ramp = i < attack ? (double)i / attack : 1.0;
            Add(s, start + i, (float)(env * ramp * Math.Sin(w * i)), wrap);
            env *= k;
        }
    }

    public static void AddNoiseBurst(float[] s, float at, float decay, float amp, float lowCut, float highCut, ref Noise rng, bool wrap)
    {
        int start = ToSample(at);
        int count = Math.Min(ToSample(decay * 7f), wrap ? s.Length : s.Length - start);
        if (count <= 0) return;
        float[] burst = Band(count, ref rng, lowCut, highCut, poles: 1, circular: false);
        double k = Math.Exp(-1.0 / (decay * SampleRate));
        double env = amp;
        int attack = Math.Max(1, ToSample(0.0005f));
        for (int i = 0; i < count; i++)
        {
            double ramp = i < attack ? (double)i / attack : 1.0;
            Add(s, start + i, (float)(env * ramp * burst[i]), wrap);
            env *= k;
        }
    }

    public static void Add(float[] s, int index, float value, bool wrap)
    {
        if (wrap)
        {
            index %= s.Length;
            if (index < 0) index += s.Length;
            s[index] += value;
        }
        else if ((uint)index < (uint)s.Length)
        {
            s[index] += value;
        }
    }

    // White noise band-limited between lowCut and highCut (one-pole filters, 'poles' deep),
    // scaled to unit RMS. Circular filtering makes the result loop without a seam.
    public static float[] Band(int n, ref Noise rng, float lowCut, float highCut, int poles, bool circular)
    {
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = rng.Next();
        for (int p = 0; p < poles; p++)
        {
            LowPass(x, highCut, circular);
            if (lowCut > 0f) HighPass(x, lowCut, circular);
        }
        ScaleToRms(x, 1f);
        return x;
    }

    public static void LowPass(float[] x, float cutoff, bool circular)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        float y = 0f;
        // A first pass over the buffer settles the filter state to what the wrap-around hands it.
        if (circular)
            for (int i = 0; i < x.Length; i++) y += a * (x[i] - y);
        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] = y;
        }
    }

    public static void HighPass(float[] x, float cutoff, bool circular)
    {
        var low = (float[])x.Clone();
        LowPass(low, cutoff, circular);
        for (int i = 0; i < x.Length; i++) x[i] -= low[i];
    }

    public static void ScaleToRms(float[] x, float target)
    {
        double sum = 0.0;
        foreach (float v in x) sum += (double)v * v;
        if (sum <= 0.0) return;
        float g = (float)(target / Math.Sqrt(sum / x.Length));
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    public static AudioClip FinishLoop(string name, float[] s)
    {
        // The buffer is periodic, so subtracting the mean and starting it at its calmest point
        // (smallest value and step) keeps it seamless.
        double mean = 0.0;
        foreach (float v in s) mean += v;
        mean /= s.Length;
        for (int i = 0; i < s.Length; i++) s[i] -= (float)mean;

        int best = 0;
        float bestCost = float.MaxValue;
        for (int i = 0; i < s.Length; i++)
        {
            float prev = s[i == 0 ? s.Length - 1 : i - 1];
            float cost = MathF.Abs(s[i]) + MathF.Abs(s[i] - prev);
            if (cost < bestCost) { bestCost = cost; best = i; }
        }
        var rotated = new float[s.Length];
        for (int i = 0; i < s.Length; i++) rotated[i] = s[(best + i) % s.Length];

        Normalise(rotated);
        return new AudioClip(name, rotated, SampleRate);
    }

    public static AudioClip FinishOneShot(string name, float[] s, float fadeOut)
    {
        int n = s.Length;
        int fadeIn = Math.Min(n, ToSample(0.0005f));
        for (int i = 0; i < fadeIn; i++) s[i] *= (float)i / fadeIn;
        int fade = Math.Min(n, ToSample(fadeOut));
        for (int i = 0; i < fade; i++)
            s[n - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fade);

        // Take out any DC with a Hann-shaped correction: the sum goes to zero and the (silent)
        // ends stay untouched.
        if (n > 2)
        {
            double sum = 0.0, windowSum = 0.0;
            for (int i = 0; i < n; i++)
            {
                sum += s[i];
                windowSum += Hann(i, n);
            }
            for (int i = 0; i < n; i++) s[i] -= (float)(sum * Hann(i, n) / windowSum);
        }

        Normalise(s);
        return new AudioClip(name, s, SampleRate);
    }

    public static double Hann(int i, int n)
    {
        double x = Math.Sin(Math.PI * i / (n - 1));
        return x * x;
    }

    public static void Normalise(float[] s)
    {
        float peak = 0f;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (!(peak > 0f)) return;
        float g = TargetPeak / peak;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    public static int ToSample(float seconds) => (int)MathF.Round(seconds * SampleRate);

    // xorshift32: tiny, fast, and the same sequence everywhere.
    public struct Noise
    {
        private uint _state;

        public Noise(uint seed)
        {
            _state = seed * 0x9E3779B9u ^ 0xA511E9B3u;
            if (_state == 0) _state = 0x6D2B79F5u;
            for (int i = 0; i < 8; i++) NextUInt();
        }

        public uint NextUInt()
        {
            uint x = _state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _state = x;
            return x;
        }

        /// <summary>Uniform in [-1, 1).</summary>
        public float Next() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;

        public float Range(float min, float max) => min + (max - min) * ((NextUInt() >> 8) * (1f / 16777216f));
    }
}
