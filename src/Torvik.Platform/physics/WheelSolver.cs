using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Torvik.Platform.Physics;

/// <summary>
/// Steps the suspension wheels of one body before the world steps. Every wheel's suspension
/// impulse is worked out from the same starting velocities and then applied together (applying
/// one wheel fully before reading the next makes a resting vehicle creep). Then the tyres and
/// brakes are solved as velocity constraints, a few sweeps over all wheels: below its grip limit a
/// tyre holds exactly, so a parked vehicle does not creep, and a brake never reverses a spin.
/// Impulses go straight into the body's velocities, so a vehicle at rest can still fall asleep.
/// </summary>
internal sealed class WheelSolver
{
    private const int Sweeps = 6;
    private const float MaxSpin = 250f;     // rad/s: a free wheel under full torque stops here
    private const float BumpStopRate = 0.3f; // share of a bottomed-out wheel's overlap undone per step

    private readonly RayQuery _rays;
    private readonly LayerMatrix _layers;
    private readonly List<WheelCollider> _active = new(4);
    private float[] _lambda = new float[4];

    public WheelSolver(RayQuery rays, LayerMatrix layers)
    {
        _rays = rays;
        _layers = layers;
    }

    /// <summary>Lets go of the wheels solved last, so a cleared scene is not kept reachable from here.</summary>
    public void Clear() => _active.Clear();

