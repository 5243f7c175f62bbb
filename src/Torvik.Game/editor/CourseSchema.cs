using Torvik.Game.Courses;

namespace Torvik.Game.Editor;

/// <summary>
/// The fields of a course file that the editor shows and edits, with the ranges the course
/// loader accepts (a test holds the two together), and the value each new piece starts with.
/// </summary>
public static class CourseSchema
{
    /// <summary>
    /// Each name needs its own arm in PieceFields; without one its rule list is empty, and NewPiece
    /// makes a piece holding only its type.
    /// </summary>
    public static readonly string[] PieceTypes = { "straight", "turn", "slope", "ramp", "gap", "plank", "bumps", "checkpoint", "obstacle", "hazard" };
    /// <summary>
    /// Follows the enum, so a new theme is listed without an edit here. Invariant lower-casing
    /// gives the same names under any system culture.
    /// </summary>
    public static readonly string[] Themes = Enum.GetNames<CourseTheme>().Select(n => n.ToLowerInvariant()).ToArray();
    public static readonly string[] Floors = { "water", "pit", "lava", "none" };
    /// <summary>
    /// Order matters: a refused style is replaced by the first entry, "barrier", while NewPiece
    /// takes the second, "cone". Keep at least two entries.
    /// </summary>
    public static readonly string[] ObstacleStyles = { "barrier", "cone", "log", "crate" };
    public static readonly string[] HazardStyles = { "swing", "rotate", "slide", "roll" };
    /// <summary>
    /// The first entry replaces a refused kind. CourseProblems also names "rock" directly when it
    /// replaces a whole prop, so renaming that entry means changing it there too.
    /// </summary>
    public static readonly string[] PropKinds = { "tree", "pine", "rock", "cactus", "bush", "house", "tower", "lamp", "flag", "ramp", "kicker", "bowl", "box", "rail", "pipe", "crate", "barrier" };

    /// <summary>Largest |x| or |z| of a prop on a course with a track (on an arena it is the arena's size).</summary>
    public const double TrackPropLimit = 2000;

    /// <summary>
    /// Optional wherever it is listed, so a refused speed is taken out of the piece instead of
    /// being replaced.
    /// </summary>
    private static FieldRule Speed => new("speed", FieldKind.Number, 0, 80, Hint: "autopilot's speed here, km/h (0: its own)");
    private static FieldRule Walls => new("walls", FieldKind.Switch, Hint: "low walls along the sides");
    /// <summary>
    /// The minimum is a parameter because a ramp may be as narrow as 1, the other users 2. A plank
    /// has its own required width, 0.6 to 4, and does not use this rule.
    /// </summary>
    private static FieldRule Width(double min = 2) => new("width", FieldKind.Number, min, 30, Hint: "track width from here on (empty: keep)");

    /// <summary>The fields of a piece type, in the order the panel lists them; empty for a type the file format does not have.</summary>
    public static IReadOnlyList<FieldRule> PieceFields(string type) => type switch
    {
        "straight" => new[] { new FieldRule("length", FieldKind.Number, 1, 500, true, 20), Width(), Walls, Speed },
        "turn" => new[]
        {
            new FieldRule("angle", FieldKind.Number, -180, 180, true, 90, Hint: "degrees, + to the right"),
            new FieldRule("radius", FieldKind.Number, 4, 300, true, 20, Safe: 300, Hint: "at the centre line, at least 0.6 × width"),
            new FieldRule("bank", FieldKind.Number, -40, 40, Hint: "degrees, + raises the outer edge"),
            Width(), Walls, Speed,
        },
        "slope" => new[]
        {
            new FieldRule("length", FieldKind.Number, 2, 300, true, 20, Safe: 300),
            new FieldRule("rise", FieldKind.Number, -40, 40, true, 3, Safe: 0, Hint: "height gained, at most 45 % of the length"),
            Width(), Walls, Speed,
        },
        "ramp" => new[]
        {
            new FieldRule("length", FieldKind.Number, 1, 30, true, 5, Safe: 30),
            new FieldRule("rise", FieldKind.Number, 0.1, 6, true, 0.8, Safe: 0.1, Hint: "at most 0.7 × its length"),
            Width(1), Walls,
            Speed,
        },
        "gap" => new[]
        {
            new FieldRule("length", FieldKind.Number, 0.5, 25, true, 3),
            new FieldRule("rise", FieldKind.Number, -10, 3, Hint: "height of the far side"),
            Speed,
        },
        "plank" => new[]
        {
            new FieldRule("length", FieldKind.Number, 2, 150, true, 12),
            new FieldRule("width", FieldKind.Number, 0.6, 4, true, 1.4),
            Speed,
        },
        "bumps" => new[]
        {
            new FieldRule("length", FieldKind.Number, 2, 200, true, 20),
            new FieldRule("count", FieldKind.Whole, 1, 60, true, 4),
            new FieldRule("rise", FieldKind.Number, 0.05, 1.5, true, 0.3),
            Walls, Speed,
        },
        "checkpoint" => new[] { Speed },
        "obstacle" => new[]
        {
            new FieldRule("style", FieldKind.Choice, Required: true) { Choices = ObstacleStyles },
            new FieldRule("offset", FieldKind.Number, -15, 15, true, 2, Hint: "metres from the centre line, + right"),
            new FieldRule("size", FieldKind.Number, 0.3, 6, Start: 1),
            Speed,
        },
        "hazard" => new[]
        {
            new FieldRule("style", FieldKind.Choice, Required: true) { Choices = HazardStyles },
            new FieldRule("period", FieldKind.Number, 0.5, 30, true, 4, Hint: "seconds per cycle"),
            new FieldRule("offset", FieldKind.Number, -15, 15),
            new FieldRule("size", FieldKind.Number, 0.3, 8, Start: 1.5),
            new FieldRule("amplitude", FieldKind.Number, 0, 180, Hint: "travel: metres, or degrees of a swing"),
            new FieldRule("phase", FieldKind.Number, 0, 1, Hint: "start of the cycle, 0 – 1"),
            Speed,
        },
        _ => Array.Empty<FieldRule>(),
    };

