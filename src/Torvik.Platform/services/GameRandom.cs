namespace Torvik.Platform.Services;

/// <summary>
/// Seeded random source (xoshiro128**), the same sequence on every machine and runtime,
/// so a headless run with the same seed and inputs repeats bit for bit.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(ulong seed = 0x5EED7041UL) => Reseed(seed);

    public void Reseed(ulong seed)
    {
        // SplitMix64 expands the seed into the four state words.
        ulong z = seed;
        ulong Next() { z += 0x9E3779B97F4A7C15UL; ulong x = z; x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL; x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL; return x ^ (x >> 31); }
        ulong a = Next(), b = Next();
        _s0 = (uint)a; _s1 = (uint)(a >> 32); _s2 = (uint)b; _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>The whole generator state, for <see cref="SetState"/> to put back later (a replay starts a run from it).</summary>
    public UInt128 GetState() => new(((ulong)_s3 << 32) | _s2, ((ulong)_s1 << 32) | _s0);

    /// <summary>Puts back a state <see cref="GetState"/> returned; the sequence goes on from there. An all-zero state is refused: the generator would only ever return 0.</summary>
    public void SetState(UInt128 state)
    {
        if (state == UInt128.Zero) throw new ArgumentException("An all-zero random state is not one the generator can have.", nameof(state));
        ulong lower = (ulong)state, upper = (ulong)(state >> 64);
        _s0 = (uint)lower; _s1 = (uint)(lower >> 32); _s2 = (uint)upper; _s3 = (uint)(upper >> 32);
    }

    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t; _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>A whole number from min (inclusive) to max (exclusive); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // Lemire's multiply-shift: unbiased enough for game use and never returns max.
        ulong r = ((ulong)NextUInt() * span) >> 32;
        return (int)(min + (long)r);
    }

    /// <summary>A float from min to max (both inclusive).</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1].</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);
}
