using System.Numerics;
using Torvik.Platform.Rendering;

namespace Torvik.Desktop.Rendering;

/// <summary>A renderer gathered for this frame: its drawn pose, world box and distance from the camera.</summary>
internal struct DrawItem
{
    public MeshRenderer renderer;
    public Mesh mesh;
    public Material material;
    public Matrix4x4 world;
    public Bounds bounds;
    public float distance;

    /// <summary>Order among the solid draws: huge pieces last, then by program, then near to far.</summary>
    public long order;
    public bool visible;

    /// <summary>Where the fog is worked out: at the corners unless the mesh has long triangles.</summary>
    public FogMode fog;

    /// <summary>A surface with a highlight whose faces are flat: lit at the corners, only the highlight per pixel.</summary>
    public bool flatFaces;
}
