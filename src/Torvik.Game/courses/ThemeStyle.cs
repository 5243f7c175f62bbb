/*
 * Gives the colours, fog, sun and scenery names for a course theme and floor type. For builds a
 * fresh record on each call: the theme selects an arm, FloorColour picks the floor's colour from
 * the floor type, and the glow flag is then set on whichever record came out. Values an arm leaves
 * out come from the property defaults, so changing a default changes the themes that rely on it.
 */
using Torvik.Platform;

namespace Torvik.Game.Courses;

/// <summary>The colours and scenery of a course theme.</summary>
public sealed record ThemeStyle
{
    public Color Ground { get; init; }
    public Color Ground2 { get; init; }
    public Color Track { get; init; }
    public Color Track2 { get; init; }
    public Color Edge { get; init; }
    public Color Floor { get; init; }
    /// <summary>
    /// Set in one place at the end of For, not in the themes' own arms.
    /// </summary>
    public bool FloorGlows { get; init; }
    public Color SkyTop { get; init; }
    public Color SkyHorizon { get; init; }
    public Color Fog { get; init; }
    /// <summary>
    /// This and FogEnd hold for Meadow and Autumn, which set no distances of their own; Snow and
    /// Night bring the fog closer, starting at 40.
    /// </summary>
    public float FogStart { get; init; } = 70f;
    public float FogEnd { get; init; } = 330f;
    /// <summary>
    /// Only Meadow uses this default; the other themes give their own sun colour.
    /// </summary>
    public Color Sun { get; init; } = new(1f, 0.95f, 0.85f);
    /// <summary>
    /// Desert raises this to 1.1 and Night lowers it to 0.75; the rest keep 1.
    /// </summary>
    public float SunIntensity { get; init; } = 1f;
    /// <summary>
    /// Has no default here, so a new theme must set it, as all the present ones do.
    /// </summary>
    public Color Ambient { get; init; }
    /// <summary>
    /// Meadow and Desert keep 50; the other themes set a smaller value, down to 22 for Canyon.
    /// </summary>
    public float SunPitch { get; init; } = 50f;
    /// <summary>
    /// Canyon alone overrides this, with -60.
    /// </summary>
    public float SunYaw { get; init; } = 35f;
    /// <summary>
    /// A name may occur more than once, as "pine" does three times out of four for Snow, so this is
    /// a list and not a set. The names used are all among the prop kinds the course loader accepts.
    /// </summary>
    public string[] Scenery { get; init; } = Array.Empty<string>();
    public Color Accent { get; init; }

