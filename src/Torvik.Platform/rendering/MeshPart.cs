using System.Numerics;

namespace Torvik.Platform.Rendering;

/// <summary>One mesh placed inside a merged mesh: an offset, a rotation and an optional colour tint.</summary>
public readonly struct MeshPart
{
    public MeshPart(Mesh mesh, Vector3 offset) : this(mesh, offset, Quaternion.Identity, null) { }

    public MeshPart(Mesh mesh, Vector3 offset, Quaternion rotation, Color? tint = null)
    {
        this.mesh = mesh;
        this.offset = offset;
        this.rotation = rotation;
        this.tint = tint;
    }

    public Mesh mesh { get; }
    public Vector3 offset { get; }

    /// <summary>The part's rotation; a zero quaternion counts as none.</summary>
    public Quaternion rotation { get; }

    /// <summary>Vertex colour for this part (multiplied into any colours it has), or null for white.</summary>
    public Color? tint { get; }
}