    /// <summary>The course's own fields the panel shows (pointSayisi follows the checkpoints by itself).</summary>
    public static IReadOnlyList<FieldRule> CourseFields(bool arena)
    {
        // Fields common to both sorts of course. Only title and theme are required, so a refused
        // floor, width or elevation is dropped from the copy that is viewed.
        var list = new List<FieldRule>
        {
            new("title", FieldKind.Text, Required: true) { MaxLength = 40, Hint = "shown in the course list" },
            new("theme", FieldKind.Choice, Required: true) { Choices = Themes },
            new("floor", FieldKind.Choice) { Choices = Floors, Hint = "under every drop (none: a flat course)" },
            new("arena", FieldKind.Switch, Hint: "an open ground with props, no track (a free ride)"),
            new("width", FieldKind.Number, 2, 30, Start: 6, Hint: "track width where no piece says otherwise"),
            new("elevation", FieldKind.Number, 0, 40, Start: 3, Hint: "height of the track above the floor"),
        };
        if (arena) list.Add(new("arenaSize", FieldKind.Number, 40, 600, Start: 160, Hint: "side of the square arena, metres"));
        else
        {
            // The dotted name reaches a member of the "medals" object, and CourseProblems tests
            // for the "medals." prefix. The ranges alone would let gold 90 stand beside silver 80;
            // the starting values 60, 80 and 100 keep the order the hints ask for.
            list.Add(new("medals.gold", FieldKind.Whole, 1, 3600, true, 60, Hint: "seconds"));
            list.Add(new("medals.silver", FieldKind.Whole, 1, 3600, true, 80, Hint: "seconds, at least gold"));
            list.Add(new("medals.bronze", FieldKind.Whole, 1, 3600, true, 100, Hint: "seconds, at least silver"));
        }
        // Numbers are held as doubles, which represent every int exactly, so even the largest seed
        // is not rounded.
        list.Add(new("seed", FieldKind.Whole, 0, int.MaxValue, Hint: "where the scenery stands"));
        list.Add(new("scenery", FieldKind.Whole, 0, 600, Hint: "pieces of scenery around"));
        return list;
    }

    /// <summary>A course field by name, arena or not.</summary>
    public static FieldRule? CourseField(string name) =>
        CourseFields(false).Concat(CourseFields(true)).FirstOrDefault(f => f.Name == name);

    /// <summary>The fields of a prop; x and z reach the arena's edge (or far out beside a track).</summary>
    public static IReadOnlyList<FieldRule> PropFields(double limit) => new[]
    {
        new FieldRule("kind", FieldKind.Choice, Required: true) { Choices = PropKinds },
        new FieldRule("x", FieldKind.Number, -limit, limit, true, 0, Hint: "metres, + right"),
        new FieldRule("z", FieldKind.Number, -limit, limit, true, 0, Hint: "metres, + ahead"),
        new FieldRule("y", FieldKind.Number, -50, 100, Hint: "height"),
        new FieldRule("heading", FieldKind.Number, -360, 360, Hint: "degrees of turn"),
        new FieldRule("size", FieldKind.Number, 0.1, 40, Start: 1),
        new FieldRule("hazard", FieldKind.Switch, Hint: "solid: touching it ends the run"),
    };

    /// <summary>A new piece of a type, with the fields it must have at their starting values.</summary>
    public static DocObject NewPiece(string type)
    {
        // The type is not among the PieceFields rules, so it is set here, and first, because
        // members are written in the order they were added.
        var piece = DocObject.Empty.With("type", DocValue.Of(type));
        foreach (var f in PieceFields(type))
        {
            // Starting values of optional fields are not written: a new obstacle has no size,
            // although its rule starts at 1.
            if (!f.Required) continue;
            // With returns a new object, so its result must be kept. Anything but a choice gets
            // the numeric start, which suits the required piece fields there are; a required
            // switch or text would need a branch of its own.
            piece = piece.With(f.Name, f.Kind == FieldKind.Choice ? DocValue.Of(f.Choices[type == "obstacle" ? 1 : 0]) : DocValue.Of(f.Start));
        }
        // For "slope" this gives type, length 20 and rise 3, which is 15 % of the length and
        // within the 45 % limit; for "checkpoint", only the type. Changed starting values must
        // still satisfy such limits, as nothing here checks them.
        return piece;
    }

    /// <summary>A new prop of a kind at a place.</summary>
    public static DocObject NewProp(string kind, double x, double z) =>
        DocObject.Empty.With("kind", DocValue.Of(kind)).With("x", DocValue.Of(x)).With("z", DocValue.Of(z));
}
