using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

// Mass properties: the centre of mass (worked out from the solid colliders unless a script set
// it) and the inertia about it, with frozen rotation axes locked.
public sealed partial class PhysicsWorld
{
    /// <summary>Centre of mass, then inertia about it (solid colliders only; frozen rotation axes locked).</summary>
    private void UpdateMass(BodyState rb)
    {
        rb.MassDirty = false;
        var body = rb.Rigidbody;
        var b = rb.Actor!.Body;
        JVector com;
        if (body.CenterOfMassSet) com = JitterConvert.ToJ(body.ExplicitCenterOfMass);
        else
        {
            float total = 0f;
            var sum = JVector.Zero;
            foreach (var c in rb.Colliders)
            {
                if (c.Shape == null || c.Collider.isTrigger) continue;
                c.Primitive!.CalculateMassInertia(out _, out var localCom, out float m);
                sum += (ShapeOffset(c) + PhysicsMath.Rotate(localCom, c.PoseQ * c.AxisRotation)) * m;
                total += m;
            }
            com = total > 0f ? sum * (1f / total) : JVector.Zero;
        }
        if (com != rb.Com) ShiftCenterOfMass(rb, com);

        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        var lo = new JVector(float.PositiveInfinity);
        var hi = new JVector(float.NegativeInfinity);
        foreach (var c in rb.Colliders)
        {
            if (c.Shape == null || c.Collider.isTrigger) continue;
            c.Shape.CalculateMassInertia(out var I, out _, out float m);
            inertia += I;
            volume += m;
            c.Shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            lo = JVector.Min(lo, box.Min);
            hi = JVector.Max(hi, box.Max);
        }
        float mass = body.mass;
        JSymmetricMatrix inverse;
        if (volume > 0f && JSymmetricMatrix.Inverse(JSymmetricMatrix.Multiply(inertia, mass / volume), out var inv) && float.IsFinite(inv.M11))
            inverse = inv;
        else
            inverse = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 1f / (0.1f * mass)); // a 0.5 m ball
        b.SetMassInertia(LockFrozenAxes(inverse, body), 1f / mass, setAsInverse: true);
        // Half the body's size per axis (its frame): moving further than half its own length along
        // the way it goes in one step, a body could pass a thin wall, so that is when sweeps start.
        rb.HalfSize = volume > 0f ? JVector.Max((hi - lo) * 0.5f, new JVector(0.025f)) : new JVector(float.PositiveInfinity);
        // A kinematic body's triangles are placed about the centre of mass: they are built again when it moves.
        if (rb.HasMesh && com != rb.MeshCom) { rb.ShapesDirty = true; Touch(rb); }
        rb.MeshCom = com;
    }

    /// <summary>Moves the centre of mass inside the body without moving the body in the world.</summary>
    private static void ShiftCenterOfMass(BodyState rb, in JVector com)
    {
        var b = rb.Actor!.Body;
        var delta = com - rb.Com;
        foreach (var c in rb.Colliders)
            if (c.Shape is TransformedShape ts) ts.Translation = ts.Translation - delta;
        ref var data = ref b.Data;
        var worldDelta = PhysicsMath.Rotate(delta, data.Orientation);
        data.Position += worldDelta;
        if (b.MotionType == MotionType.Dynamic) data.Velocity += JVector.Cross(data.AngularVelocity, worldDelta);
        rb.Com = com;
    }
}
