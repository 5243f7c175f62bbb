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
    private readonly List<WheelState> _active = new(4);
    private float[] _lambda = new float[4];

    public WheelSolver(RayQuery rays, LayerMatrix layers)
    {
        _rays = rays;
        _layers = layers;
    }

    /// <summary>Lets go of the wheels solved last, so a cleared scene is not kept reachable from here.</summary>
    public void Clear() => _active.Clear();

    public void Solve(World world, BodyState rb, in JVector gravity, float dt)
    {
        var body = rb.Actor!.Body;
        var wheels = rb.Wheels;
        ref var data = ref body.Data;
        var com = rb.Com;
        var q = data.Orientation;
        var origin = data.Position - PhysicsMath.Rotate(com, q);
        bool simulate = body.MotionType == MotionType.Dynamic;
        var tr = rb.Rigidbody.gameObjectUnchecked.transform;

        _active.Clear();
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.Wheel.IsLive) { w.Grounded = false; continue; }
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
            if (!w.Grounded || !simulate) continue;
            var vRel = RelativeVelocity(ref data, w);
            float extRate = JVector.Dot(vRel, w.Up);
            float k = MathF.Max(0f, w.Wheel.suspensionSpring.spring);
            float c = MathF.Max(0f, w.Wheel.suspensionSpring.damper);
            float ms = MathF.Max(w.SprungMass, 1e-3f);
            float rest = Math.Clamp(w.Wheel.suspensionSpring.targetPosition, 0f, 1f) * w.Travel;
            float support = ms * MathF.Max(0f, -JVector.Dot(gravity, w.Up));
            float soft = k * dt + c;
            float lambda = dt * (support + k * (rest - w.Extension) - soft * extRate) / (1f + dt * soft / ms);
            _lambda[i] = MathF.Max(0f, lambda) * MathF.Max(0f, JVector.Dot(w.Normal, w.Up));
        }
        for (int i = 0; i < _active.Count; i++)
        {
            var w = _active[i];
            w.Load = _lambda[i];
            if (_lambda[i] > 0f) ApplyPair(ref data, invMass, invI, w, w.Normal * _lambda[i]);
        }
        if (!simulate)
        {
            for (int i = 0; i < _active.Count; i++) Finish(_active[i], ref data, dt, grounded: _active[i].Grounded);
            return;
        }

        // 2. Bump stops: a wheel pushed past the top of its travel meets the chassis rigidly.
        for (int i = 0; i < _active.Count; i++)
        {
            var w = _active[i];
            if (!w.Grounded || w.Extension >= 0f) continue;
            float kn = EffectiveMass(invMass, invI, w.R, w.Normal) + GroundEffectiveMass(w, w.Normal);
            float vn = JVector.Dot(RelativeVelocity(ref data, w), w.Normal);
            float target = MathF.Min(2f, BumpStopRate * -w.Extension * MathF.Max(0f, JVector.Dot(w.Normal, w.Up)) / dt);
            if (vn >= target || kn <= 0f) continue;
            float lambda = (target - vn) / kn;
            w.Load += lambda;
            ApplyPair(ref data, invMass, invI, w, w.Normal * lambda);
        }

        // 3. Tyres and brakes.
        for (int i = 0; i < _active.Count; i++) Prepare(_active[i], ref data, invMass, invI, dt);
        for (int sweep = 0; sweep < Sweeps; sweep++)
        {
            for (int i = 0; i < _active.Count; i++)
            {
                var w = _active[i];
                if (!w.Grounded) continue;
                if (w.KF > 0f) SolveRolling(w, ref data, invMass, invI);
                else SolveBrake(w);
                var vRel = RelativeVelocity(ref data, w);
                if (w.KS > 0f)
                {
                    float want = -JVector.Dot(vRel, w.Side) / w.KS;
                    float acc = Math.Clamp(w.AccS + want, -w.BoundS, w.BoundS);
                    float d = acc - w.AccS;
                    w.AccS = acc;
                    if (d != 0f) ApplyPair(ref data, invMass, invI, w, w.Side * d);
                }
            }
        }
        for (int i = 0; i < _active.Count; i++) Finish(_active[i], ref data, dt, _active[i].Grounded);
    }

    /// <summary>
    /// Tyre and brake of one wheel together: the tyre drives slip (ω·r − v) to zero within its
    /// grip, the brake drives the spin to zero within its torque. Solving them as one block lets a
    /// braked wheel on a slope hold the body at once; solved one after the other, the light wheel
    /// would soak up most of each correction and the vehicle would creep.
    /// </summary>
    private static void SolveRolling(WheelState w, ref RigidBodyData data, in JVector invMass, in JSymmetricMatrix invI)
    {
        float r = w.Radius, inertia = w.Inertia, k = w.KF;
        float v = JVector.Dot(RelativeVelocity(ref data, w), w.Fwd);
        float omega = w.Omega;
        // Four cases, tried in order until one keeps both impulses within their limits: the
        // brake holds the wheel and the tyre holds the road; the brake slips and the tyre rolls
        // (light braking, or drive); the brake locks the wheel and the tyre slides (hard
        // braking); both slip.
        float boundB = MathF.Max(0f, w.BoundB), boundF = w.BoundF;
        float xt, xb;

        // Both hold: the wheel stops turning and the contact stops sliding.
        xt = -v / k;
        xb = xt * r - omega * inertia;
        bool ok = MathF.Abs(w.AccF + xt) <= boundF && MathF.Abs(w.AccB + xb) <= boundB;
        if (!ok)
        {
            // The brake slips at its limit against the spin; the tyre takes the slip to zero.
            float brakeAt = MathF.CopySign(boundB, w.AccB + xb);
            float xb2 = brakeAt - w.AccB;
            float xt2 = (omega * r - v + xb2 * r / inertia) / (k + r * r / inertia);
            if (MathF.Abs(w.AccF + xt2) <= boundF) { xt = xt2; xb = xb2; ok = true; }
            else
            {
                // The tyre slides at its limit; the brake holds the wheel still if it can.
                float tyreAt = MathF.CopySign(boundF, w.AccF + xt2);
                float xt3 = tyreAt - w.AccF;
                float xb3 = xt3 * r - omega * inertia;
                if (MathF.Abs(w.AccB + xb3) <= boundB) { xt = xt3; xb = xb3; }
                else
                {
                    // Both slip: each pushes at its limit against its own motion.
                    xt = xt3;
                    xb = MathF.CopySign(boundB, w.AccB + xb3) - w.AccB;
                }
            }
        }
        w.AccF += xt;
        w.AccB += xb;
        w.Omega = omega + (xb - xt * r) / inertia;
        if (xt != 0f) ApplyPair(ref data, invMass, invI, w, w.Fwd * xt);
    }

    /// <summary>The brake alone, for a wheel whose tyre has no grip this step.</summary>
    private static void SolveBrake(WheelState w)
    {
        if (w.BoundB <= 0f) return;
        float acc = Math.Clamp(w.AccB - w.Omega * w.Inertia, -w.BoundB, w.BoundB);
        w.Omega += (acc - w.AccB) / w.Inertia;
        w.AccB = acc;
    }

    /// <summary>The wheel's frame for this step, from the body's pose and the wheel's place on the body.</summary>
    private static void Place(WheelState w, Transform bodyTransform, in JVector origin, in JQuaternion q)
    {
        PhysicsMath.InBodyFrame(w.Wheel.gameObjectUnchecked.transform, bodyTransform, out var p, out var lq, out var s);
        float sy = MathF.Abs(s.Y);
        w.Radius = MathF.Max(1e-3f, w.Wheel.radius * sy);
        w.Travel = MathF.Max(0f, w.Wheel.suspensionDistance * sy);
        var wq = q * lq;
        w.Local = p + PhysicsMath.Rotate(PhysicsMath.Mul(s, JitterConvert.ToJ(w.Wheel.center)), lq);
        w.Top = origin + PhysicsMath.Rotate(w.Local, q);
        w.Up = PhysicsMath.Rotate(JVector.UnitY, wq);
        var steered = wq * JQuaternion.CreateRotationY(w.Wheel.steerAngle * Mathf.Deg2Rad);
        w.Fwd = PhysicsMath.Rotate(JVector.UnitZ, steered);
        w.Side = PhysicsMath.Rotate(JVector.UnitX, steered);
        w.Inertia = MathF.Max(1e-4f, 0.5f * MathF.Max(w.Wheel.mass, 1e-3f) * w.Radius * w.Radius);
    }

    private void CastRay(World world, BodyState rb, WheelState w)
    {
        float r = w.Radius;
        var from = w.Top + w.Up * r;
        int mask = _layers.MaskFor(w.Wheel.gameObjectUnchecked.layer);
        if (_rays.Cast(world, from, -w.Up, 2f * r + w.Travel, mask, hitTriggers: false, rb, out var hit, out var n, out float dist))
        {
            w.Grounded = true;
            w.Extension = dist - 2f * r;
            w.Point = from - w.Up * dist;
            w.Normal = n;
            w.Ground = hit;
            var owner = hit!._state.Owner?.Actor?.Body;
            w.GroundBody = owner != null && owner.MotionType != MotionType.Static ? owner : null;
        }
        else
        {
            w.Grounded = false;
            w.Extension = w.Travel;
            w.Ground = null;
            w.GroundBody = null;
        }
        w.R = w.Point - rb.Actor!.Body.Position;
    }

    private static JRigidBody? GroundBody(WheelState w) => w.GroundBody;

    private static JVector RelativeVelocity(ref RigidBodyData data, WheelState w)
    {
        var v = data.Velocity + JVector.Cross(data.AngularVelocity, w.R);
        var gb = GroundBody(w);
        if (gb != null)
        {
            ref var gd = ref gb.Data;
            v -= gd.Velocity + JVector.Cross(gd.AngularVelocity, w.Point - gd.Position);
        }
        return v;
    }

    private static float EffectiveMass(in JVector invMass, in JSymmetricMatrix invI, in JVector r, in JVector dir)
    {
        var rn = JVector.Cross(r, dir);
        return JVector.Dot(dir, PhysicsMath.Mul(invMass, dir)) + JVector.Dot(rn, JVector.Transform(rn, invI));
    }

    private static float GroundEffectiveMass(WheelState w, in JVector dir)
    {
        var gb = GroundBody(w);
        if (gb == null || gb.MotionType != MotionType.Dynamic) return 0f;
        ref var gd = ref gb.Data;
        var invI = PhysicsMath.WorldInverseInertia(gb.InverseInertia, gd.Orientation);
        return EffectiveMass(gd.InverseMassVector, invI, w.Point - gd.Position, dir);
    }

    /// <summary>An impulse on the body at the contact, and its reaction on a dynamic body underneath.</summary>
    private static void ApplyPair(ref RigidBodyData data, in JVector invMass, in JSymmetricMatrix invI, WheelState w, in JVector impulse)
    {
        data.Velocity += PhysicsMath.Mul(impulse, invMass);
        data.AngularVelocity += JVector.Transform(JVector.Cross(w.R, impulse), invI);
        var gb = GroundBody(w);
        if (gb == null || gb.MotionType != MotionType.Dynamic || !gb.IsActive) return;
        ref var gd = ref gb.Data;
        var gInvI = PhysicsMath.WorldInverseInertia(gb.InverseInertia, gd.Orientation);
        gd.Velocity -= PhysicsMath.Mul(impulse, gd.InverseMassVector);
        gd.AngularVelocity -= JVector.Transform(JVector.Cross(w.Point - gd.Position, impulse), gInvI);
    }

    private static void Prepare(WheelState w, ref RigidBodyData data, in JVector invMass, in JSymmetricMatrix invI, float dt)
    {
        // Drive and bearing drag act on the spin first; brake and ground then hold it.
        w.Omega += w.Wheel.motorTorque * dt / w.Inertia;
        w.Omega /= 1f + MathF.Max(0f, w.Wheel.wheelDampingRate) * dt / w.Inertia;
        w.BoundB = w.Wheel.brakeTorque * dt;
        w.AccB = w.AccF = w.AccS = 0f;
        w.KF = w.KS = 0f;
        if (!w.Grounded || w.Load <= 0f) return;

        var n = w.Normal;
        var f = w.Fwd - n * JVector.Dot(w.Fwd, n);
        float fl = f.Length();
        if (fl < 1e-4f) return;
        f *= 1f / fl;
        var side = JVector.Cross(n, f);
        w.Fwd = f;
        w.Side = side;
        w.KF = EffectiveMass(invMass, invI, w.R, f) + GroundEffectiveMass(w, f);
        w.KS = EffectiveMass(invMass, invI, w.R, side) + GroundEffectiveMass(w, side);
        // Grip from the slip the tyre was left with last step: below the curve's peak the tyre
        // holds at its peak grip; once sliding, grip follows the curve.
        w.BoundF = Grip(w.Wheel.forwardFriction, w.Hit.forwardSlip) * w.Load;
        w.BoundS = Grip(w.Wheel.sidewaysFriction, w.Hit.sidewaysSlip) * w.Load;
    }

    private static float Grip(in WheelFrictionCurve curve, float slip)
    {
        float s = MathF.Abs(slip);
        float g = s <= curve.extremumSlip ? curve.extremumValue * curve.stiffness : curve.Evaluate(s);
        return MathF.Max(0f, g);
    }

    private void Finish(WheelState w, ref RigidBodyData data, float dt, bool grounded)
    {
        if (!grounded)
        {
            // In the air the brake only slows the spin.
            w.Omega += w.Wheel.motorTorque * dt / w.Inertia;
            w.Omega /= 1f + MathF.Max(0f, w.Wheel.wheelDampingRate) * dt / w.Inertia;
            float stop = w.Wheel.brakeTorque * dt / w.Inertia;
            w.Omega = MathF.Abs(w.Omega) <= stop ? 0f : w.Omega - MathF.CopySign(stop, w.Omega);
            w.Hit = default;
        }
        w.Omega = Math.Clamp(w.Omega, -MaxSpin, MaxSpin);
        if (!float.IsFinite(w.Omega)) w.Omega = 0f;
        w.Spin += w.Omega * dt;
        if (w.Spin > MathF.PI * 2f || w.Spin < -MathF.PI * 2f) w.Spin %= MathF.PI * 2f;
        if (!grounded) return;

        var vRel = RelativeVelocity(ref data, w);
        float vf = JVector.Dot(vRel, w.Fwd);
        float vs = JVector.Dot(vRel, w.Side);
        float scale = MathF.Max(MathF.Abs(vf), 1f);
        w.Hit = new WheelHit
        {
            point = JitterConvert.ToN(w.Point),
            normal = JitterConvert.ToN(w.Normal),
            force = w.Load / dt,
            forwardSlip = (vf - w.Omega * w.Radius) / scale,
            sidewaysSlip = vs / scale,
            forwardDir = JitterConvert.ToN(w.Fwd),
            sidewaysDir = JitterConvert.ToN(w.Side),
            collider = w.Ground,
        };
    }

    /// <summary>
    /// Shares the body's mass among its wheels so that the shares balance about the centre of
    /// mass (the smallest such shares for three or more wheels; the lever rule for two).
    /// </summary>
    private void SprungMasses(in JVector com, float mass)
    {
        int n = _active.Count;
        if (n == 1) { _active[0].SprungMass = mass; return; }
        // Solve [n Σx Σz; Σx Σxx Σxz; Σz Σxz Σzz]·(a b c) = (M 0 0); share_i = a + b·x_i + c·z_i.
        double sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        for (int i = 0; i < n; i++)
        {
            var w = _active[i];
            var d = w.Local - com;
            w.KF = d.X; // scratch until Prepare
            w.KS = d.Z;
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
                double share = Math.Max(0, ca + cb * w.KF + cc * w.KS);
                w.SprungMass = (float)share;
                total += share;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var w = _active[i];
            w.SprungMass = total > 1e-9 ? (float)(w.SprungMass * mass / total) : mass / n;
        }
    }
}
