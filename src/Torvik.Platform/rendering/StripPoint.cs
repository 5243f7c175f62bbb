using System.Numerics;

namespace Torvik.Platform.Rendering;

/// <summary>
/// One centre point of a track ribbon: its width and its banking in degrees (positive raises the
/// left edge and lowers the right one, as for a right-hand bend).
/// </summary>
public readonly record struct StripPoint(Vector3 position, float width, float bank = 0f);
