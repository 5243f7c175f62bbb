namespace Torvik.Platform.Rendering;

/// <summary>The axis a round mesh (cylinder, capsule, torus) is built around.</summary>
public enum MeshAxis
{
    X,
    Y,
    Z,
}
