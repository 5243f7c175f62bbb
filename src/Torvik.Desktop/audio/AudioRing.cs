namespace Torvik.Desktop.Audio;

/// <summary>
/// Stereo float frames passed from the game thread (which mixes) to the audio thread (which
/// plays): one writer, one reader, no locks. A reader that finds too little gets silence for the rest.
/// </summary>
internal sealed class AudioRing
{
    private readonly float[] _data;
    private long _written;  // frames ever written; only the writer moves it
    private long _read;     // frames ever read; only the reader moves it
    private int _largestRequest;
    private long _missedFrames;

    public AudioRing(int capacityFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacityFrames);
        capacity = capacityFrames;
        _data = new float[capacityFrames * 2];
    }

    public int capacity { get; }

    public int queued => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>The most frames the reader has asked for at once (the device's period).</summary>
    public int largestRequest => Volatile.Read(ref _largestRequest);

    /// <summary>Frames the reader had to fill with silence.</summary>
    public long missedFrames => Volatile.Read(ref _missedFrames);

    /// <summary>Writer: appends what fits; returns the frames taken.</summary>
    public int Write(ReadOnlySpan<float> stereo)
    {
        long w = _written;
        int free = capacity - (int)(w - Volatile.Read(ref _read));
        int n = Math.Min(stereo.Length / 2, free);
        int at = (int)(w % capacity);
        int first = Math.Min(n, capacity - at);
        stereo[..(first * 2)].CopyTo(_data.AsSpan(at * 2));
        stereo.Slice(first * 2, (n - first) * 2).CopyTo(_data);
        Volatile.Write(ref _written, w + n);
        return n;
    }

    /// <summary>Reader: fills the span, with silence past what was queued; returns the frames that were there.</summary>
    public int Read(Span<float> stereo)
    {
        int want = stereo.Length / 2;
        if (want > _largestRequest) Volatile.Write(ref _largestRequest, want);
        long r = _read;
        int n = Math.Min(want, (int)(Volatile.Read(ref _written) - r));
        int at = (int)(r % capacity);
        int first = Math.Min(n, capacity - at);
        _data.AsSpan(at * 2, first * 2).CopyTo(stereo);
        _data.AsSpan(0, (n - first) * 2).CopyTo(stereo[(first * 2)..]);
        stereo[(n * 2)..].Clear();
        if (n < want) Volatile.Write(ref _missedFrames, _missedFrames + (want - n));
        Volatile.Write(ref _read, r + n);
        return n;
    }
}
