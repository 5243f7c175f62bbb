namespace Torvik.Platform.Rendering;

/// <summary>
/// A view into the scene from its object's pose, looking along its forward (+z). Of the enabled
/// cameras on active objects, the one with the highest priority draws; a tie goes to the older one.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 1000f;
    public int priority;

    /// <summary>The camera that draws the world's frame, or null when none is on.</summary>
    public static Camera? Current(GameWorld world)
    {
        Camera? best = null;
        foreach (var c in RenderRegistry.Of(world).cameras)
        {
            if (!c.isActiveAndEnabled) continue;
            if (best == null || c.priority > best.priority) best = c;
        }
        return best;
    }

    protected internal override void OnAttached() => RenderRegistry.Of(world).Add(this);
    protected internal override void OnDetached() => RenderRegistry.Of(world).Remove(this);
}
