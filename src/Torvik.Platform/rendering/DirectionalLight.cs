using System.Numerics;

namespace Torvik.Platform.Rendering;

/// <summary>The sun: light travelling along its object's forward.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;

    /// <summary>How dark the contact shadows are, 0..1.</summary>
    public float shadowStrength = 0.6f;

    /// <summary>The way the light travels (world space).</summary>
    public Vector3 direction => transform.forward;

    protected internal override void OnAttached() => RenderRegistry.Of(world).Add(this);
    protected internal override void OnDetached() => RenderRegistry.Of(world).Remove(this);
}