    public void Solve(World world, Rigidbody rb, JRigidBody body, in JVector gravity, float dt)
    {
        var wheels = rb._wheels;
        ref var data = ref body.Data;
        var com = rb._com;
        var q = data.Orientation;
        var origin = data.Position - PhysicsMath.Rotate(com, q);
        bool simulate = body.MotionType == MotionType.Dynamic;
        var tr = rb.gameObjectUnchecked.transform;

        _active.Clear();
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsLive) { w._grounded = false; continue; }
            Place(w, tr, origin, q);
            _active.Add(w);
        }
        if (_active.Count == 0) return;
        SprungMasses(com, body.Mass);

        var invMass = data.InverseMassVector;
        var invI = PhysicsMath.WorldInverseInertia(body.InverseInertia, q);
        if (_lambda.Length < _active.Count) _lambda = new float[_active.Count * 2];

        // 1. Ray casts and suspension impulses, all from the same starting state.
        for (int i = 0; i < _active.Count; i++)
        {
            var w = _active[i];
            _lambda[i] = 0f;
            CastRay(world, rb, w);
            if (!w._grounded || !simulate) continue;
            var vRel = RelativeVelocity(ref data, w);
            float extRate = JVector.Dot(vRel, w._up);
            float k = MathF.Max(0f, w.suspensionSpring.spring);
            float c = MathF.Max(0f, w.suspensionSpring.damper);
            float ms = MathF.Max(w._sprungMass, 1e-3f);
            float rest = Math.Clamp(w.suspensionSpring.targetPosition, 0f, 1f) * w._travel;
            float support = ms * MathF.Max(0f, -JVector.Dot(gravity, w._up));
            float soft = k * dt + c;
            float lambda = dt * (support + k * (rest - w._extension) - soft * extRate) / (1f + dt * soft / ms);
            _lambda[i] = MathF.Max(0f, lambda) * MathF.Max(0f, JVector.Dot(w._normal, w._up));
        }
        for (int i = 0; i < _active.Count; i++)
        {
            var w = _active[i];
            w._load = _lambda[i];
            if (_lambda[i] > 0f) ApplyPair(ref data, invMass, invI, w, w._normal * _lambda[i]);
        }
        if (!simulate)
        {
            for (int i = 0; i < _active.Count; i++) Finish(_active[i], ref data, dt, grounded: _active[i]._grounded);
            return;
        }

        // 2. Bump stops: a wheel pushed past the top of its travel meets the chassis rigidly.
        for (int i = 0; i < _active.Count; i++)
        {
            var w = _active[i];
            if (!w._grounded || w._extension >= 0f) continue;
            float kn = EffectiveMass(invMass, invI, w._r, w._normal) + GroundEffectiveMass(w, w._normal);
            float vn = JVector.Dot(RelativeVelocity(ref data, w), w._normal);
            float target = MathF.Min(2f, BumpStopRate * -w._extension * MathF.Max(0f, JVector.Dot(w._normal, w._up)) / dt);
            if (vn >= target || kn <= 0f) continue;
            float lambda = (target - vn) / kn;
            w._load += lambda;
            ApplyPair(ref data, invMass, invI, w, w._normal * lambda);
        }

        // 3. Tyres and brakes.
        for (int i = 0; i < _active.Count; i++) Prepare(_active[i], ref data, invMass, invI, dt);
        for (int sweep = 0; sweep < Sweeps; sweep++)
        {
            for (int i = 0; i < _active.Count; i++)
            {
                var w = _active[i];
                if (!w._grounded) continue;
                if (w._kF > 0f) SolveRolling(w, ref data, invMass, invI);
                else SolveBrake(w);
                var vRel = RelativeVelocity(ref data, w);
                if (w._kS > 0f)
                {
                    float want = -JVector.Dot(vRel, w._side) / w._kS;
                    float acc = Math.Clamp(w._accS + want, -w._boundS, w._boundS);
                    float d = acc - w._accS;
                    w._accS = acc;
                    if (d != 0f) ApplyPair(ref data, invMass, invI, w, w._side * d);
                }
            }
        }
        for (int i = 0; i < _active.Count; i++) Finish(_active[i], ref data, dt, _active[i]._grounded);
    }

    /// <summary>
    /// Tyre and brake of one wheel together: the tyre drives slip (ω·r − v) to zero within its
    /// grip, the brake drives the spin to zero within its torque. Solving them as one block lets a
    /// braked wheel on a slope hold the body at once; solved one after the other, the light wheel
    /// would soak up most of each correction and the vehicle would creep.
    /// </summary>
    private static void SolveRolling(WheelCollider w, ref RigidBodyData data, in JVector invMass, in JSymmetricMatrix invI)
    {
        float r = w._radius, inertia = w._inertia, k = w._kF;
        float v = JVector.Dot(RelativeVelocity(ref data, w), w._fwd);
        float omega = w._omega;
        // Four cases, tried in order until one keeps both impulses within their limits: the
        // brake holds the wheel and the tyre holds the road; the brake slips and the tyre rolls
        // (light braking, or drive); the brake locks the wheel and the tyre slides (hard
        // braking); both slip.
        float boundB = MathF.Max(0f, w._boundB), boundF = w._boundF;
        float xt, xb;

        // Both hold: the wheel stops turning and the contact stops sliding.
        xt = -v / k;
        xb = xt * r - omega * inertia;
        bool ok = MathF.Abs(w._accF + xt) <= boundF && MathF.Abs(w._accB + xb) <= boundB;
        if (!ok)
        {
            // The brake slips at its limit against the spin; the tyre takes the slip to zero.
            float brakeAt = MathF.CopySign(boundB, w._accB + xb);
            float xb2 = brakeAt - w._accB;
            float xt2 = (omega * r - v + xb2 * r / inertia) / (k + r * r / inertia);
            if (MathF.Abs(w._accF + xt2) <= boundF) { xt = xt2; xb = xb2; ok = true; }
            else
            {
                // The tyre slides at its limit; the brake holds the wheel still if it can.
                float tyreAt = MathF.CopySign(boundF, w._accF + xt2);
                float xt3 = tyreAt - w._accF;
                float xb3 = xt3 * r - omega * inertia;
                if (MathF.Abs(w._accB + xb3) <= boundB) { xt = xt3; xb = xb3; }
                else
                {
                    // Both slip: each pushes at its limit against its own motion.
                    xt = xt3;
                    xb = MathF.CopySign(boundB, w._accB + xb3) - w._accB;
                }
            }
        }
        w._accF += xt;
        w._accB += xb;
        w._omega = omega + (xb - xt * r) / inertia;
        if (xt != 0f) ApplyPair(ref data, invMass, invI, w, w._fwd * xt);
    }

    /// <summary>The brake alone, for a wheel whose tyre has no grip this step.</summary>
    private static void SolveBrake(WheelCollider w)
    {
        if (w._boundB <= 0f) return;
        float acc = Math.Clamp(w._accB - w._omega * w._inertia, -w._boundB, w._boundB);
        w._omega += (acc - w._accB) / w._inertia;
        w._accB = acc;
    }

    /// <summary>The wheel's frame for this step, from the body's pose and the wheel's place on the body.</summary>
    private static void Place(WheelCollider w, Transform bodyTransform, in JVector origin, in JQuaternion q)
    {
        PhysicsMath.InBodyFrame(w.gameObjectUnchecked.transform, bodyTransform, out var p, out var lq, out var s);
        float sy = MathF.Abs(s.Y);
        w._radius = MathF.Max(1e-3f, w.radius * sy);
        w._travel = MathF.Max(0f, w.suspensionDistance * sy);
        var wq = q * lq;
        w._local = p + PhysicsMath.Rotate(PhysicsMath.Mul(s, JitterConvert.ToJ(w.center)), lq);
        w._top = origin + PhysicsMath.Rotate(w._local, q);
        w._up = PhysicsMath.Rotate(JVector.UnitY, wq);
        var steered = wq * JQuaternion.CreateRotationY(w.steerAngle * Mathf.Deg2Rad);
        w._fwd = PhysicsMath.Rotate(JVector.UnitZ, steered);
        w._side = PhysicsMath.Rotate(JVector.UnitX, steered);
        w._inertia = MathF.Max(1e-4f, 0.5f * MathF.Max(w.mass, 1e-3f) * w._radius * w._radius);
    }

    private void CastRay(World world, Rigidbody rb, WheelCollider w)
    {
        float r = w._radius;
        var from = w._top + w._up * r;
        int mask = _layers.MaskFor(w.gameObjectUnchecked.layer);
        if (_rays.Cast(world, from, -w._up, 2f * r + w._travel, mask, hitTriggers: false, rb, out var hit, out var n, out float dist))
        {
            w._grounded = true;
            w._extension = dist - 2f * r;
            w._point = from - w._up * dist;
            w._normal = n;
            w._ground = hit;
            var owner = hit!._owner?._actor?.Body;
            w._groundBody = owner != null && owner.MotionType != MotionType.Static ? owner : null;
        }
        else
        {
            w._grounded = false;
            w._extension = w._travel;
            w._ground = null;
            w._groundBody = null;
        }
        w._r = w._point - rb._actor!.Body.Position;
    }

    private static JRigidBody? GroundBody(WheelCollider w) => w._groundBody;

    private static JVector RelativeVelocity(ref RigidBodyData data, WheelCollider w)
    {
        var v = data.Velocity + JVector.Cross(data.AngularVelocity, w._r);
        var gb = GroundBody(w);
        if (gb != null)
        {
            ref var gd = ref gb.Data;
            v -= gd.Velocity + JVector.Cross(gd.AngularVelocity, w._point - gd.Position);
        }
        return v;
    }

    private static float EffectiveMass(in JVector invMass, in JSymmetricMatrix invI, in JVector r, in JVector dir)
    {
        var rn = JVector.Cross(r, dir);
        return JVector.Dot(dir, PhysicsMath.Mul(invMass, dir)) + JVector.Dot(rn, JVector.Transform(rn, invI));
    }

    private static float GroundEffectiveMass(WheelCollider w, in JVector dir)
    {
        var gb = GroundBody(w);
        if (gb == null || gb.MotionType != MotionType.Dynamic) return 0f;
        ref var gd = ref gb.Data;
        var invI = PhysicsMath.WorldInverseInertia(gb.InverseInertia, gd.Orientation);
        return EffectiveMass(gd.InverseMassVector, invI, w._point - gd.Position, dir);
    }

    /// <summary>An impulse on the body at the contact, and its reaction on a dynamic body underneath.</summary>
    private static void ApplyPair(ref RigidBodyData data, in JVector invMass, in JSymmetricMatrix invI, WheelCollider w, in JVector impulse)
    {
        data.Velocity += PhysicsMath.Mul(impulse, invMass);
        data.AngularVelocity += JVector.Transform(JVector.Cross(w._r, impulse), invI);
        var gb = GroundBody(w);
        if (gb == null || gb.MotionType != MotionType.Dynamic || !gb.IsActive) return;
        ref var gd = ref gb.Data;
        var gInvI = PhysicsMath.WorldInverseInertia(gb.InverseInertia, gd.Orientation);
        gd.Velocity -= PhysicsMath.Mul(impulse, gd.InverseMassVector);
        gd.AngularVelocity -= JVector.Transform(JVector.Cross(w._point - gd.Position, impulse), gInvI);
    }

    private static void Prepare(WheelCollider w, ref RigidBodyData data, in JVector invMass, in JSymmetricMatrix invI, float dt)
    {
        // Drive and bearing drag act on the spin first; brake and ground then hold it.
        w._omega += w.motorTorque * dt / w._inertia;
        w._omega /= 1f + MathF.Max(0f, w.wheelDampingRate) * dt / w._inertia;
        w._boundB = w.brakeTorque * dt;
        w._accB = w._accF = w._accS = 0f;
        w._kF = w._kS = 0f;
        if (!w._grounded || w._load <= 0f) return;

        var n = w._normal;
        var f = w._fwd - n * JVector.Dot(w._fwd, n);
        float fl = f.Length();
        if (fl < 1e-4f) return;
        f *= 1f / fl;
        var side = JVector.Cross(n, f);
        w._fwd = f;
        w._side = side;
        w._kF = EffectiveMass(invMass, invI, w._r, f) + GroundEffectiveMass(w, f);
        w._kS = EffectiveMass(invMass, invI, w._r, side) + GroundEffectiveMass(w, side);
        // Grip from the slip the tyre was left with last step: below the curve's peak the tyre
        // holds at its peak grip; once sliding, grip follows the curve.
        w._boundF = Grip(w.forwardFriction, w._hit.forwardSlip) * w._load;
        w._boundS = Grip(w.sidewaysFriction, w._hit.sidewaysSlip) * w._load;
    }

    private static float Grip(in WheelFrictionCurve curve, float slip)
    {
        float s = MathF.Abs(slip);
        float g = s <= curve.extremumSlip ? curve.extremumValue * curve.stiffness : curve.Evaluate(s);
        return MathF.Max(0f, g);
    }

    private void Finish(WheelCollider w, ref RigidBodyData data, float dt, bool grounded)
    {
        if (!grounded)
        {
            // In the air the brake only slows the spin.
            w._omega += w.motorTorque * dt / w._inertia;
            w._omega /= 1f + MathF.Max(0f, w.wheelDampingRate) * dt / w._inertia;
            float stop = w.brakeTorque * dt / w._inertia;
            w._omega = MathF.Abs(w._omega) <= stop ? 0f : w._omega - MathF.CopySign(stop, w._omega);
            w._hit = default;
        }
        w._omega = Math.Clamp(w._omega, -MaxSpin, MaxSpin);
        if (!float.IsFinite(w._omega)) w._omega = 0f;
        w._spin += w._omega * dt;
        if (w._spin > MathF.PI * 2f || w._spin < -MathF.PI * 2f) w._spin %= MathF.PI * 2f;
        if (!grounded) return;

        var vRel = RelativeVelocity(ref data, w);
        float vf = JVector.Dot(vRel, w._fwd);
        float vs = JVector.Dot(vRel, w._side);
        float scale = MathF.Max(MathF.Abs(vf), 1f);
        w._hit = new WheelHit
        {
            point = JitterConvert.ToN(w._point),
            normal = JitterConvert.ToN(w._normal),
            force = w._load / dt,
            forwardSlip = (vf - w._omega * w._radius) / scale,
            sidewaysSlip = vs / scale,
            forwardDir = JitterConvert.ToN(w._fwd),
            sidewaysDir = JitterConvert.ToN(w._side),
            collider = w._ground,
        };
    }

    /// <summary>
    /// Shares the body's mass among its wheels so that the shares balance about the centre of
    /// mass (the smallest such shares for three or more wheels; the lever rule for two).
    /// </summary>
    private void SprungMasses(in JVector com, float mass)
    {
        int n = _active.Count;
        if (n == 1) { _active[0]._sprungMass = mass; return; }
        // Solve [n Σx Σz; Σx Σxx Σxz; Σz Σxz Σzz]·(a b c) = (M 0 0); share_i = a + b·x_i + c·z_i.
        double sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        for (int i = 0; i < n; i++)
        {
            var w = _active[i];
            var d = w._local - com;
            w._kF = d.X; // scratch until Prepare
            w._kS = d.Z;
            sx += d.X; sz += d.Z; sxx += d.X * d.X; sxz += d.X * d.Z; szz += d.Z * d.Z;
        }
        const double eps = 1e-6;
        double a11 = n, a12 = sx, a13 = sz, a22 = sxx + eps, a23 = sxz, a33 = szz + eps;
        double det = a11 * (a22 * a33 - a23 * a23) - a12 * (a12 * a33 - a23 * a13) + a13 * (a12 * a23 - a22 * a13);
        double total = 0;
        if (Math.Abs(det) > 1e-12)
        {
            double ca = (a22 * a33 - a23 * a23) / det * mass;
            double cb = -(a12 * a33 - a13 * a23) / det * mass;
            double cc = (a12 * a23 - a13 * a22) / det * mass;
            for (int i = 0; i < n; i++)
            {
                var w = _active[i];
                double share = Math.Max(0, ca + cb * w._kF + cc * w._kS);
                w._sprungMass = (float)share;
                total += share;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var w = _active[i];
            w._sprungMass = total > 1e-9 ? (float)(w._sprungMass * mass / total) : mass / n;
        }
    }
}
