using System.Numerics;
using Torvik.Platform;

namespace Torvik.Game.Scenes.Menu;

/// <summary>
/// Circles the menu camera slowly round the diorama. The camera looks a little to the left of the
/// centre so the bike sits in the right half of the screen, clear of the menu buttons.
/// </summary>
internal sealed class MenuSceneOrbit : Behaviour
{
    public Vector3 target = new(0f, 1f, 0f);
    public float distance = 10f;
    public float height = 3f;

    /// <summary>Degrees per second round the target.</summary>
    public float speed = 5f;

    /// <summary>How far the view is shifted sideways from the target, in metres.</summary>
    public float sideShift = 2.2f;

    /// <summary>Current angle round the target, degrees.</summary>
    public float angle = 210f;

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        angle = Mathf.Wrap360(angle + speed * Time.deltaTime);
        Place();
    }

    private void Place()
    {
        var (eye, look) = ViewAt(angle);
        transform.position = eye;
        transform.LookAt(look);
    }

    /// <summary>Where the camera is and what it looks at when it has come round to <paramref name="degrees"/>.</summary>
    internal (Vector3 Eye, Vector3 Look) ViewAt(float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        var flat = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        var right = new Vector3(flat.Z, 0f, -flat.X);
        var look = target - right * sideShift;
        return (look - flat * distance + Vector3.UnitY * height, look);
    }
}
