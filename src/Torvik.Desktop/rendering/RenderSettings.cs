namespace Torvik.Desktop.Rendering;

/// <summary>
/// What the 3D drawing spends its time on, one value per thing that costs pixels or draw calls
/// on a slow graphics path. The presets are the graphics qualities of the options; the automatic
/// quality moves along <see cref="AutoQuality.DefaultLadder"/>.
/// </summary>
internal sealed record RenderSettings
{
    /// <summary>The scene is drawn at this fraction of the window's size and stretched to fill it (the interface stays sharp).</summary>
    public float RenderScale { get; init; } = 1f;

    /// <summary>Asks the window for 4× multisampling when it opens (it applies from the next launch).</summary>
    public bool Msaa { get; init; } = true;

    public ShadowKind Shadows { get; init; } = ShadowKind.Soft;

    /// <summary>
    /// How the pieces with long triangles (the ground) take their fog, per pixel: by distance, or
    /// (cheaper) by depth along the view. Everything else takes it at its corners, which looks the same.
    /// </summary>
    public FogMode Fog { get; init; } = FogMode.Pixel;

    /// <summary>The sky's haze, sun glow and sun disc; otherwise a plain gradient.</summary>
    public bool SkyDetail { get; init; } = true;

    public PatternDetail Patterns { get; init; } = PatternDetail.Full;

    /// <summary>How far the view reaches, as a share of the scene's fog distance (the fog is pulled in with it, so nothing pops).</summary>
    public float DrawDistance { get; init; } = 1f;

    /// <summary>Share of the scenery (trees, rocks, houses off the track) that is drawn.</summary>
    public float SceneryDensity { get; init; } = 1f;

    public static readonly RenderSettings High = new();

    public static readonly RenderSettings Medium = new()
    {
        RenderScale = 0.75f,
        Msaa = false,
        Shadows = ShadowKind.Soft,
        SkyDetail = true,
        Patterns = PatternDetail.Simple,
        DrawDistance = 0.85f,
        SceneryDensity = 0.75f,
    };

    public static readonly RenderSettings Low = new()
    {
        RenderScale = 0.5f,
        Msaa = false,
        Shadows = ShadowKind.Blob,
        Fog = FogMode.Depth,
        SkyDetail = false,
        Patterns = PatternDetail.Simple,
        DrawDistance = 0.7f,
        SceneryDensity = 0.5f,
    };
}
