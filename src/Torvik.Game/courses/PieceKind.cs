namespace Torvik.Game.Courses;

/// <summary>The kinds of track piece a course is made of, in the order a rider meets them.</summary>
public enum PieceKind
{
    Straight,
    Turn,
    Slope,
    Ramp,
    Gap,
    Plank,
    Bumps,
    Checkpoint,
    Obstacle,
    Hazard,
}
