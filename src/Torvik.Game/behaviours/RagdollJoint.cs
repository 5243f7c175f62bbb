using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Physics;

namespace Torvik.Game.Behaviours;

/// <summary>
/// A soft ball joint that hangs this object's rigid body (a limb) from another (the body part it
/// grows from). Each physics step it moves the limb back to its joint when the gap has opened
/// wider than <see cref="slack"/>, and gives the limb an impulse at the joint that matches the
/// joint point's motion to the parent's, sized by how readily the limb's point gives (its mass and
/// its turning about its centre). The limb stays free to swing about the joint, as a limp one does.
///
/// Only the limb is pushed, never the parent: limbs follow the torso and do not drag it about,
/// which keeps a figure of many joints calm. Joints run in the order they were made, parents'
/// before their children's, so a whole arm or leg follows in the same step.
/// </summary>
public sealed class RagdollJoint : Behaviour
{
    /// <summary>The body this one hangs from.</summary>
    public Rigidbody connectedBody = null!;

    /// <summary>The joint point in this object's space, and in the connected body's object's space.</summary>
    public Vector3 anchor;
    public Vector3 connectedAnchor;

    /// <summary>Share of the gap (within the slack) closed per step through the impulse, 0..1.</summary>
    public float stiffness = 0.3f;

    /// <summary>Share of the joint points' relative speed removed per step, 0..1.</summary>
    public float damping = 0.9f;

    /// <summary>Widest gap (m) the joint lets open before it moves the limb back.</summary>
    public float slack = 0.02f;

    [NonSerialized] private Rigidbody? _body;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        var limb = _body!;
        var parent = connectedBody;
        var pa = transform.TransformPoint(anchor);
        var pb = parent.transform.TransformPoint(connectedAnchor);
        var gap = pb - pa;
        float len = gap.Length();
        if (len > slack)
        {
            var shift = gap * ((len - slack) / len);
            transform.position += shift;
            pa += shift;
            gap -= shift;
        }

        var rel = parent.GetPointVelocity(pb) - limb.GetPointVelocity(pa);
        var want = rel * damping + gap * (stiffness / Time.fixedDeltaTime);
        var impulse = want / InverseMassAt(limb, pa);
        if (Mathf.IsFinite(impulse)) limb.AddForceAtPosition(impulse, pa, ForceMode.Impulse);
    }

    /// <summary>
    /// How readily a body's point gives to a push: 1/m for the body's travel plus r²/I for its turn
    /// about the centre of mass, with I the smallest moment of its collider's shape.
    /// </summary>
    internal static float InverseMassAt(Rigidbody body, Vector3 point)
    {
        float m = MathF.Max(body.mass, 1e-3f);
        float r2 = (point - body.worldCenterOfMass).LengthSquared();
        return 1f / m + r2 / MathF.Max(SmallestMoment(body, m), 1e-5f);
    }

    private static float SmallestMoment(Rigidbody body, float m)
    {
        var go = body.gameObject;
        if (go.GetComponent<SphereCollider>() is { } s) return 0.4f * m * s.radius * s.radius;
        if (go.GetComponent<CapsuleCollider>() is { } c) return m * (c.height * c.height / 12f + c.radius * c.radius / 4f);
        if (go.GetComponent<BoxCollider>() is { } x)
        {
            var z = x.size * x.size;
            return m / 12f * MathF.Min(z.Y + z.Z, MathF.Min(z.X + z.Z, z.X + z.Y));
        }
        return 0.1f * m;
    }
}
