using System.Numerics;
using Torvik.Game.Courses;
using Torvik.Platform;

namespace Torvik.Game.Scenes.Course;

/// <summary>What the course builder made that the rest of the scene needs to know about.</summary>
public sealed class CourseBuild
{
    public required CourseDefinition Course { get; init; }
    public required TrackLayout Layout { get; init; }
    public required ThemeStyle Style { get; init; }
    public Vector3 StartPosition { get; set; }
    public float StartHeading { get; set; }
    public List<Vector3> Outline { get; } = new();
    public List<MovingHazard> Hazards { get; } = new();
    public List<TrackMarker> Obstacles { get; } = new();
    public List<GameObject> Checkpoints { get; } = new();
    /// <summary>Top of the kill volume under the track (a bike below it has fallen).</summary>
    public float KillTop { get; set; } = float.NegativeInfinity;
}
