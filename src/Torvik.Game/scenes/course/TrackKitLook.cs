using Torvik.Game.Courses;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Scenes.Course;

/// <summary>The materials of a course's gates, obstacles and moving hazards, made once per course and shared.</summary>
public sealed class TrackKitLook
{
    public required Material Gate { get; init; }
    public required Material Banner { get; init; }
    public required Material Hazard { get; init; }
    public required Material Obstacle { get; init; }

    /// <summary>The gates in the theme's accent colour, a chequered finish banner, striped hazards and obstacles.</summary>
    public static TrackKitLook For(ThemeStyle s) => new()
    {
        Gate = new Material(s.Accent) { emissive = s.Accent.Scale(0.25f) },
        Banner = new Material(new Color(0.95f, 0.95f, 0.95f)) { texture = TextureKind.Checker, color2 = new Color(0.1f, 0.1f, 0.1f), textureScale = 2f },
        Hazard = new Material(new Color(0.85f, 0.15f, 0.12f)) { texture = TextureKind.Stripes, color2 = new Color(0.95f, 0.85f, 0.2f), textureScale = 1.5f },
        Obstacle = new Material(new Color(0.9f, 0.3f, 0.15f)) { texture = TextureKind.Stripes, color2 = new Color(0.95f, 0.95f, 0.95f), textureScale = 2f },
    };

    /// <summary>The look of a meadow course, for scenes that are not built from a course file.</summary>
    public static TrackKitLook Meadow() => For(ThemeStyle.For(CourseTheme.Meadow, "none"));
}
