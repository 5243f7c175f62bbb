using System.Numerics;

namespace Torvik.Platform.Rendering;

/// <summary>
/// Where things are drawn. A body moves in 0.02 s physics steps while frames come at 60 per
/// second, so an object on a rigid body (or under one) is drawn at the body's pose interpolated
/// between the last two steps, with its own offset from the body applied; everything else is
/// drawn where its transform is.
/// </summary>
public static class RenderPose
{
    /// <summary>
    /// Hook for the physics side: set once to look up a transform's rigid body and its interpolated
    /// pose. Null until physics sets it, and then every object is drawn at its transform.
    /// </summary>
    public static BodyPoseLookup? bodyPose { get; set; }

    /// <summary>The local-to-world matrix to draw an object with (row-vector convention).</summary>
    public static Matrix4x4 WorldMatrix(Transform t)
    {
        var lookup = bodyPose;
        if (lookup == null) return t.localToWorldMatrix;
        for (var a = t; a != null; a = a.parent)
        {
            if (!lookup(a, out var p, out var r)) continue;
            var body = Matrix4x4.CreateScale(a.lossyScale) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
            if (a == t) return body;
            // The object's offset from the body, as the transforms hold it, then the body's drawn pose.
            return Matrix4x4.Invert(a.localToWorldMatrix, out var inv) ? t.localToWorldMatrix * inv * body : t.localToWorldMatrix;
        }
        return t.localToWorldMatrix;
    }

    /// <summary>The nearest transform at or above this one that carries a rigid body, or null.</summary>
    public static Transform? BodyOf(Transform t)
    {
        var lookup = bodyPose;
        if (lookup == null) return null;
        for (var a = t; a != null; a = a.parent) if (lookup(a, out _, out _)) return a;
        return null;
    }

    /// <summary>The drawn position of an object (the minimap's bike, shadows).</summary>
    public static Vector3 Position(Transform t) => WorldMatrix(t).Translation;
}
