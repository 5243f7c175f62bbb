namespace Torvik.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? mesh;
    public Material? material;

    /// <summary>Puts a soft contact shadow on the ground below it.</summary>
    public bool castShadow = true;

    /// <summary>Shadows of other objects fall on it (it counts as ground for them).</summary>
    public bool receiveShadow = true;

    /// <summary>Decoration away from the track (trees, rocks, houses) that a lower graphics quality may thin out.</summary>
    public bool scenery;

    /// <summary>Whether it takes part in drawing this frame.</summary>
    public bool isVisible => mesh != null && enabled && !isDestroyed && _gameObject != null && _gameObject.activeInHierarchy;

    /// <summary>The mesh's box in world space, at the drawn pose.</summary>
    public Bounds worldBounds => mesh == null ? new Bounds(transform.position, transform.position) : mesh.bounds.Transformed(RenderPose.WorldMatrix(transform));

    protected internal override void OnAttached() => RenderRegistry.Of(world).Add(this);
    protected internal override void OnDetached() => RenderRegistry.Of(world).Remove(this);
}
