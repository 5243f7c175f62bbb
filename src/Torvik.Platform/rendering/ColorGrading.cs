namespace Torvik.Platform.Rendering;

/// <summary>
/// A full-screen pass over the camera's picture. <see cref="exposure"/> is a linear brightness
/// factor: 0 is black, 1 leaves the picture as it is. The one on the drawing camera's object
/// counts; without one there, the first active one in the scene does.
/// </summary>
public sealed class ColorGrading : Component
{
    public float exposure = 1f;

    protected internal override void OnAttached() => RenderRegistry.Of(world).Add(this);
    protected internal override void OnDetached() => RenderRegistry.Of(world).Remove(this);
}
