using System.Numerics;
using Torvik.Platform;

namespace Torvik.Desktop.Rendering;

/// <summary>Colours as the shaders take them: linear light (gamma 2, matching the shaders), not screen-encoded.</summary>
internal static class GpuColor
{
    public static Vector3 Linear(Color c) => new(Lin(c.r), Lin(c.g), Lin(c.b));

    public static Vector3 Linear(Color c, float k) => Linear(c) * k;

    private static float Lin(float v) => v <= 0f ? 0f : v * v;
}
