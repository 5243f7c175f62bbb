using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Physics;

namespace Torvik.Game.Scenes.Course;

/// <summary>
/// Moves a kinematic hazard along a fixed cycle of game time: a pendulum that swings across the
/// track, an arm that turns across it, a block that slides across it, or a log that rolls across
/// it. Its motion is a function of time alone, so a rider (or the autopilot) can time it.
/// </summary>
public sealed class MovingHazard : Behaviour
{
    public string style = "slide";
    public float period = 3f;
    public float amplitude = 2f;
    public float phase;
    public float size = 1.4f;
    /// <summary>Sideways offset of the hazard's centre of motion from the centre line, metres.</summary>
    public float offset;
    /// <summary>Half the track's width where the hazard stands.</summary>
    public float halfWidth = 3f;
    /// <summary>Where the hazard stands on the track: the point and heading of the centre line.</summary>
    public Vector3 anchor;
    public float heading;
    /// <summary>Distance along the track, for the autopilot.</summary>
    public float trackDistance;
    /// <summary>Length of a pendulum's rope, metres.</summary>
    public float rope = 4f;

    private Rigidbody? _body;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        Apply(Time.timeAsDouble, teleport: true);
    }

    protected override void FixedUpdate() => Apply(Time.fixedTimeAsDouble, teleport: false);

    private void Apply(double t, bool teleport)
    {
        Pose(t, out var p, out var q);
        if (_body != null && !teleport)
        {
            _body.MovePosition(p);
            _body.MoveRotation(q);
        }
        else
        {
            transform.position = p;
            transform.rotation = q;
        }
    }

    private float Cycle(double t) => (float)((t / Math.Max(0.1, period) + phase) % 1.0) * MathF.PI * 2f;

    private Vector3 Right => Frame().Right;

    // The turn to the hazard's heading and the track's right there, made again only when the
    // heading changes: the autopilot asks for the pose at many moments every frame.
    private bool _frameKnown;
    private int _frameHeading;
    private (Quaternion Yaw, Vector3 Right) _frame;

    private ref readonly (Quaternion Yaw, Vector3 Right) Frame()
    {
        int bits = BitConverter.SingleToInt32Bits(heading);
        if (!_frameKnown || bits != _frameHeading)
        {
            _frame = (Mathf.Euler(0, heading, 0), new Vector3(MathF.Cos(heading * Mathf.Deg2Rad), 0f, -MathF.Sin(heading * Mathf.Deg2Rad)));
            _frameHeading = bits;
            _frameKnown = true;
        }
        return ref _frame;
    }

    private enum Motion { Slide, Swing, Rotate, Roll }

    private string? _styleRead;
    private Motion _motion;

    private Motion Style()
    {
        if (!ReferenceEquals(style, _styleRead))
        {
            _motion = style switch { "swing" => Motion.Swing, "rotate" => Motion.Rotate, "roll" => Motion.Roll, _ => Motion.Slide };
            _styleRead = style;
        }
        return _motion;
    }

    /// <summary>Where the hazard is at a moment of game time.</summary>
    public void Pose(double t, out Vector3 position, out Quaternion rotation) => Pose(t, true, out position, out rotation);

    /// <param name="turn">False: where the position does not depend on the hazard's turn, the rotation is left at the heading's.</param>
    private void Pose(double t, bool turn, out Vector3 position, out Quaternion rotation)
    {
        float c = Cycle(t);
        ref readonly var frame = ref Frame();
        var yaw = frame.Yaw;
        switch (Style())
        {
            case Motion.Swing:
            {
                // A weight on a rope from a beam above the track, swinging across it.
                float angle = amplitude * MathF.Sin(c);
                var pivot = anchor + frame.Right * offset + new Vector3(0, rope + size * 0.5f + 0.3f, 0);
                var roll = Mathf.Euler(0, 0, -angle);
                rotation = yaw * roll;
                position = pivot + Vector3.Transform(new Vector3(0, -rope, 0), rotation);
                break;
            }
            case Motion.Rotate:
            {
                // An arm turning about a post at the track's edge, sweeping across the track.
                var post = anchor + frame.Right * (offset != 0 ? offset : halfWidth + 0.4f);
                float angle = c * Mathf.Rad2Deg;
                rotation = yaw * Mathf.Euler(0, angle, 0);
                position = post + new Vector3(0, 0.75f, 0);
                break;
            }
            case Motion.Roll:
            {
                float x = offset + amplitude * MathF.Sin(c);
                position = anchor + frame.Right * x + new Vector3(0, size * 0.5f, 0);
                if (!turn)
                {
                    rotation = yaw;
                    break;
                }
                // Rolls along as it moves: angle = distance / radius.
                float spin = -(x / Math.Max(0.1f, size * 0.5f)) * Mathf.Rad2Deg;
                rotation = yaw * Mathf.Euler(0, 0, spin);
                break;
            }
            default:
            {
                float x = offset + amplitude * MathF.Sin(c);
                position = anchor + frame.Right * x + new Vector3(0, size * 0.5f, 0);
                rotation = yaw;
                break;
            }
        }
    }

    /// <summary>Whether the hazard is in the rider's way on the centre line at a moment of game time.</summary>
    public bool BlocksTrackAt(double t)
    {
        const float clearance = 0.75f;
        var motion = Style();
        Pose(t, turn: motion == Motion.Rotate, out var p, out var q);
        float across = Vector3.Dot(p - anchor, Right);
        switch (motion)
        {
            case Motion.Rotate:
            {
                // The arm is a segment from its post; it blocks while it crosses the rider's line.
                var arm = Vector3.Transform(Vector3.UnitX, q);
                var a = new Vector2(p.X, p.Z);
                var b = a + new Vector2(arm.X, arm.Z) * size;
                var fwd = Vector3.Cross(Right, Vector3.UnitY);
                for (float k = -1f; k <= 1f; k += 0.5f)
                {
                    var c = anchor + fwd * k;
                    if (SegmentDistance(new Vector2(c.X, c.Z), a, b) < clearance + 0.25f) return true;
                }
                return false;
            }
            default:
                return MathF.Abs(across) < size * 0.5f + clearance;
        }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
