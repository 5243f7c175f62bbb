using Torvik.Platform;

namespace Torvik.Game.Behaviours;

/// <summary>Sets its object's starting yaw once, keeping pitch and roll; a yaw of 0 leaves it alone.</summary>
public class PlayerRotate : Behaviour
{
    /// <summary>The yaw in degrees to set on creation.</summary>
    public float Ydeger;

    protected override void Start()
    {
        if (Ydeger == 0f) return;
        var e = transform.localEulerAngles;
        transform.localRotation = Mathf.Euler(e.X, Ydeger, e.Z);
    }
}
