using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Rendering;
using Torvik.Platform.Services;

namespace Torvik.Game.Behaviours;

/// <summary>
/// The camera of a lost run. When it comes on it stands a few metres back from the crash, off to
/// one side and above, and from then on keeps the fallen rider in view as the body tumbles. For
/// its first moments it shakes with the blow, fading out, unless the player turned camera shake
/// off (read every frame, so turning it off stills the camera at once).
/// </summary>
public sealed class CrashCamera : Behaviour
{
    /// <summary>The bike's root: where the crash happened and which way the bike was heading.</summary>
    public Transform target = null!;

    public float back = 4.5f;
    public float side = 3f;
    public float up = 2.4f;

    /// <summary>How quickly the view swings after the tumbling rider (per second).</summary>
    public float lookSharpness = 5f;

    /// <summary>How far the blow throws the camera off its place at first (metres), and how long the shake lasts (seconds).</summary>
    public float shakeMetres = 0.22f;
    public float shakeSeconds = 0.7f;

    [NonSerialized] private Vector3 _look;
    [NonSerialized] private Transform? _focus;
    [NonSerialized] private Vector3 _place;
    [NonSerialized] private float _shaken;

    protected override void Start()
    {
        var crash = target.position;
        var f = target.forward;
        var heading = new Vector3(f.X, 0f, f.Z);
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        var right = new Vector3(heading.Z, 0f, -heading.X);
        var cam = crash - heading * back + right * side + Vector3.UnitY * up;

        // Stay above the ground where the camera stands.
        if (Physics.Raycast(cam + Vector3.UnitY * 4f, -Vector3.UnitY, out var hit, 6f, ChaseCamera.SceneryMask))
            cam.Y = MathF.Max(cam.Y, hit.point.Y + 1f);

        _place = cam;
        _shaken = 0f;
        transform.position = cam + Shake();
        _look = crash + Vector3.UnitY * 0.6f;
        transform.LookAt(_look);
    }

    protected override void LateUpdate()
    {
        _shaken += Time.deltaTime;
        transform.position = _place + Shake();
        if (!IsAlive(_focus)) _focus = FindFocus();
        if (_focus != null)
        {
            var goal = RenderPose.Position(_focus);
            _look += (goal - _look) * (1f - MathF.Exp(-lookSharpness * Time.deltaTime));
        }
        transform.LookAt(_look);
    }

    /// <summary>
    /// The shake's offset now: a few unrelated wobbles on each axis (the same every crash), fading
    /// to nothing over <see cref="shakeSeconds"/>; zero when the player turned the shake off.
    /// </summary>
    private Vector3 Shake()
    {
        if (!GameSettings.Of(world).CameraShake || shakeSeconds <= 0f || _shaken >= shakeSeconds) return Vector3.Zero;
        float fade = 1f - _shaken / shakeSeconds;
        float t = _shaken * MathF.Tau;
        var wobble = new Vector3(
            MathF.Sin(t * 13f) + 0.5f * MathF.Sin(t * 29f + 1.3f),
            MathF.Sin(t * 17f + 0.7f) + 0.5f * MathF.Sin(t * 23f + 2.1f),
            MathF.Sin(t * 11f + 2.4f) + 0.5f * MathF.Sin(t * 31f + 0.4f));
        return wobble * (shakeMetres * fade * fade / 1.5f);
    }

    private Transform? FindFocus()
    {
        foreach (var launch in world.FindAll<CrashLaunch>())
            if (launch.cameraFocus && IsAlive(launch.focus)) return launch.focus;
        return null;
    }
}
