using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Physics;

namespace Torvik.Game.Ride;

/// <summary>
/// What the bike shows of its motion, each frame: the visual wheels on the ground, spun and
/// steered, with the handlebar, crank and fender, and the chassis leaning with the turn.
/// </summary>
internal static class BikeVisuals
{
    /// <summary>Visual wheels on the ground, spun and steered; handlebar, crank and fender.</summary>
    public static void WheelAlign(TorvikController c)
    {
        // Nobody sees the pivots (nothing but the shown parts and the rider's goals read them): only
        // the wheels' spin runs on. A missing part takes the full way, which stops the frame step there.
        if (!c.world.drawn && EngineObject.IsAlive(c.FrontWheel) && EngineObject.IsAlive(c.RearWheel)
            && EngineObject.IsAlive(c.FrontWheelTransform) && EngineObject.IsAlive(c.RearWheelTransform))
        {
            float dt = c.Time.deltaTime;
            c.RotationValue1 += c.FrontWheel.rpm * 6f * dt;
            c.RotationValue2 += c.RearWheel.rpm * 6f * dt;
            return;
        }
        float ky = c.transform.localScale.Y;
        AlignWheel(c, c.FrontWheel, c.FrontWheelTransform, ref c.RotationValue1, c.Fender, ky);
        AlignWheel(c, c.RearWheel, c.RearWheelTransform, ref c.RotationValue2, null, ky);

        var rf = c.FrontWheel.transform.rotation;
        if (EngineObject.IsAlive(c.SteeringHandlebar))
            c.SteeringHandlebar!.rotation = rf * Mathf.Euler(0f, c.FrontWheel.steerAngle, rf.Z);

        if (EngineObject.IsAlive(c.pedal))
        {
            var b = c.transform.rotation;
            var crank = c.pedal!.transform;
            crank.rotation = Mathf.Euler(b.X + c.Speed * 50f, b.Y, b.Z);
            crank.Rotate(new Vector3(c.Speed, 0f, 0f));
        }

        if (EngineObject.IsAlive(c.Fender))
            c.Fender!.rotation = rf * Mathf.Euler(0f, c.FrontWheel.steerAngle, rf.Z);
    }

    private static void AlignWheel(TorvikController c, WheelCollider wheel, Transform visual, ref float spin, Transform? fender, float ky)
    {
        var wt = wheel.transform;
        Vector3 centre = wt.TransformPoint(wheel.center);
        Vector3 u = wt.up;

        if (c.Physics.Raycast(centre, -u, out RaycastHit hit, (wheel.suspensionDistance + wheel.radius) * ky))
        {
            // A hit on the bike itself leaves the wheel where it was.
            if (hit.layer != Layers.NameToLayer("Bike"))
            {
                visual.position = hit.point + u * wheel.radius * ky;
                if (EngineObject.IsAlive(fender))
                    fender!.position = hit.point + u * (wheel.radius + wheel.suspensionDistance) * ky;
            }
        }
        else
        {
            visual.position = centre - u * wheel.suspensionDistance * ky;
        }

        spin += wheel.rpm * 6f * c.Time.deltaTime;
        var r = wt.rotation;
        visual.rotation = r * Mathf.Euler(spin, wheel.steerAngle, r.Z);
    }

    /// <summary>Visual chassis lean from the body's pitch and yaw rates; re-applies the centre of mass.</summary>
    public static void Lean(TorvikController c)
    {
        float dt = c.Time.deltaTime;
        Vector3 wl = c.transform.InverseTransformDirection(c.rigid.angularVelocity);
        c.verticalLean = Mathf.Clamp(Mathf.Lerp(c.verticalLean, wl.X * c.chassisVerticalLean, 5f * dt), -10f, 10f);

        Vector3 vl = c.transform.InverseTransformDirection(c.rigid.velocity);
        float s = vl.Z > 0f ? -1f : 1f;
        c.horizontalLean = Mathf.Clamp(Mathf.Lerp(c.horizontalLean, s * wl.Y * c.chassisHorizontalLean, 3f * dt), -50f, 50f);

        var ct = c.chassis.transform;
        float yaw = ct.localRotation.Y + c.rigid.angularVelocity.Z;
        ct.localRotation = Mathf.Euler(c.verticalLean, yaw, c.horizontalLean);

        c.rigid.centerOfMass = c.ScaledCom();
    }
}
