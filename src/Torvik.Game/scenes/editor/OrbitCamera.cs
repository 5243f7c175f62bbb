using System.Numerics;
using Torvik.Game.Editor;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Scenes.Editor;

/// <summary>
/// The editor's camera: it circles a point of the course, turned and tilted by dragging with the
/// right mouse button, moved across the ground by dragging with the middle one (or Shift and the
/// right one) and drawn in or out by the wheel. Its place lives in the <see cref="EditorSession"/>,
/// so a test ride comes back to the same view.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    public const float MinDistance = 4f;
    public const float MaxDistance = 1500f;

    [NonSerialized] internal EditorSession session = null!;
    [NonSerialized] internal Camera cam = null!;

    /// <summary>Whether the drag under way began over the view (a drag that began on a panel moves nothing).</summary>
    [NonSerialized] private bool _dragging;
    [NonSerialized] private bool _wasHeld;

    /// <summary>Turns and tilts the view, degrees.</summary>
    public void Orbit(float yaw, float pitch)
    {
        session.Yaw = Mathf.Wrap360(session.Yaw + yaw);
        session.Pitch = Math.Clamp(session.Pitch + pitch, 5f, 89f);
    }

    /// <summary>Draws the camera in (factor below 1) or out.</summary>
    public void Zoom(float factor) => session.Distance = Math.Clamp(session.Distance * factor, MinDistance, MaxDistance);

    /// <summary>Moves the point looked at across the ground, in screen directions (right, up), by a share of the distance.</summary>
    public void Pan(float right, float up)
    {
        float yaw = session.Yaw * Mathf.Deg2Rad;
        var r = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var f = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        session.Target += (r * right + f * up) * session.Distance;
    }

    /// <summary>Looks at the whole of a box from a little above and behind its start.</summary>
    public void Frame(Vector3 min, Vector3 max)
    {
        var centre = (min + max) * 0.5f;
        float extent = MathF.Max(20f, MathF.Max(max.X - min.X, max.Z - min.Z));
        session.Target = centre;
        session.Distance = Math.Clamp(extent * 0.95f / MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad), MinDistance, MaxDistance);
        session.Pitch = 50f;
        session.Yaw = 20f;
        session.CameraSet = true;
        Place();
    }

    /// <summary>Brings a point to the middle of the view, nearer when the camera is far out.</summary>
    public void Focus(Vector3 point, float distance)
    {
        session.Target = point;
        session.Distance = Math.Clamp(MathF.Min(session.Distance, distance), MinDistance, MaxDistance);
        Place();
    }

    /// <summary>The mouse's work on the view this frame: <paramref name="overView"/> when it is not over a panel.</summary>
    public void Steer(EditorInput input, bool overView)
    {
        bool held = input.RightHeld || input.MiddleHeld;
        if (held && !_wasHeld) _dragging = overView;
        else if (!held) _dragging = false;
        _wasHeld = held;
        if (_dragging)
        {
            var d = input.MouseDelta;
            if (input.MiddleHeld || input.Shift) Pan(-d.X * 0.0016f, d.Y * 0.0016f);
            else Orbit(d.X * 0.3f, d.Y * 0.25f);
        }
        if (overView && input.Wheel != 0f) Zoom(MathF.Pow(0.88f, input.Wheel));
    }

    protected override void LateUpdate() => Place();

    public void Place()
    {
        float yaw = session.Yaw * Mathf.Deg2Rad, pitch = session.Pitch * Mathf.Deg2Rad;
        var back = new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        transform.position = session.Target + back * session.Distance;
        transform.LookAt(session.Target);
        cam.farClip = MathF.Max(700f, session.Distance * 4f);
        // The riding fog would hide a course seen from high up; it starts beyond the point looked at.
        if (world.FindFirst<SceneEnvironment>() is { } env)
        {
            env.fogStart = session.Distance + 120f;
            env.fogEnd = session.Distance * 3f + 600f;
        }
    }

    /// <summary>Where a world point shows on a screen of this size (pixels, y down), or null behind the camera.</summary>
    public Vector2? ToScreen(Vector3 point, float width, float height)
    {
        var local = Vector3.Transform(point - transform.position, Quaternion.Conjugate(transform.rotation));
        if (local.Z < 0.1f) return null;
        float t = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = width / MathF.Max(1f, height);
        float x = local.X / (local.Z * t * aspect), y = local.Y / (local.Z * t);
        return new Vector2((x + 1f) * 0.5f * width, (1f - y) * 0.5f * height);
    }
}
