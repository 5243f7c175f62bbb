using System.Numerics;
using Torvik.Platform.Physics;

namespace Torvik.Platform.Rendering;

/// <summary>
/// Where things are drawn. A body moves in 0.02 s physics steps while frames come at 60 per
/// second, so an object with a rigid body (or under one) is drawn at the body's pose interpolated
/// between the last two steps, with its own offset from the body applied; everything else is
/// drawn where its transform is.
/// </summary>
public static class RenderPose
{
    /// <summary>The local-to-world matrix to draw an object with (row-vector convention).</summary>
    public static Matrix4x4 WorldMatrix(Transform t)
    {
        var a = BodyOf(t, out var body);
        if (a == null) return t.localToWorldMatrix;
        var pose = Matrix4x4.CreateScale(a.lossyScale)
            * Matrix4x4.CreateFromQuaternion(body!.InterpolatedRotation)
            * Matrix4x4.CreateTranslation(body.InterpolatedPosition);
        if (a == t) return pose;
        // The object's offset from the body, as the transforms hold it, then the body's drawn pose.
        return Matrix4x4.Invert(a.localToWorldMatrix, out var inv) ? t.localToWorldMatrix * inv * pose : t.localToWorldMatrix;
    }

    /// <summary>The nearest transform at or above this one that carries a rigid body, or null.</summary>
    public static Transform? BodyOf(Transform t) => BodyOf(t, out _);

    private static Transform? BodyOf(Transform t, out Rigidbody? body)
    {
        for (var a = t; a != null; a = a.parent)
        {
            body = a.gameObjectUnchecked.GetComponent<Rigidbody>();
            if (body != null) return a;
        }
        body = null;
        return null;
    }

    /// <summary>The drawn position of an object (the minimap's bike, shadows).</summary>
    public static Vector3 Position(Transform t) => WorldMatrix(t).Translation;
}