    /// <summary>
    /// Meadow has no arm of its own and is served by the last one, as is any value outside the
    /// enum, so a new theme looks like Meadow until it gets an arm. The floor text is compared
    /// exactly, in lower case.
    /// </summary>
    public static ThemeStyle For(CourseTheme theme, string floor) => theme switch
    {
        CourseTheme.Desert => new ThemeStyle
        {
            Ground = new(0.86f, 0.72f, 0.48f), Ground2 = new(0.8f, 0.64f, 0.4f),
            Track = new(0.55f, 0.42f, 0.3f), Track2 = new(0.5f, 0.37f, 0.26f), Edge = new(0.95f, 0.55f, 0.15f),
            SkyTop = new(0.3f, 0.55f, 0.85f), SkyHorizon = new(0.98f, 0.86f, 0.66f), Fog = new(0.95f, 0.85f, 0.68f),
            FogStart = 60f, FogEnd = 300f, Ambient = new(0.42f, 0.38f, 0.33f), Sun = new(1f, 0.92f, 0.75f), SunIntensity = 1.1f,
            Scenery = new[] { "cactus", "rock", "rock", "cactus", "bush" }, Accent = new(0.95f, 0.45f, 0.2f),
            Floor = FloorColour(floor, new(0.25f, 0.55f, 0.65f)),
        },
        CourseTheme.Snow => new ThemeStyle
        {
            Ground = new(0.92f, 0.95f, 1f), Ground2 = new(0.85f, 0.9f, 0.97f),
            Track = new(0.45f, 0.5f, 0.58f), Track2 = new(0.4f, 0.44f, 0.52f), Edge = new(0.2f, 0.55f, 0.95f),
            SkyTop = new(0.45f, 0.6f, 0.85f), SkyHorizon = new(0.88f, 0.92f, 0.98f), Fog = new(0.86f, 0.9f, 0.96f),
            FogStart = 40f, FogEnd = 240f, Ambient = new(0.5f, 0.54f, 0.62f), Sun = new(0.95f, 0.97f, 1f), SunPitch = 30f,
            Scenery = new[] { "pine", "pine", "rock", "pine" }, Accent = new(0.2f, 0.6f, 1f),
            Floor = FloorColour(floor, new(0.3f, 0.5f, 0.7f)),
        },
        CourseTheme.Canyon => new ThemeStyle
        {
            Ground = new(0.72f, 0.36f, 0.22f), Ground2 = new(0.62f, 0.3f, 0.18f),
            Track = new(0.4f, 0.3f, 0.26f), Track2 = new(0.35f, 0.26f, 0.22f), Edge = new(1f, 0.8f, 0.2f),
            SkyTop = new(0.35f, 0.45f, 0.75f), SkyHorizon = new(1f, 0.7f, 0.45f), Fog = new(0.95f, 0.68f, 0.48f),
            FogStart = 60f, FogEnd = 320f, Ambient = new(0.42f, 0.32f, 0.3f), Sun = new(1f, 0.8f, 0.6f), SunPitch = 22f, SunYaw = -60f,
            Scenery = new[] { "rock", "tower", "rock", "bush" }, Accent = new(1f, 0.75f, 0.15f),
            Floor = FloorColour(floor, new(0.2f, 0.12f, 0.1f)),
        },
        CourseTheme.Night => new ThemeStyle
        {
            Ground = new(0.12f, 0.16f, 0.22f), Ground2 = new(0.1f, 0.13f, 0.18f),
            Track = new(0.22f, 0.24f, 0.3f), Track2 = new(0.18f, 0.2f, 0.26f), Edge = new(0.2f, 1f, 0.85f),
            SkyTop = new(0.02f, 0.03f, 0.09f), SkyHorizon = new(0.12f, 0.14f, 0.3f), Fog = new(0.08f, 0.1f, 0.2f),
            FogStart = 40f, FogEnd = 220f, Ambient = new(0.22f, 0.25f, 0.38f), Sun = new(0.6f, 0.7f, 1f), SunIntensity = 0.75f, SunPitch = 35f,
            Scenery = new[] { "lamp", "pine", "house", "lamp", "rock" }, Accent = new(0.2f, 1f, 0.85f),
            Floor = FloorColour(floor, new(0.05f, 0.1f, 0.2f)),
        },
        CourseTheme.Autumn => new ThemeStyle
        {
            Ground = new(0.55f, 0.5f, 0.25f), Ground2 = new(0.62f, 0.45f, 0.2f),
            Track = new(0.5f, 0.45f, 0.42f), Track2 = new(0.45f, 0.4f, 0.38f), Edge = new(0.95f, 0.35f, 0.15f),
            SkyTop = new(0.35f, 0.5f, 0.8f), SkyHorizon = new(0.95f, 0.85f, 0.7f), Fog = new(0.9f, 0.82f, 0.7f),
            Ambient = new(0.4f, 0.36f, 0.32f), Sun = new(1f, 0.88f, 0.7f), SunPitch = 35f,
            Scenery = new[] { "tree", "tree", "bush", "rock", "house" }, Accent = new(0.95f, 0.4f, 0.15f),
            Floor = FloorColour(floor, new(0.25f, 0.45f, 0.6f)),
        },
        _ => new ThemeStyle
        {
            Ground = new(0.38f, 0.66f, 0.3f), Ground2 = new(0.33f, 0.6f, 0.26f),
            Track = new(0.55f, 0.52f, 0.5f), Track2 = new(0.5f, 0.47f, 0.45f), Edge = new(1f, 0.85f, 0.2f),
            SkyTop = new(0.25f, 0.5f, 0.9f), SkyHorizon = new(0.75f, 0.87f, 0.97f), Fog = new(0.75f, 0.86f, 0.95f),
            Ambient = new(0.36f, 0.4f, 0.44f),
            Scenery = new[] { "tree", "tree", "bush", "rock", "flag" }, Accent = new(1f, 0.8f, 0.2f),
            Floor = FloorColour(floor, new(0.2f, 0.5f, 0.75f)),
        },
    } with
    {
        // Applied to the result of the whole switch, so lava glows in every theme and a new arm
        // needs no line for it.
        FloorGlows = floor == "lava",
    };

    /// <summary>
    /// Lava and pit look the same in all themes; only the water colour is the theme's own. Any
    /// other text, "none" included, also gets the water colour.
    /// </summary>
    private static Color FloorColour(string floor, Color water) => floor switch
    {
        "lava" => new Color(1f, 0.35f, 0.05f),
        "pit" => new Color(0.08f, 0.06f, 0.06f),
        _ => water,
    };
}
