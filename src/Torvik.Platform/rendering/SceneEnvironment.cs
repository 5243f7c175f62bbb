namespace Torvik.Platform.Rendering;

/// <summary>The scene's air: ambient light, the sky's colours, fog and the sun's disc.</summary>
public sealed class SceneEnvironment : Component
{
    /// <summary>Light that reaches every surface from every side.</summary>
    public Color ambient = new(0.32f, 0.34f, 0.4f);

    /// <summary>How much the sky and ground colours light surfaces facing them (hemisphere light).</summary>
    public float skyLight = 0.45f;

    public Color skyTop = new(0.22f, 0.42f, 0.78f);
    public Color skyHorizon = new(0.7f, 0.8f, 0.9f);
    public Color skyGround = new(0.36f, 0.34f, 0.3f);

    public bool fog = true;
    public Color fogColor = new(0.7f, 0.8f, 0.9f);

    /// <summary>Distance from the camera where the fog begins, and where it hides everything (metres).</summary>
    public float fogStart = 60f;
    public float fogEnd = 320f;

    /// <summary>Angular radius of the sun's disc in degrees; 0 for no disc. It sits opposite the light's direction.</summary>
    public float sunSize = 1.6f;
    public Color sunColor = new(1f, 0.95f, 0.82f);

    protected internal override void OnAttached() => RenderRegistry.Of(world).Add(this);
    protected internal override void OnDetached() => RenderRegistry.Of(world).Remove(this);
}
