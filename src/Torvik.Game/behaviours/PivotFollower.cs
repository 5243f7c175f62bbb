using System.Numerics;
using Torvik.Platform;

namespace Torvik.Game.Behaviours;

/// <summary>
/// Puts one visible part of a bike model where the controller put the shared, invisible pivot it
/// stands for. The controller writes the wheels, bar, fender and crank pivots in world space and
/// never leans them; the models hang under the leaning chassis, so each part reads its pivot's pose
/// relative to the bike's root and applies it relative to the chassis instead. The whole model
/// then leans as one piece while its wheels spin and steer and its crank turns.
/// Runs in LateUpdate, after the controller's per-frame step has written the pivots.
/// </summary>
public sealed class PivotFollower : Behaviour
{
    /// <summary>The controller-driven pivot this part shadows.</summary>
    public Transform pivot = null!;

    /// <summary>The bike's root (the object carrying the controller).</summary>
    public Transform bikeRoot = null!;

    /// <summary>The leaning chassis the model hangs under.</summary>
    public Transform chassis = null!;

    public PivotFollowMode mode;

    /// <summary>Steer axis in the model's space (up along the head tube), for the steer modes.</summary>
    public Vector3 steerAxis = Vector3.UnitY;

    /// <summary>The part's place and turn in the model's space when straight and unloaded.</summary>
    public Vector3 restPosition;
    public Quaternion restRotation = Quaternion.Identity;

    /// <summary>The pivot's place seen from the root at rest (SteerSuspended measures travel from it).</summary>
    public Vector3 pivotRest;

    protected override void LateUpdate()
    {
        // Only the picture (and the rider's hands and feet, which only the picture shows) reads the part.
        if (!world.drawn && IsAlive(pivot) && IsAlive(bikeRoot) && IsAlive(chassis)) return;
        var rootRot = bikeRoot.rotation;
        var inv = Quaternion.Inverse(rootRot);
        var local = Vector3.Transform(pivot.position - bikeRoot.position, inv);
        var localRot = inv * pivot.rotation;

        switch (mode)
        {
            case PivotFollowMode.Pose:
                transform.position = chassis.TransformPoint(local);
                transform.rotation = chassis.rotation * localRot;
                break;
            case PivotFollowMode.Steer:
                transform.localPosition = restPosition;
                transform.localRotation = SteerTurn(localRot) * restRotation;
                break;
            case PivotFollowMode.SteerSuspended:
                float rise = local.Y - pivotRest.Y;
                transform.localPosition = restPosition + Vector3.Normalize(steerAxis) * (rise / MathF.Max(0.2f, Vector3.Normalize(steerAxis).Y));
                transform.localRotation = SteerTurn(localRot) * restRotation;
                break;
            case PivotFollowMode.Crank:
                transform.localPosition = restPosition;
                transform.localRotation = Mathf.Euler(CrankAngle(pivot.rotation), 0f, 0f) * restRotation;
                break;
        }
    }

    /// <summary>The pivot's yaw about the root's up, as a turn about this part's head axis.</summary>
    private Quaternion SteerTurn(Quaternion localRot)
    {
        var f = Vector3.Transform(Vector3.UnitZ, localRot);
        float yaw = MathF.Atan2(f.X, f.Z);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(steerAxis), yaw);
    }

    /// <summary>
    /// The crank pivot's turn about x in degrees. The controller sets the crank from the speed
    /// about the world's x axis, so the angle is read from where its forward points.
    /// </summary>
    internal static float CrankAngle(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(-f.Y, f.Z) * Mathf.Rad2Deg;
    }
}
