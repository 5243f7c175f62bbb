using System.Numerics;

namespace Torvik.Platform.Animation;

/// <summary>
/// Analytic two-bone limb solver (shoulder-elbow-hand, hip-knee-foot). The limb keeps its bone
/// lengths, reaches for the goal, and bends its middle joint towards the hint direction.
/// </summary>
public static class TwoBoneIK
{
    // Lengths and distances below this (in world units) count as zero.
    private const float Epsilon = 1e-5f;

    // A goal closer to the root than this fraction of the limb's full reach is pushed out to it,
    // so the limb never folds flat onto itself.
    private const float MinReachFraction = 0.02f;

    /// <summary>
    /// Solves the limb root-mid-end for the goal. bendHint is a world direction the middle joint
    /// should bend towards; weight blends from the original pose (0) to the solved pose (1).
    /// </summary>
    public static TwoBoneResult Solve(Vector3 root, Vector3 mid, Vector3 end, Vector3 goal, Vector3 bendHint, float weight)
    {
        float w = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 1f);
        Vector3 oldUpper = mid - root;
        Vector3 oldLower = end - mid;
        float a = oldUpper.Length();
        float b = oldLower.Length();

        if (!(a > Epsilon) || !(b > Epsilon))
            return SolveSingle(root, oldUpper, oldLower, goal, w);

        Vector3 toGoal = goal - root;
        float goalDistance = toGoal.Length();
        Vector3 dir;
        if (goalDistance > Epsilon) dir = toGoal / goalDistance;
        else if ((end - root).Length() > Epsilon) dir = Vector3.Normalize(end - root);
        else dir = oldUpper / a;

        float minReach = MathF.Max(MathF.Abs(a - b), MinReachFraction * (a + b));
        float d = Math.Clamp(goalDistance, minReach, a + b);

        Vector3 bendDir = BendDirection(dir, bendHint, oldUpper);

        // Law of cosines gives the angle at the root between the goal line and the upper bone.
        float cosRoot = Math.Clamp((a * a + d * d - b * b) / (2f * a * d), -1f, 1f);
        float sinRoot = MathF.Sqrt(MathF.Max(0f, 1f - cosRoot * cosRoot));
        Vector3 newUpper = a * (cosRoot * dir + sinRoot * bendDir);
        Vector3 lowerTarget = d * dir - newUpper;
        float lowerTargetLength = lowerTarget.Length();
        Vector3 newLower = lowerTargetLength > Epsilon ? lowerTarget * (b / lowerTargetLength) : dir * b;

        // Upper: swing the bone onto its new direction, then twist about it so the limb's bend
        // plane matches the new one; the lower bone is then left with a pure hinge rotation.
        Quaternion swing = FromTo(oldUpper, newUpper, bendDir);
        Quaternion upper = swing;
        Vector3 oldNormal = Vector3.Cross(oldUpper, oldLower);
        Vector3 newNormal = Vector3.Cross(newUpper, newLower);
        float normalFloor = 1e-6f * a * b;
        Vector3 upperAxis = newUpper / a;
        if (oldNormal.Length() > normalFloor && newNormal.Length() > normalFloor)
        {
            Vector3 swungNormal = Vector3.Transform(oldNormal, swing);
            Vector3 from = swungNormal - Vector3.Dot(swungNormal, upperAxis) * upperAxis;
            Vector3 to = newNormal - Vector3.Dot(newNormal, upperAxis) * upperAxis;
            upper = Quaternion.Normalize(FromTo(from, to, upperAxis) * swing);
        }

        Vector3 lowerAfterUpper = Vector3.Transform(oldLower, upper);
        Vector3 hingeFallback = newNormal.Length() > normalFloor ? newNormal : Vector3.Cross(upperAxis, bendDir);
        Quaternion lower = FromTo(lowerAfterUpper, newLower, hingeFallback);

        if (w >= 1f)
            return Compose(root, oldUpper, oldLower, upper, lower);

        // Blend each joint's own rotation: the upper delta directly, the lower one as a joint
        // angle carried along by the partially rotated upper bone.
        Quaternion upperW = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, upper, w));
        Quaternion carry = Quaternion.Normalize(upperW * Quaternion.Conjugate(upper));
        Quaternion lowerW = Quaternion.Normalize(
            carry * Quaternion.Slerp(Quaternion.Identity, lower, w) * Quaternion.Conjugate(carry));
        return Compose(root, oldUpper, oldLower, upperW, lowerW);
    }

    // A limb with one bone of zero length: aim the whole chain at the goal around the root.
    private static TwoBoneResult SolveSingle(Vector3 root, Vector3 oldUpper, Vector3 oldLower, Vector3 goal, float w)
    {
        Vector3 chain = oldUpper + oldLower;
        Vector3 toGoal = goal - root;
        Quaternion aim = Quaternion.Identity;
        if (chain.Length() > Epsilon && toGoal.Length() > Epsilon)
            aim = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, FromTo(chain, toGoal, Vector3.Zero), w));
        return Compose(root, oldUpper, oldLower, aim, Quaternion.Identity);
    }

    private static TwoBoneResult Compose(Vector3 root, Vector3 oldUpper, Vector3 oldLower, Quaternion upper, Quaternion lower)
    {
        Vector3 mid = root + Vector3.Transform(oldUpper, upper);
        Vector3 end = mid + Vector3.Transform(oldLower, lower * upper);
        return new TwoBoneResult(mid, end, upper, lower);
    }

    // Unit direction perpendicular to the goal line that the middle joint moves towards: the hint,
    // else the limb's current bend, else any fixed perpendicular.
    private static Vector3 BendDirection(Vector3 dir, Vector3 hint, Vector3 oldUpper)
    {
        Vector3 p = hint - Vector3.Dot(hint, dir) * dir;
        float pl = p.Length();
        if (pl > 1e-4f * MathF.Max(hint.Length(), 1f) && float.IsFinite(pl)) return p / pl;

        p = oldUpper - Vector3.Dot(oldUpper, dir) * dir;
        pl = p.Length();
        if (pl > 1e-4f * oldUpper.Length()) return p / pl;

        return AnyPerpendicular(dir);
    }

    private static Vector3 AnyPerpendicular(Vector3 unit)
    {
        Vector3 p = Vector3.Cross(unit, Vector3.UnitX);
        if (p.LengthSquared() < 1e-4f) p = Vector3.Cross(unit, Vector3.UnitZ);
        return Vector3.Normalize(p);
    }

    // Shortest rotation taking direction 'from' onto 'to'. For opposite directions it turns half
    // way round 'fallbackAxis' (made perpendicular), or any perpendicular if that is unusable.
    private static Quaternion FromTo(Vector3 from, Vector3 to, Vector3 fallbackAxis)
    {
        float fl = from.Length(), tl = to.Length();
        if (!(fl > 0f) || !(tl > 0f)) return Quaternion.Identity;
        Vector3 f = from / fl, t = to / tl;
        float dot = Vector3.Dot(f, t);
        if (dot < -0.99999f)
        {
            Vector3 axis = fallbackAxis - Vector3.Dot(fallbackAxis, f) * f;
            axis = axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : AnyPerpendicular(f);
            return Quaternion.CreateFromAxisAngle(axis, MathF.PI);
        }
        // Half-way quaternion: accurate for small angles, where acos would lose precision.
        Vector3 c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }
}
