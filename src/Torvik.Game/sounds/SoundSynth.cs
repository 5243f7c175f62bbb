using Torvik.Platform.Audio;
using static Torvik.Platform.Audio.Synth;

namespace Torvik.Game.Sounds;

/// <summary>
/// Procedural sound effects for the bike and the menus. Every generator is seeded, so the same
/// call returns the same samples on every run. Clips are mono, peak at 0.8, carry no DC offset,
/// and the two riding loops wrap around without a seam.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = Synth.SampleRate;

    // The clips never change, and every course load asks for them: make each once.
    private static readonly Lazy<AudioClip> PedallingClip = new(MakePedalling);
    private static readonly Lazy<AudioClip> CoastingClip = new(MakeCoasting);
    private static readonly Lazy<AudioClip> ClickClip = new(MakeClick);
    private static readonly Lazy<AudioClip> WinClip = new(MakeWin);
    private static readonly Lazy<AudioClip> CheckpointClip = new(MakeCheckpoint);
    private static readonly Lazy<AudioClip>[] CrashClips = { new(() => MakeCrash(0)), new(() => MakeCrash(1)), new(() => MakeCrash(2)) };
    private static readonly Lazy<AudioClip> RefusedClip = new(MakeRefused);
    private static readonly Lazy<AudioClip> SplashClip = new(MakeSplash);
    private static readonly Lazy<AudioClip> PitThudClip = new(MakePitThud);
    private static readonly Lazy<AudioClip> WindClip = new(MakeWind);
    private static readonly Lazy<AudioClip> BirdsClip = new(MakeBirds);
    private static readonly Lazy<AudioClip> InsectsClip = new(MakeInsects);
    private static readonly Lazy<AudioClip> MenuMusicClip = new(MakeMenuMusic);

    public static AudioClip Pedalling() => PedallingClip.Value;
    public static AudioClip Coasting() => CoastingClip.Value;
    public static AudioClip Click() => ClickClip.Value;
    public static AudioClip Win() => WinClip.Value;
    public static AudioClip Checkpoint() => CheckpointClip.Value;

    /// <summary>A dull two-note "no" for a control that cannot do what was asked (locked, too dear).</summary>
    public static AudioClip Refused() => RefusedClip.Value;

    /// <summary>The bike falling into water.</summary>
    public static AudioClip Splash() => SplashClip.Value;

    /// <summary>The bike landing at the bottom of a pit.</summary>
    public static AudioClip PitThud() => PitThudClip.Value;

    /// <summary>An eight-second loop of open-country wind.</summary>
    public static AudioClip Wind() => WindClip.Value;

    /// <summary>An eight-second loop of birdsong over a light breeze.</summary>
    public static AudioClip Birds() => BirdsClip.Value;

    /// <summary>An eight-second loop of crickets on a still night.</summary>
    public static AudioClip Insects() => InsectsClip.Value;

    /// <summary>A light 19.2-second tune for the menus that loops without a seam.</summary>
    public static AudioClip MenuMusic() => MenuMusicClip.Value;

    /// <summary>Crash variants 0, 1 and 2; other numbers wrap onto them.</summary>
    public static AudioClip Crash(int variant) => CrashClips[((variant % 3) + 3) % 3].Value;

    /// <summary>
    /// A one-second riding loop: chain ticking that swells with two pedal strokes, the chain taking
    /// up load at the start of each stroke, a few freewheel clicks in the dead spots, tyre rumble.
    /// </summary>
    private static AudioClip MakePedalling()
    {
        const float loop = 1f;
        int n = (int)(loop * SampleRate);
        var s = new float[n];
        var rng = new Noise(0x5EDA11u);

        float[] rumble = Band(n, ref rng, 30f, 160f, poles: 2, circular: true);
        float[] tread = Band(n, ref rng, 300f, 1200f, poles: 1, circular: true);
        for (int i = 0; i < n; i++)
        {
            float power = StrokePower((float)i / n);
            s[i] += rumble[i] * 0.13f * (0.8f + 0.2f * power) + tread[i] * 0.03f * (0.9f + 0.1f * power);
        }

        const int ticks = 24;
        for (int i = 0; i < ticks; i++)
        {
            float at = (i + rng.Range(-0.08f, 0.08f)) * loop / ticks;
            float amp = 0.1f + 0.35f * StrokePower((float)i / ticks);
            ChainTick(s, at, amp, ref rng, wrap: true);
        }

        for (int k = 0; k < 2; k++)
        {
            float stroke = k * loop / 2f;
            float take = stroke + 0.02f;
            AddPing(s, take, 110f, 0.05f, 0.35f, wrap: true);
            AddPing(s, take, 330f * rng.Range(0.95f, 1.05f), 0.025f, 0.12f, wrap: true);
            AddNoiseBurst(s, take, 0.012f, 0.15f, 80f, 900f, ref rng, wrap: true);

            for (int j = 0; j < 3; j++)
                FreewheelClick(s, stroke + loop / 2f - 0.09f + j * 0.028f, 0.08f, ref rng, wrap: true);
        }

        return FinishLoop("pedalling", s);
    }

    /// <summary>A one-second coasting loop: fast freewheel clicks over wind and tyre hiss.</summary>
    private static AudioClip MakeCoasting()
    {
        const float loop = 1f;
        int n = (int)(loop * SampleRate);
        var s = new float[n];
        var rng = new Noise(0xC0A57u);

        float[] hiss = Band(n, ref rng, 700f, 6000f, poles: 1, circular: true);
        float[] wind = Band(n, ref rng, 25f, 220f, poles: 2, circular: true);
        float[] rumble = Band(n, ref rng, 30f, 120f, poles: 2, circular: true);
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            float gust = (float)(1.0 + 0.25 * Math.Sin(TwoPi * u) + 0.1 * Math.Sin(TwoPi * 3.0 * u + 1.3));
            s[i] += gust * (hiss[i] * 0.09f + wind[i] * 0.16f) + rumble[i] * 0.12f;
        }

        // Two pawls alternate, one a little louder than the other.
        const int clicks = 40;
        for (int i = 0; i < clicks; i++)
        {
            float at = (i + rng.Range(-0.04f, 0.04f)) * loop / clicks;
            float amp = (i % 2 == 0 ? 0.5f : 0.38f) * rng.Range(0.9f, 1.1f);
            FreewheelClick(s, at, amp, ref rng, wrap: true);
        }

        return FinishLoop("coasting", s);
    }

    /// <summary>
    /// A crash: body thump, metal parts clattering, then the bike scraping along the ground.
    /// Variants 0, 1 and 2 differ in weight, length and clatter; other numbers wrap onto them.
    /// </summary>
    private static AudioClip MakeCrash(int variant)
    {
        int v = ((variant % 3) + 3) % 3;
        (float length, float thumpHz, int hits, float scrapeAt, float scrapeLength, uint seed, float bounceAt) = v switch
        {
            0 => (0.8f, 95f, 5, 0.06f, 0.35f, 0xC2A5_0001u, 0f),
            1 => (1.0f, 70f, 7, 0.04f, 0.6f, 0xC2A5_0002u, 0f),
            _ => (1.2f, 120f, 4, 0.10f, 0.8f, 0xC2A5_0003u, 0.32f),
        };
        int n = (int)(length * SampleRate);
        var s = new float[n];
        var rng = new Noise(seed);

        Thump(s, 0.004f, thumpHz, 1.4f, ref rng);
        if (bounceAt > 0f) Thump(s, bounceAt, thumpHz * 1.2f, 0.6f, ref rng);

        for (int h = 0; h < hits; h++)
        {
            float at = 0.015f + rng.Range(0f, 0.45f * length);
            float amp = rng.Range(0.25f, 0.55f) * (1f - at / length);
            MetalHit(s, at, rng.Range(600f, 2400f), amp, ref rng);
        }

        Scrape(s, scrapeAt, scrapeLength, 0.3f, ref rng);
        return FinishOneShot($"crash{v}", s, 0.04f);
    }

    /// <summary>A short, dry button click (40 ms).</summary>
    private static AudioClip MakeClick()
    {
        int n = (int)(0.04f * SampleRate);
        var s = new float[n];
        var rng = new Noise(0xC11Cu);
        AddPing(s, 0.0005f, 2200f, 0.004f, 0.9f, wrap: false);
        AddPing(s, 0.0005f, 1100f, 0.008f, 0.5f, wrap: false);
        AddNoiseBurst(s, 0.0005f, 0.0008f, 0.4f, 2000f, 9000f, ref rng, wrap: false);
        return FinishOneShot("click", s, 0.006f);
    }

    /// <summary>A bright rising major arpeggio that rings out (1.2 s).</summary>
    private static AudioClip MakeWin()
    {
        int n = (int)(1.2f * SampleRate);
        var s = new float[n];
        float[] ratios = [1f, 2f, 3f, 4f];
        float[] amps = [1f, 0.4f, 0.18f, 0.08f];
        // C5 E5 G5 C6 E6 G6, then C7 held with a little vibrato.
        float[] notes = [523.25f, 659.26f, 783.99f, 1046.5f, 1318.51f, 1567.98f];
        for (int i = 0; i < notes.Length; i++)
            AddNote(s, i * 0.09f, notes[i], 0.3f, 0.5f, ratios, amps, vibrato: 0f);
        AddNote(s, notes.Length * 0.09f, 2093f, 0.45f, 0.55f, ratios, amps, vibrato: 0.004f);
        return FinishOneShot("win", s, 0.08f);
    }

    /// <summary>A quick two-note chime, low then high (0.3 s).</summary>
    private static AudioClip MakeCheckpoint()
    {
        int n = (int)(0.3f * SampleRate);
        var s = new float[n];
        float[] ratios = [1f, 2f, 3f];
        float[] amps = [1f, 0.25f, 0.1f];
        AddNote(s, 0f, 880f, 0.12f, 0.6f, ratios, amps, vibrato: 0f);
        AddNote(s, 0.07f, 1318.51f, 0.16f, 0.6f, ratios, amps, vibrato: 0f);
        return FinishOneShot("checkpoint", s, 0.03f);
    }

    /// <summary>Two short, hollow notes falling a fourth, over a soft knock (0.34 s).</summary>
    private static AudioClip MakeRefused()
    {
        int n = (int)(0.34f * SampleRate);
        var s = new float[n];
        var rng = new Noise(0x4EF05Eu);
        // Odd partials only: a muted, woody square tone that no other clip of the game has.
        float[] ratios = [1f, 3f, 5f];
        float[] amps = [1f, 0.3f, 0.12f];
        AddNote(s, 0.002f, 311.13f, 0.07f, 0.7f, ratios, amps, vibrato: 0f);
        AddNote(s, 0.125f, 233.08f, 0.09f, 0.8f, ratios, amps, vibrato: 0f);
        AddNoiseBurst(s, 0.002f, 0.01f, 0.25f, 150f, 1200f, ref rng, wrap: false);
        AddNoiseBurst(s, 0.125f, 0.01f, 0.25f, 150f, 1200f, ref rng, wrap: false);
        return FinishOneShot("refused", s, 0.05f);
    }

    /// <summary>A body hitting water: a falling plop, a rush of spray, then droplets (1.1 s).</summary>
    private static AudioClip MakeSplash()
    {
        int n = (int)(1.1f * SampleRate);
        var s = new float[n];
        var rng = new Noise(0x5B1A54u);

        // The plop: a low tone sweeping down as the hole in the water closes.
        AddSweep(s, 0.004f, 0.16f, 240f, 70f, 0.9f, wrap: false);

        // The spray: broad noise that swells fast and dies over half a second.
        int count = Math.Min(ToSample(0.75f), n);
        float[] spray = Band(count, ref rng, 400f, 7000f, poles: 1, circular: false);
        float[] body = Band(count, ref rng, 90f, 900f, poles: 2, circular: false);
        int attack = ToSample(0.012f);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float env = MathF.Exp(-t / 0.16f) * (i < attack ? (float)i / attack : 1f);
            s[i] += env * (0.45f * spray[i] + 0.35f * body[i] * MathF.Exp(-t / 0.08f));
        }

        // Droplets falling back: tiny rising blips.
        for (int k = 0; k < 14; k++)
        {
            float at = 0.12f + rng.Range(0f, 0.8f);
            float hz = rng.Range(900f, 2600f);
            AddSweep(s, at, rng.Range(0.012f, 0.03f), hz, hz * rng.Range(1.4f, 2.1f), rng.Range(0.06f, 0.18f) * (1.2f - at), wrap: false);
        }
        return FinishOneShot("splash", s, 0.1f);
    }

    /// <summary>A heavy, dull landing on earth, with grit and a few stones settling (0.9 s).</summary>
    private static AudioClip MakePitThud()
    {
        int n = (int)(0.9f * SampleRate);
        var s = new float[n];
        var rng = new Noise(0x7D0D5u);
        Thump(s, 0.004f, 58f, 1.6f, ref rng);
        Thump(s, 0.05f, 85f, 0.5f, ref rng);

        int count = Math.Min(ToSample(0.6f), n);
        float[] grit = Band(count, ref rng, 120f, 1800f, poles: 2, circular: false);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            s[i] += 0.3f * grit[i] * MathF.Exp(-t / 0.12f);
        }
        for (int k = 0; k < 6; k++)
            AddNoiseBurst(s, 0.12f + rng.Range(0f, 0.5f), 0.006f, rng.Range(0.08f, 0.2f), 500f, 4000f, ref rng, wrap: false);
        return FinishOneShot("pit", s, 0.1f);
    }

    private const float AmbienceLoop = 8f;

    /// <summary>Low, rolling wind: band noise whose level and brightness rise and fall in slow gusts.</summary>
    private static AudioClip MakeWind()
    {
        int n = (int)(AmbienceLoop * SampleRate);
        var s = new float[n];
        var rng = new Noise(0x3F1D0u);
        float[] low = Band(n, ref rng, 40f, 400f, poles: 2, circular: true);
        float[] high = Band(n, ref rng, 500f, 2500f, poles: 2, circular: true);
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            // Gust periods divide the loop, so the level comes back where it started.
            float gust = (float)(0.7 + 0.2 * Math.Sin(TwoPi * u + 0.4) + 0.1 * Math.Sin(TwoPi * 3.0 * u + 2.1));
            float whistle = (float)(0.5 + 0.5 * Math.Sin(TwoPi * 2.0 * u + 1.0));
            s[i] = gust * low[i] + 0.25f * gust * whistle * high[i];
        }
        return FinishLoop("wind", s);
    }

    /// <summary>A light breeze with a few birds calling now and then: quick rising and falling chirps.</summary>
    private static AudioClip MakeBirds()
    {
        int n = (int)(AmbienceLoop * SampleRate);
        var s = new float[n];
        var rng = new Noise(0xB12D5u);
        float[] breeze = Band(n, ref rng, 60f, 600f, poles: 2, circular: true);
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            s[i] = 0.06f * (float)(0.8 + 0.2 * Math.Sin(TwoPi * u)) * breeze[i];
        }

        // Each call: a few chirps of one bird (its own pitch), close together.
        const int calls = 7;
        for (int c = 0; c < calls; c++)
        {
            float at = (c + rng.Range(0.1f, 0.7f)) * AmbienceLoop / calls;
            float pitch = rng.Range(2600f, 4200f);
            int chirps = 2 + (int)rng.Range(0f, 4f);
            float gap = rng.Range(0.08f, 0.14f);
            float amp = rng.Range(0.18f, 0.32f);
            for (int k = 0; k < chirps; k++)
            {
                float len = rng.Range(0.035f, 0.06f);
                bool up = (k + c) % 2 == 0;
                float from = pitch * (up ? 0.8f : 1.25f), to = pitch * (up ? 1.25f : 0.85f);
                AddSweep(s, at + k * gap, len, from, to, amp * (1f - 0.1f * k), wrap: true);
            }
        }
        return FinishLoop("birds", s);
    }

    /// <summary>Crickets: pulses of a high, pure tone in short trills, two insects out of step, over a faint hum.</summary>
    private static AudioClip MakeInsects()
    {
        int n = (int)(AmbienceLoop * SampleRate);
        var s = new float[n];
        var rng = new Noise(0x1A5EC7u);
        float[] hum = Band(n, ref rng, 50f, 300f, poles: 2, circular: true);
        for (int i = 0; i < n; i++) s[i] = 0.05f * hum[i];

        // (pitch, trill period, pulses per trill, loudness); the periods divide the loop.
        (float hz, float period, int pulses, float amp, float offset)[] crickets =
        [
            (4600f, 0.5f, 3, 0.3f, 0f),
            (5200f, 8f / 13f, 4, 0.2f, 0.21f),
        ];
        foreach (var (hz, period, pulses, amp, offset) in crickets)
        {
            int trills = (int)MathF.Round(AmbienceLoop / period);
            for (int t = 0; t < trills; t++)
            {
                float start = offset + t * period;
                float swell = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * t / trills);
                for (int p = 0; p < pulses; p++)
                    AddSweep(s, start + p * 0.034f, 0.022f, hz, hz * 0.97f, amp * swell, wrap: true);
            }
        }
        return FinishLoop("insects", s);
    }

    /// <summary>
    /// The menus' tune: 8 bars at 100 beats a minute over C, A minor, F and G, with a soft pad,
    /// a plucked arpeggio in eighths and a round bass on the first and third beats. Notes that ring
    /// past the end wrap into the start, so it loops without a seam.
    /// </summary>
    private static AudioClip MakeMenuMusic()
    {
        const float beat = 0.6f;
        const int bars = 8;
        int n = (int)(bars * 4 * beat * SampleRate);
        var s = new float[n];
        // Each chord two bars: its notes as MIDI numbers, the bass an octave and more below.
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] arp = [0, 1, 2, 1, 0, 2, 1, 2];
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar / 2 % chords.Length];
            float barAt = bar * 4 * beat;
            if (bar % 2 == 0)
                foreach (int note in chord)
                    AddPad(s, barAt, 8 * beat, Midi(note), 0.05f);
            for (int k = 0; k < 8; k++)
            {
                int note = chord[arp[k]] + (k >= 4 && bar % 2 == 1 ? 12 : 0);
                AddTone(s, barAt + k * beat * 0.5f, Midi(note + 12), 0.28f, 0.16f, [1f, 2f, 3f], [1f, 0.35f, 0.12f]);
            }
            AddTone(s, barAt, Midi(chord[0] - 24), 0.55f, 0.3f, [1f, 2f], [1f, 0.3f]);
            AddTone(s, barAt + 2 * beat, Midi(chord[bar % 2 == 0 ? 2 : 0] - 24), 0.5f, 0.22f, [1f, 2f], [1f, 0.3f]);
        }
        return FinishLoop("menu music", s);
    }

    // 0 at the dead spots, 1 mid-stroke; two strokes per crank turn (u = 0..1 over the loop).
    private static float StrokePower(float u) => 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * 2f * u);

    private static void ChainTick(float[] s, float at, float amp, ref Noise rng, bool wrap)
    {
        float r = rng.Range(0.94f, 1.06f);
        AddPing(s, at, 2600f * r, 0.0025f, amp, wrap);
        AddPing(s, at, 5200f * r, 0.0012f, amp * 0.5f, wrap);
        AddNoiseBurst(s, at, 0.0015f, amp * 0.4f, 2000f, 8000f, ref rng, wrap);
    }

    private static void FreewheelClick(float[] s, float at, float amp, ref Noise rng, bool wrap)
    {
        float r = rng.Range(0.97f, 1.03f);
        AddPing(s, at, 3600f * r, 0.0012f, amp, wrap);
        AddPing(s, at, 6300f * r, 0.0008f, amp * 0.6f, wrap);
        AddPing(s, at, 1900f, 0.0025f, amp * 0.3f, wrap);
        AddNoiseBurst(s, at, 0.0008f, amp * 0.3f, 3000f, 10000f, ref rng, wrap);
    }

    // A low blow whose pitch drops as it dies, with a dull noise burst on top.
    private static void Thump(float[] s, float at, float baseHz, float amp, ref Noise rng)
    {
        int start = ToSample(at);
        int count = Math.Min(ToSample(0.09f * 9.2f), s.Length - start);
        double phase = 0.0;
        int attack = ToSample(0.002f);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            double hz = baseHz * (1.0 + 0.8 * Math.Exp(-t / 0.025));
            phase += TwoPi * hz / SampleRate;
            double env = Math.Exp(-t / 0.09) * (i < attack ? (double)i / attack : 1.0);
            s[start + i] += (float)(amp * env * Math.Sin(phase));
        }
        AddNoiseBurst(s, at, 0.04f, amp * 0.5f, 40f, 600f, ref rng, wrap: false);
    }

    // A struck metal part: inharmonic bar modes, higher ones dying sooner, plus a sharp tick.
    private static void MetalHit(float[] s, float at, float baseHz, float amp, ref Noise rng)
    {
        ReadOnlySpan<float> ratios = [1f, 2.76f, 5.40f, 8.93f];
        ReadOnlySpan<float> gains = [1f, 0.6f, 0.4f, 0.25f];
        ReadOnlySpan<float> decays = [0.22f, 0.14f, 0.08f, 0.05f];
        float ring = rng.Range(0.6f, 1.2f);
        for (int p = 0; p < ratios.Length; p++)
        {
            float hz = baseHz * ratios[p];
            if (hz > 16000f) break;
            AddPing(s, at, hz, decays[p] * ring, amp * gains[p], wrap: false);
        }
        AddNoiseBurst(s, at, 0.003f, amp * 0.5f, 2000f, 9000f, ref rng, wrap: false);
    }

    // Gritty band noise through a short comb (a metallic grind), with a rough, fading level.
    private static void Scrape(float[] s, float at, float duration, float amp, ref Noise rng)
    {
        int start = ToSample(at);
        int count = Math.Min(ToSample(duration), s.Length - start);
        if (count <= 0) return;
        float[] grit = Band(count, ref rng, 350f, 3500f, poles: 1, circular: false);
        float[] rough = Band(count, ref rng, 0f, 30f, poles: 2, circular: false);

        int delay = ToSample(rng.Range(0.0018f, 0.0035f));
        for (int i = delay; i < count; i++) grit[i] += 0.55f * grit[i - delay];
        ScaleToRms(grit, 1f);

        int attack = ToSample(0.015f);
        for (int i = 0; i < count; i++)
        {
            float u = (float)i / count;
            float env = MathF.Pow(1f - u, 1.5f) * (i < attack ? (float)i / attack : 1f);
            float grain = Math.Clamp(0.65f + 0.35f * rough[i], 0.15f, 1.4f);
            s[start + i] += amp * env * grain * grit[i];
        }
    }
}
