using System.Numerics;

namespace Torvik.Platform.Animation;

/// <summary>
/// The pose <see cref="TwoBoneIK.Solve"/> found: joint positions and the world-space rotations
/// that take the old bones there. Apply as newUpperWorld = UpperDelta * oldUpperWorld, then
/// newLowerWorld = LowerDelta * UpperDelta * oldLowerWorld.
/// </summary>
public readonly struct TwoBoneResult
{
    public readonly Vector3 Mid;
    public readonly Vector3 End;
    public readonly Quaternion UpperDelta;
    public readonly Quaternion LowerDelta;

    public TwoBoneResult(Vector3 mid, Vector3 end, Quaternion upperDelta, Quaternion lowerDelta)
    {
        Mid = mid;
        End = end;
        UpperDelta = upperDelta;
        LowerDelta = lowerDelta;
    }
}
