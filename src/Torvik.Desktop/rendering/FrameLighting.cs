using System.Numerics;

namespace Torvik.Desktop.Rendering;

/// <summary>The light, sky and fog of one frame, ready for the shaders (linear colours, raylib axes).</summary>
internal readonly record struct FrameLighting(
    Vector3 lightDir,
    Vector3 lightColor,
    Vector3 ambient,
    Vector3 skyColor,
    Vector3 groundColor,
    Vector3 fogColor,
    Vector3 fogParams,
    Vector3 cameraPos,
    Vector3 cameraForward);
