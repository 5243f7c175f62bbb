namespace Torvik.Game.Records;

/// <summary>
/// One recorded frame: how long it lasted (the frame's unscaled delta time) and the input the game
/// read in it. Equality compares the floats bit for bit, so 0 and −0 differ, as they may for the game.
/// </summary>
public readonly struct ReplayFrame : IEquatable<ReplayFrame>
{
    public ReplayFrame(float deltaTime, float horizontal, float vertical, float accelerationX, ReplayKeys keys)
    {
        DeltaTime = deltaTime;
        Horizontal = horizontal;
        Vertical = vertical;
        AccelerationX = accelerationX;
        Keys = keys;
    }

    public float DeltaTime { get; }
    /// <summary>GetAxis("Horizontal") as the game read it.</summary>
    public float Horizontal { get; }
    /// <summary>GetAxis("Vertical") as the game read it.</summary>
    public float Vertical { get; }
    /// <summary>The accelerometer's sideways tilt as the frame began.</summary>
    public float AccelerationX { get; }
    public ReplayKeys Keys { get; }

    public bool Equals(ReplayFrame other) =>
        BitConverter.SingleToInt32Bits(DeltaTime) == BitConverter.SingleToInt32Bits(other.DeltaTime)
        && BitConverter.SingleToInt32Bits(Horizontal) == BitConverter.SingleToInt32Bits(other.Horizontal)
        && BitConverter.SingleToInt32Bits(Vertical) == BitConverter.SingleToInt32Bits(other.Vertical)
        && BitConverter.SingleToInt32Bits(AccelerationX) == BitConverter.SingleToInt32Bits(other.AccelerationX)
        && Keys == other.Keys;

    public override bool Equals(object? obj) => obj is ReplayFrame f && Equals(f);

    public override int GetHashCode() => HashCode.Combine(
        BitConverter.SingleToInt32Bits(DeltaTime), BitConverter.SingleToInt32Bits(Horizontal),
        BitConverter.SingleToInt32Bits(Vertical), BitConverter.SingleToInt32Bits(AccelerationX), Keys);

    public static bool operator ==(ReplayFrame a, ReplayFrame b) => a.Equals(b);
    public static bool operator !=(ReplayFrame a, ReplayFrame b) => !a.Equals(b);

    public override string ToString() => $"dt {DeltaTime:R} h {Horizontal:R} v {Vertical:R} ax {AccelerationX:R} keys {Keys}";
}
