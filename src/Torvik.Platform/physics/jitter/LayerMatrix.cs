namespace Torvik.Platform.Physics;

/// <summary>Which of the 32 layers collide with which; every pair collides until told otherwise.</summary>
internal sealed class LayerMatrix
{
    // Bit b of row a is set when layer a ignores layer b (kept symmetric).
    private readonly uint[] _ignore = new uint[32];

    public bool Collide(int a, int b) => (_ignore[a & 31] & (1u << (b & 31))) == 0;

    public void Set(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0 to 31.");
        if (ignore)
        {
            _ignore[a] |= 1u << b;
            _ignore[b] |= 1u << a;
        }
        else
        {
            _ignore[a] &= ~(1u << b);
            _ignore[b] &= ~(1u << a);
        }
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int MaskFor(int layer) => (int)~_ignore[layer & 31];
}
