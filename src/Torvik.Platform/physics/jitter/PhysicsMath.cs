using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>
/// Scalar helpers in Jitter2's types. The physics path keeps to plain float arithmetic so that
/// the same inputs give the same results whichever way the JIT compiled the code.
/// </summary>
internal static class PhysicsMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector Mul(in JVector a, in JVector b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector Rotate(in JVector v, in JQuaternion q) => JVector.Transform(v, q);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector InverseRotate(in JVector v, in JQuaternion q) => JVector.ConjugatedTransform(v, q);

    /// <summary>A scale's size per axis, whatever its sign.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector Abs(in JVector s) => new(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));

    public static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(in JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// The pose of <paramref name="t"/> in the local (scaled) space of <paramref name="stop"/>, or in
    /// the world when <paramref name="stop"/> is null: a point v of t's space lands at p + q·(s∘v).
    /// Scale is carried per axis and the skew of rotated non-uniform scales is ignored.
    /// </summary>
    public static void Chain(Transform t, Transform? stop, out JVector p, out JQuaternion q, out JVector s)
    {
        p = JVector.Zero;
        q = JQuaternion.Identity;
        s = new JVector(1f);
        for (var x = t; x != null && x != stop; x = x.parent)
        {
            var lp = JitterConvert.ToJ(x.localPosition);
            var lq = JitterConvert.ToJ(x.localRotation);
            var ls = JitterConvert.ToJ(x.localScale);
            p = lp + Rotate(Mul(ls, p), lq);
            q = lq * q;
            s = Mul(ls, s);
        }
        q = JQuaternion.Normalize(q);
    }

    /// <summary>The pose of <paramref name="t"/> in a body's unscaled frame (origin and rotation of <paramref name="body"/>).</summary>
    public static void InBodyFrame(Transform t, Transform body, out JVector p, out JQuaternion q, out JVector s)
    {
        Chain(t, body, out p, out q, out s);
        var bs = JitterConvert.ToJ(body.localScale);
        for (var x = body.parent; x != null; x = x.parent) bs = Mul(JitterConvert.ToJ(x.localScale), bs);
        p = Mul(bs, p);
        s = Mul(bs, s);
    }

    public static void WorldPose(Transform t, out JVector p, out JQuaternion q)
    {
        p = JVector.Zero;
        q = JQuaternion.Identity;
        for (var x = t; x != null; x = x.parent)
        {
            var lq = JitterConvert.ToJ(x.localRotation);
            p = JitterConvert.ToJ(x.localPosition) + Rotate(Mul(JitterConvert.ToJ(x.localScale), p), lq);
            q = lq * q;
        }
        q = JQuaternion.Normalize(q);
    }

    /// <summary>Euler angles (radians) with q = Qy·Qx·Qz, the engine's convention.</summary>
    public static JVector ToEuler(in JQuaternion q)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float sx = -2f * (y * z - w * x);
        float ax, ay, az;
        if (sx >= 0.99999f || sx <= -0.99999f)
        {
            ax = MathF.CopySign(MathF.PI / 2f, sx);
            ay = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
            az = 0f;
        }
        else
        {
            ax = MathF.Asin(sx);
            ay = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
            az = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
        }
        return new JVector(ax, ay, az);
    }

    public static JQuaternion FromEuler(in JVector e) =>
        JQuaternion.CreateRotationY(e.Y) * JQuaternion.CreateRotationX(e.X) * JQuaternion.CreateRotationZ(e.Z);

    /// <summary>
    /// Locks local axes of an inverse inertia (body frame): the remaining axes answer as if the
    /// locked ones had infinite inertia (a Schur complement, exact for non-diagonal tensors).
    /// </summary>
    public static JSymmetricMatrix LockAxes(JSymmetricMatrix m, bool x, bool y, bool z)
    {
        if (x)
        {
            if (m.M11 > 0f)
            {
                float a = m.M12 / m.M11, b = m.M13 / m.M11;
                m.M22 -= a * m.M12; m.M23 -= a * m.M13; m.M33 -= b * m.M13;
            }
            m.M11 = m.M12 = m.M13 = 0f;
        }
        if (y)
        {
            if (m.M22 > 0f)
            {
                float a = m.M12 / m.M22, b = m.M23 / m.M22;
                m.M11 -= a * m.M12; m.M13 -= a * m.M23; m.M33 -= b * m.M23;
            }
            m.M12 = m.M22 = m.M23 = 0f;
        }
        if (z)
        {
            if (m.M33 > 0f)
            {
                float a = m.M13 / m.M33, b = m.M23 / m.M33;
                m.M11 -= a * m.M13; m.M12 -= a * m.M23; m.M22 -= b * m.M23;
            }
            m.M13 = m.M23 = m.M33 = 0f;
        }
        return m;
    }

    /// <summary>The world-space inverse inertia of a body with the given local inverse inertia and orientation.</summary>
    public static JSymmetricMatrix WorldInverseInertia(in JSymmetricMatrix local, in JQuaternion q)
    {
        var r = JMatrix.CreateFromQuaternion(q);
        JSymmetricMatrix.Transform(local, r, out var w);
        return w;
    }

    /// <summary>Angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    public static JVector AngularVelocity(in JQuaternion from, in JQuaternion to, float dt)
    {
        var d = to * JQuaternion.Conjugate(from);
        if (d.W < 0f) d = new JQuaternion(-d.X, -d.Y, -d.Z, -d.W);
        var v = new JVector(d.X, d.Y, d.Z);
        float sin = v.Length();
        if (sin < 1e-9f) return JVector.Zero;
        float angle = 2f * MathF.Atan2(sin, d.W);
        return v * (angle / (sin * dt));
    }
}
