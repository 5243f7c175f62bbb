using System.Numerics;
using Torvik.Platform;

namespace Torvik.Game.Bike;

/// <summary>
/// The shape of one bike model in the bike's own space (x right, y up, z forward), with the root at
/// the ground midway between the wheels: axles, bottom bracket, saddle and the head tube, whose
/// axis (up along the tube) is the axis the bars and fork turn about.
/// </summary>
internal sealed class BikeLayout
{
    public BikeLayout(float wheelRadius, float wheelbase, float headTilt, float forkLength, float headLength,
        Vector3 bottomBracket, float seatTilt, float seatTube, float saddleHeight)
    {
        WheelRadius = wheelRadius;
        Wheelbase = wheelbase;
        RearAxle = new Vector3(0f, wheelRadius, -wheelbase * 0.5f);
        FrontAxle = new Vector3(0f, wheelRadius, wheelbase * 0.5f);
        float t = headTilt * Mathf.Deg2Rad;
        HeadAxis = new Vector3(0f, MathF.Cos(t), -MathF.Sin(t));
        HeadBottom = FrontAxle + HeadAxis * forkLength;
        HeadTop = HeadBottom + HeadAxis * headLength;
        ForkLength = forkLength;
        HeadLength = headLength;
        BottomBracket = bottomBracket;
        float s = seatTilt * Mathf.Deg2Rad;
        var seatDir = new Vector3(0f, MathF.Cos(s), -MathF.Sin(s));
        SeatCluster = bottomBracket + seatDir * seatTube;
        Saddle = bottomBracket + seatDir * saddleHeight;
    }

    public float WheelRadius { get; }
    public float Wheelbase { get; }
    public Vector3 RearAxle { get; }
    public Vector3 FrontAxle { get; }
    public Vector3 HeadAxis { get; }
    public Vector3 HeadBottom { get; }
    public Vector3 HeadTop { get; }
    public float ForkLength { get; }
    public float HeadLength { get; }
    public Vector3 BottomBracket { get; }
    public Vector3 SeatCluster { get; }
    public Vector3 Saddle { get; }

    /// <summary>A point on the head tube, from its bottom (0) to its top (1).</summary>
    public Vector3 Head(float f) => Vector3.Lerp(HeadBottom, HeadTop, f);
}
