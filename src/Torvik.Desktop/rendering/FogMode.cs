namespace Torvik.Desktop.Rendering;

/// <summary>Where a mesh program works out the fog.</summary>
internal enum FogMode
{
    /// <summary>At the corners: exact enough wherever triangles are short next to the fog's distances.</summary>
    Vertex = 0,

    /// <summary>Per pixel, by distance from the camera.</summary>
    Pixel = 1,

    /// <summary>Per pixel, by depth along the view: cheaper, a little thinner toward the edges of the view.</summary>
    Depth = 2,
}
