using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Physics;

namespace Torvik.Game.Behaviours;

/// <summary>
/// A soft ball joint between this object's rigid body and another: each physics step it pulls the
/// two anchor points together and damps their relative motion with equal and opposite impulses,
/// leaving the bodies free to swing about the joint, as a limp limb does.
/// </summary>
public sealed class RagdollJoint : Behaviour
{
    /// <summary>The body this one hangs from.</summary>
    public Rigidbody connectedBody = null!;

    /// <summary>The joint point in this object's space, and in the connected body's object's space.</summary>
    public Vector3 anchor;
    public Vector3 connectedAnchor;

    /// <summary>Share of the anchors' gap closed per step, 0..1.</summary>
    public float stiffness = 0.35f;

    /// <summary>Share of the anchors' relative speed removed per step, 0..1.</summary>
    public float damping = 0.6f;

    /// <summary>Largest impulse per step (N·s), so a wild frame cannot fling the figure.</summary>
    public float maxImpulse = 60f;

    [NonSerialized] private Rigidbody? _body;

    protected internal override void Start() => _body = GetComponent<Rigidbody>();

    protected internal override void FixedUpdate()
    {
        var a = _body!;
        var b = connectedBody;
        var pa = transform.TransformPoint(anchor);
        var pb = b.transform.TransformPoint(connectedAnchor);
        var gap = pb - pa;
        var rel = b.GetPointVelocity(pb) - a.GetPointVelocity(pa);

        // The velocity change that closes part of the gap and damps the rest of the motion,
        // shared out by mass (turning is left out of the effective mass, hence the soft shares).
        float dt = Time.fixedDeltaTime;
        var want = gap * (stiffness / dt) - rel * damping;
        float invMass = 1f / a.mass + 1f / b.mass;
        var impulse = want / invMass;
        float len = impulse.Length();
        if (len > maxImpulse) impulse *= maxImpulse / len;
        if (!(len > 0f) || !float.IsFinite(len)) return;

        a.AddForceAtPosition(impulse, pa, ForceMode.Impulse);
        b.AddForceAtPosition(-impulse, pb, ForceMode.Impulse);
    }
}
