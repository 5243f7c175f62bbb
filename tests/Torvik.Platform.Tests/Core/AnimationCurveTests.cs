/*
 * Checks AnimationCurve by evaluating small curves at times whose values can be worked out by
 * hand. It covers curves built from raw keyframes and those made by Linear, Constant and Smooth,
 * including times outside the keys, where the nearest end value holds. Key order is checked
 * through the keys property, and the last test measures that evaluation allocates nothing.
 */
using Torvik.Platform;

namespace Torvik.Platform.Tests.Core;

public class AnimationCurveTests
{
    private const float Tol = 1e-5f;

    [Fact]
    public void EmptyCurveIsZero_SingleKeyIsItsValueEverywhere()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        var one = new AnimationCurve(new Keyframe(1f, 7f, 3f, 3f));
        foreach (float t in new[] { -5f, 1f, 9f })
            Assert.Equal(7f, one.Evaluate(t));
    }

    [Theory]
    [InlineData(-10f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(1f, 5f)]
    [InlineData(3f, -1f)]
    [InlineData(100f, -1f)]
    public void HitsKeysAndClampsOutside(float t, float expected)
    {
        // The tangents differ on the two sides of the keys, yet at a key's own time its value must
        // come out unchanged, and outside the range no slope may carry on.
        var curve = new AnimationCurve(new Keyframe(0f, 2f, 0f, 4f), new Keyframe(1f, 5f, -2f, 1f), new Keyframe(3f, -1f, 6f, 0f));
        Assert.Equal(expected, curve.Evaluate(t), Tol);
    }

    // Hermite segments: tangents are slopes in value per time unit, so they scale with the span.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0.25f, 0.15625f)]  // flat ends: smoothstep
    [InlineData(0f, 0f, 1f, 1f, 1f, 1f, 0.25f, 0.25f)]     // matching slopes: a straight line
    [InlineData(0f, 0f, 2f, 4f, 2f, 2f, 0.5f, 1f)]         // same line over a 2 s span
    [InlineData(1f, 3f, 3f, 3f, 2f, -2f, 2f, 4f)]          // up at slope 2, back down at slope -2
    public void HermiteSegmentMatchesFormula(float t0, float v0, float t1, float v1, float outTan, float inTan, float t, float expected)
    {
        // The outer tangents are zero because the segment uses just the first key's out and the
        // second key's in. In the last row the midpoint is 3 + 0.125 × 2 × 2 + 0.125 × 2 × 2 = 4,
        // where the span of 2 scales both slopes.
        var curve = new AnimationCurve(new Keyframe(t0, v0, 0f, outTan), new Keyframe(t1, v1, inTan, 0f));
        Assert.Equal(expected, curve.Evaluate(t), Tol);
    }

    [Fact]
    public void KeysAreSortedByTimeOnConstructionAndOnSet()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f), new Keyframe(1f, 10f));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.keys.Select(k => k.time));
        Assert.Equal(10f, curve.Evaluate(1f));

        // The setter must sort as the constructor does, since evaluation at -1 expects the key
        // that was given second.
        curve.keys = [new Keyframe(5f, 1f), new Keyframe(-1f, 3f)];
        Assert.Equal(new[] { -1f, 5f }, curve.keys.Select(k => k.time));
        Assert.Equal(3f, curve.Evaluate(-1f));
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 3f)]
    [InlineData(-1f, 0f)]
    [InlineData(9f, 4f)]
    public void LinearIsAStraightLineBetweenItsEnds(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 2f, 4f).Evaluate(t), Tol);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0.4f)]
    [InlineData(3f)]
    public void ConstantHoldsItsValue(float t)
    {
        Assert.Equal(2.5f, AnimationCurve.Constant(0f, 1f, 2.5f).Evaluate(t));
    }

    [Fact]
    public void SmoothUsesCatmullRomTangentsWithFlatEnds()
    {
        // The points are passed out of order, so tangents must be computed after sorting.
        var curve = AnimationCurve.Smooth((2f, 1f), (0f, 0f), (1f, 3f), (4f, 0f));
        Keyframe[] k = curve.keys;
        Assert.Equal(new[] { 0f, 1f, 2f, 4f }, k.Select(x => x.time));
        Assert.Equal(0f, k[0].outTangent);
        Assert.Equal(0f, k[3].inTangent);
        // An inner tangent is the slope between the two neighbours: (1 - 0) / 2 = 0.5 at time 1,
        // and (0 - 3) / 3 = -1 at time 2, where the neighbours are unevenly spaced.
        Assert.Equal((1f - 0f) / 2f, k[1].outTangent, Tol);
        Assert.Equal(k[1].outTangent, k[1].inTangent);
        Assert.Equal((0f - 3f) / 3f, k[2].inTangent, Tol);
        foreach (Keyframe key in k)
            Assert.Equal(key.value, curve.Evaluate(key.time), Tol);
    }

    [Fact]
    public void EvaluateDoesNotAllocate()
    {
        var curve = AnimationCurve.Smooth((0f, 0f), (1f, 2f), (2f, -1f), (3f, 0.5f));
        // One call before measuring keeps first-call costs out of the count.
        float sink = curve.Evaluate(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Times run from -0.5 to about 3.5, so the paths before, between and after the keys are
        // all measured.
        for (int i = 0; i < 1000; i++) sink += curve.Evaluate(i * 0.004f - 0.5f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(before, after);
        Assert.True(float.IsFinite(sink));
    }
}
