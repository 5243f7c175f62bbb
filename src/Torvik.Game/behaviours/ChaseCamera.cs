using System.Numerics;
using Torvik.Game.Options;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Rendering;
using Torvik.Platform.Services;

namespace Torvik.Game.Behaviours;

/// <summary>
/// The riding camera: sits behind and above the bike, swings round after it as it turns and looks
/// a little ahead of it. It follows the bike's drawn pose (the body's pose interpolated between
/// physics steps), so camera and bike move together without judder at any frame rate. It rolls
/// with part of the chassis's lean and takes its field of view from the player's settings, read
/// every frame, so a change shows at once; with the roll turned off the horizon stays level.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    /// <summary>What to follow: the bike's root.</summary>
    public Transform target = null!;

    /// <summary>Metres behind the bike (times the player's camera-distance setting).</summary>
    public float distance = 4.0f;

    /// <summary>Metres above the bike's root.</summary>
    public float height = 1.75f;

    /// <summary>The look point: this far ahead of the bike and this high above its root.</summary>
    public float lookAhead = 2.5f;
    public float lookHeight = 0.85f;

    /// <summary>How quickly the camera swings round behind the bike (per second).</summary>
    public float turnSharpness = 3.5f;

    /// <summary>How quickly it follows the bike's height (per second); softens bumps and landings.</summary>
    public float heightSharpness = 6f;

    /// <summary>The camera stays at least this high above the ground under it.</summary>
    public float groundClearance = 0.6f;

    /// <summary>The share of the chassis's visual roll the camera rolls with, when the player keeps that on.</summary>
    public float rollShare = 0.5f;

    /// <summary>The most the camera rolls either way, degrees.</summary>
    public const float MaxRoll = 10f;

    [NonSerialized] private bool _placed;
    [NonSerialized] private float _yaw;
    [NonSerialized] private float _y;
    [NonSerialized] private Camera? _camera;
    [NonSerialized] private TorvikController? _bike;

    protected override void Start() => Snap();

    /// <summary>Jumps straight to the resting place behind the target.</summary>
    public void Snap()
    {
        var m = RenderPose.WorldMatrix(target);
        _yaw = Yaw(m);
        _y = m.Translation.Y + height;
        _placed = true;
        Place(m);
    }

    protected override void LateUpdate()
    {
        if (!_placed) Snap();
        var m = RenderPose.WorldMatrix(target);
        float dt = Time.deltaTime;
        float k = 1f - MathF.Exp(-turnSharpness * dt);
        _yaw += Mathf.WrapSigned(Yaw(m) * Mathf.Rad2Deg - _yaw * Mathf.Rad2Deg) * Mathf.Deg2Rad * k;
        _y += (m.Translation.Y + height - _y) * (1f - MathF.Exp(-heightSharpness * dt));
        Place(m);
    }

    private void Place(Matrix4x4 m)
    {
        var p = m.Translation;
        var dir = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
        float d = distance * DistanceSetting();
        var cam = new Vector3(p.X, _y, p.Z) - dir * d;

        // Keep clear of the ground behind the bike (a slope falling away, a wall of the track).
        var probe = cam + Vector3.UnitY * 3f;
        if (Physics.Raycast(probe, -Vector3.UnitY, out var hit, 3f + groundClearance, SceneryMask))
            cam.Y = MathF.Max(cam.Y, hit.point.Y + groundClearance);

        transform.position = cam;
        transform.LookAt(p + dir * lookAhead + Vector3.UnitY * lookHeight);
        Comfort();
    }

    /// <summary>The player's motion settings: the roll with the chassis's lean and the field of view.</summary>
    private void Comfort()
    {
        var settings = GameSettings.Of(world);
        if (_camera == null) _camera = GetComponent<Camera>();
        if (_camera != null) _camera.fieldOfView = Math.Clamp(settings.FieldOfView, GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView);
        if (!settings.CameraRoll) return;
        if (_bike == null) _bike = target.GetComponent<TorvikController>();
        if (_bike == null) return;
        // A spin can lean the chassis far over; the view never tips more than a little.
        float roll = Math.Clamp(_bike.horizontalLean * rollShare, -MaxRoll, MaxRoll);
        if (roll != 0f) transform.rotation *= Mathf.Euler(0f, 0f, roll);
    }

    /// <summary>What the camera keeps clear of: everything but the bike, the fallen rider and volumes.</summary>
    internal static int SceneryMask => Layers.DefaultRaycastMask & ~(1 << Layers.Bike) & ~(1 << Layers.Ragdoll) & ~(1 << Layers.UI);

    private float DistanceSetting()
    {
        double v = GameSettings.Of(world).CameraDistance;
        return (float)Math.Clamp(v, PlayerSettings.MinCameraDistance, PlayerSettings.MaxCameraDistance);
    }

    /// <summary>The heading (radians, 0 along +z, positive toward +x) of a pose's forward.</summary>
    private static float Yaw(Matrix4x4 m)
    {
        float fx = m.M31, fz = m.M33;
        if (fx * fx + fz * fz < 1e-8f) return 0f;
        return MathF.Atan2(fx, fz);
    }
}
