namespace Torvik.Game.Courses;

/// <summary>A course as its file describes it, checked and ready for the scene builder.</summary>
public sealed record CourseDefinition
{
    /// <summary>The file it came from (for messages).</summary>
    public string Source { get; init; } = "";
    /// <summary>The course's title, shown in the course list.</summary>
    public string Title { get; init; } = "";
    public CourseTheme Theme { get; init; }
    /// <summary>Checkpoints a run must pass; equals the number of checkpoint pieces.</summary>
    public int PointSayisi { get; init; }
    /// <summary>Track width where no piece says otherwise.</summary>
    public float Width { get; init; } = 6f;
    /// <summary>Height of the track above the kill floor.</summary>
    public float Elevation { get; init; } = 3f;
    /// <summary>What lies under every drop: "water", "pit", "lava" (kill volumes tagged "Engel2") or "none" for a flat course on the ground.</summary>
    public string Floor { get; init; } = "water";
    /// <summary>An open playground with no track to follow (the free ride).</summary>
    public bool Arena { get; init; }
    /// <summary>Size of the ground or arena, metres (square).</summary>
    public float ArenaSize { get; init; } = 160f;
    /// <summary>Medal targets in whole seconds: gold ≤ silver ≤ bronze.</summary>
    public int Gold { get; init; }
    public int Silver { get; init; }
    public int Bronze { get; init; }
    /// <summary>Seed of the scenery scatter.</summary>
    public int Seed { get; init; }
    /// <summary>Number of scenery pieces scattered around the course.</summary>
    public int Scenery { get; init; }
    public IReadOnlyList<Piece> Pieces { get; init; } = Array.Empty<Piece>();
    public IReadOnlyList<PropDef> Props { get; init; } = Array.Empty<PropDef>();

    public int CheckpointCount => Pieces.Count(p => p.Kind == PieceKind.Checkpoint);
}
