namespace Torvik.Platform.Rendering;

/// <summary>A dot on the minimap at its object's position. A disabled or hidden marker is not shown.</summary>
public sealed class MinimapMarker : Behaviour
{
    public Color color = new(1f, 0.85f, 0.2f);

    /// <summary>Diameter of the dot in reference pixels (of a 1280×720 screen).</summary>
    public float size = 9f;

    public bool hidden;

    public void Hide() => hidden = true;
    public void Show() => hidden = false;

    public bool isShown => !hidden && isActiveAndEnabled;

    protected internal override void OnAttached() => RenderRegistry.Of(world).Add(this);
    protected internal override void OnDetached() => RenderRegistry.Of(world).Remove(this);
}
