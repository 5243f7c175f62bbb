using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Behaviours;

/// <summary>
/// The camera of a lost run. When it comes on it stands a few metres back from the crash, off to
/// one side and above, and from then on keeps the fallen rider in view as the body tumbles.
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

    [NonSerialized] private Vector3 _look;
    [NonSerialized] private Transform? _focus;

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

        transform.position = cam;
        _look = crash + Vector3.UnitY * 0.6f;
        transform.LookAt(_look);
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(_focus)) _focus = FindFocus();
        if (_focus == null) return;
        var goal = RenderPose.Position(_focus);
        _look += (goal - _look) * (1f - MathF.Exp(-lookSharpness * Time.deltaTime));
        transform.LookAt(_look);
    }

    private Transform? FindFocus()
    {
        foreach (var launch in world.FindAll<CrashLaunch>())
            if (launch.cameraFocus && IsAlive(launch.focus)) return launch.focus;
        return null;
    }
}
