/*
 * Turns the bytes of a course file into a CourseDefinition, or refuses them with a
 * CourseFileException. LoadFile reads the file under a size cap, RefusalOf turns a failed read
 * into an exception, and Parse checks size, encoding, JSON and strings before handing the root
 * object to a Reader made for that call. Reader.Course reads the scalar fields first, because
 * pieces need the course width and props the arena size, then applies the rules that span the
 * course as a whole. The Reader keeps the index of the current piece in a field that Fail copies
 * into the exception, so it must be set before a piece is read and cleared afterwards.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Torvik.Game.Languages;
using Torvik.Platform.Services;

namespace Torvik.Game.Courses;

/// <summary>
/// Reads and checks course files. Anything wrong is refused with one <see cref="CourseFileException"/>
/// naming the file, the piece (by index) and the field; nothing half-read ever reaches a scene.
/// </summary>
public static class CourseLoader
{
    /// <summary>Largest course file accepted; real courses are a few kilobytes.</summary>
    public const int MaxFileBytes = 512 * 1024;
    /// <summary>
    /// Compared with the array's length before a piece is read, so a track of 401 entries is
    /// refused without building any of them.
    /// </summary>
    public const int MaxPieces = 400;

    // The format's budgets: the most of each a course may have and still be drawn and ridden at 60
    // frames a second on the bench machine (`bench budget` measures the largest course they allow).

    /// <summary>Props of an arena or a track (ramps, bowls, pipes, trees, houses ...).</summary>
    public const int MaxProps = 100;

    /// <summary>Moving hazards of a track.</summary>
    public const int MaxHazards = 16;

    /// <summary>Triangles of the built course's meshes, drawn and solid ones together (checked by the builder).</summary>
    public const int MaxTriangles = 200_000;

    /// <summary>
    /// Nesting limit given to the JSON parser. A piece sits only three levels down (root object,
    /// track array, piece object); a file nested deeper than the limit is reported as not being
    /// JSON.
    /// </summary>
    public const int MaxDepth = 16;
    /// <summary>Longest track accepted, metres; the longest real course is under 600 m.</summary>
    public const float MaxTrackLength = 3000f;

    /// <summary>
    /// Matched without regard to case, but Enum hands back the spelling used here, so the exact
    /// comparison with "none" in Course also holds for a file that says "None".
    /// </summary>
    private static readonly string[] Floors = { "water", "pit", "lava", "none" };
    /// <summary>
    /// Text for the unknown-piece message only. The switch in PieceOf decides what is accepted, so
    /// a new type has to be added in both places.
    /// </summary>
    private const string PieceTypes = "straight, turn, slope, ramp, gap, plank, bumps, checkpoint, obstacle, hazard";
    /// <summary>
    /// Styles for obstacle pieces; a hazard style such as "swing" is refused on an obstacle because
    /// each kind checks its own table.
    /// </summary>
    private static readonly string[] ObstacleStyles = { "barrier", "cone", "log", "crate" };
    /// <summary>
    /// Styles for hazard pieces, checked in the last case of PieceOf.
    /// </summary>
    private static readonly string[] HazardStyles = { "swing", "rotate", "slide", "roll" };
    /// <summary>
    /// Kinds a prop may have. The spelling here is what ends up in PropDef.Kind, whatever case the
    /// file used.
    /// </summary>
    private static readonly string[] PropKinds = { "tree", "pine", "rock", "cactus", "bush", "house", "tower", "lamp", "flag", "ramp", "kicker", "bowl", "box", "rail", "pipe", "crate", "barrier" };

    /// <summary>Reads and checks a course file; only a regular file is read (a FIFO or a device is refused without waiting on it).</summary>
    public static CourseDefinition LoadFile(string path)
    {
        // Messages carry only the file name, without its directory.
        string name = Path.GetFileName(path);
        var read = RegularFile.Read(path, MaxFileBytes);
        // A null refusal means the bytes are there, and only then is read.Data used.
        if (RefusalOf(read, name) is { } refusal) throw refusal;
        return Parse(read.Data, name);
    }

    /// <summary>The refusal of a file that could not be read whole (missing, not a file, too big, unreadable); null when its bytes were read.</summary>
    public static CourseFileException? RefusalOf(RegularFileRead read, string name)
    {
        // Index -1 and an empty field mark a refusal of the file as a whole. The English message
        // and the language key with its arguments are built side by side, so a change to one
        // usually needs the same change in the other.
        switch (read.Status)
        {
            case RegularFileStatus.Missing:
                return new CourseFileException(name, -1, "", "the file does not exist", Tx.CourseFile.FileMissing);
            case RegularFileStatus.NotAFile:
                return new CourseFileException(name, -1, "", $"it is {RegularFile.Describe(read.Kind)}, not a course file", Tx.CourseFile.NotACourseFile, RegularFile.Describe(read.Kind));
            case RegularFileStatus.TooBig:
                // The size is not known for every oversized read. Without it the message can only
                // name the limit, and a different key is used because there is one argument fewer.
                return read.Size is { } size
                    ? new CourseFileException(name, -1, "", $"the file is {size} bytes; a course file may be at most {MaxFileBytes}", Tx.CourseFile.TooBig, size, MaxFileBytes)
                    : new CourseFileException(name, -1, "", $"the file holds more than {MaxFileBytes} bytes; a course file may be at most {MaxFileBytes}", Tx.CourseFile.TooBigUnknown, MaxFileBytes);
            case RegularFileStatus.Unreadable:
                return new CourseFileException(name, -1, "", "the file cannot be read: " + read.Error, Tx.CourseFile.Unreadable, read.Error ?? "");
            // Any status without a case above counts as a successful read, so a new failure status
            // needs its own case or LoadFile would go on to parse its data.
            default:
                return null;
        }
    }

    /// <summary>
    /// Encoding first lets text pass through the same checks as a file. The size limit therefore
    /// counts UTF-8 bytes, not characters: 300,000 two-byte letters make 600,000 bytes and are
    /// refused against 524,288.
    /// </summary>
    public static CourseDefinition Parse(string json, string fileName) => Parse(System.Text.Encoding.UTF8.GetBytes(json), fileName);

    /// <summary>
    /// The checks run from cheapest to deepest: size, UTF-8, JSON, strings, then the course's own
    /// rules. Each one relies on those before it having passed.
    /// </summary>
    public static CourseDefinition Parse(ReadOnlySpan<byte> utf8, string fileName)
    {
        // Repeated here because callers can pass bytes that never went through LoadFile and its
        // cap. Exactly MaxFileBytes is still accepted.
        if (utf8.Length > MaxFileBytes) throw new CourseFileException(fileName, -1, "", $"the file is {utf8.Length} bytes; a course file may be at most {MaxFileBytes}", Tx.CourseFile.TooBig, utf8.Length, MaxFileBytes);
        // The parser leaves broken UTF-8 inside names and strings to whoever reads them, which would throw.
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) throw new CourseFileException(fileName, -1, "", "not a JSON file: the text is not valid UTF-8", Tx.CourseFile.NotUtf8);
        // Declared outside the try so that this catch covers parsing alone; errors while reading
        // values have their own catch and message further down.
        JsonDocument doc;
        try
        {
            // The document keeps referring to its buffer and cannot hold a span, hence the copy.
            // Comments and trailing commas are allowed, so a hand-edited file may contain both.
            doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = MaxDepth, AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // Only the first line of the parser's message is kept, so the refusal stays on one
            // line.
            throw new CourseFileException(fileName, -1, "", "not a JSON file: " + FirstLine(e.Message), Tx.CourseFile.NotJson, FirstLine(e.Message));
        }
        // The elements are valid only until the document is disposed, so the course has to be
        // complete by the end of this block and must hold plain values, never a JsonElement.
        using (doc)
        {
            // Runs before any field is read. The UTF-8 check above cannot see a broken escape,
            // such as half a surrogate pair written with a backslash and u, because in the file
            // that is plain ASCII.
            if (JsonStrings.FirstInvalid(doc.RootElement) is { } where)
                throw new CourseFileException(fileName, -1, "", JsonStrings.Describe(where), Tx.CourseFile.BrokenText, JsonStrings.Place(where));
            // One Reader per call, since it carries the current piece index; sharing one between
            // two parses would mix up their error positions.
            var r = new Reader(fileName);
            try
            {
                // The exception types named in the filter below come out as a refusal of the file
                // as a whole, with index -1 and no field, even if a piece was being read.
                return r.Course(doc.RootElement);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OverflowException)
            {
                // Whatever else a value could throw while being read is a bad file too.
                throw new CourseFileException(fileName, -1, "", "a value cannot be read: " + FirstLine(e.Message), Tx.CourseFile.ValueUnreadable, FirstLine(e.Message));
            }
        }
    }

    /// <summary>
    /// Cuts the text before its first line feed; text without one is returned unchanged.
    /// </summary>
    private static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }

    /// <summary>
    /// Walks the JSON of one course. It is stateful, so Course is meant to run once per instance.
    /// </summary>
    private sealed class Reader
    {
        private readonly string _file;
        /// <summary>
        /// Index of the track piece being read, or -1 when a failure concerns the course itself or
        /// a prop.
        /// </summary>
        private int _piece = -1;

        public Reader(string file) => _file = file;

        private CourseFileException Fail(string field, string problem) => new(_file, _piece, field, problem);

        /// <summary>
        /// Returns the exception instead of throwing it. Callers write "throw Fail(...)", which
        /// lets the compiler see that the path ends there, also inside switch expressions.
        /// </summary>
        private CourseFileException Fail(string field, string problem, TextKey key, params object[] args) => new(_file, _piece, field, problem, key, args);

        /// <summary>
        /// The first broken rule ends the reading, so the order of the statements decides which of
        /// several mistakes is reported.
        /// </summary>
        public CourseDefinition Course(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail("", "the file must hold one JSON object", Tx.CourseFile.FileNotObject);
            // Unknown names are refused before values are read. Otherwise a misspelt optional
            // field such as "elevaton" would pass unnoticed and the course would get the default
            // 3. A new field must be added to this list as well as read below.
            Known(root, "", "title", "theme", "pointSayisi", "width", "elevation", "floor", "arena", "arenaSize", "medals", "seed", "scenery", "track", "props", "check");
            // What the course editor's CHECK found; the game does not read it.
            if (root.TryGetProperty("check", out var check) && check.ValueKind != JsonValueKind.Object) throw Fail("check", "must be an object (what a check of the course found)", Tx.CourseFile.CheckNotObject);
            string title = Str(root, "title", required: true, maxLength: 40);
            // The allowed names come from the enum itself, so a new theme is accepted without a
            // change here, and "snow" comes back as "Snow". System.Enum is written out because
            // this class has a method called Enum.
            var theme = Enum(root, "theme", required: true, System.Enum.GetNames<CourseTheme>());
            bool arena = Bool(root, "arena");
            // The file's own statement of how many checkpoints it has; it is compared with the
            // track further down.
            int points = Int(root, "pointSayisi", required: true, 0, 100);
            // Besides being stored, this is the width a turn is measured against when the turn
            // gives none of its own.
            float width = Num(root, "width", false, 2f, 30f, 6f);
            float elevation = Num(root, "elevation", false, 0f, 40f, 3f);
            string floor = Enum(root, "floor", false, Floors, "water");
            // Read and range-checked for track courses too, but it limits prop positions only in
            // an arena.
            float arenaSize = Num(root, "arenaSize", false, 40f, 600f, 160f);
            int seed = Int(root, "seed", false, 0, int.MaxValue);
            int scenery = Int(root, "scenery", false, 0, 600);
            int gold = 0, silver = 0, bronze = 0;
            // Times are compulsory for a track. An arena may leave them out, and all three then
            // stay 0; if it does give them, they are checked in full.
            if (root.TryGetProperty("medals", out var medals))
            {
                if (medals.ValueKind != JsonValueKind.Object) throw Fail("medals", "must be an object with gold, silver and bronze seconds", Tx.CourseFile.MedalsNotObject);
                Known(medals, "medals.", "gold", "silver", "bronze");
                // The prefix makes a mistake appear as "medals.gold" instead of just "gold".
                gold = Int(medals, "gold", true, 1, 3600, prefix: "medals.");
                silver = Int(medals, "silver", true, 1, 3600, prefix: "medals.");
                bronze = Int(medals, "bronze", true, 1, 3600, prefix: "medals.");
                // Equal times are allowed: 60, 60, 90 passes, while 60, 50, 90 is refused.
                if (!(gold <= silver && silver <= bronze)) throw Fail("medals", "gold must be at most silver, and silver at most bronze", Tx.CourseFile.MedalOrder);
            }
            else if (!arena) throw Fail("medals", "is missing", Tx.CourseFile.Missing);

            var pieces = new List<Piece>();
            // An arena may have no track at all, or a track with no pieces; any other course needs
            // at least one piece.
            if (root.TryGetProperty("track", out var track))
            {
                if (track.ValueKind != JsonValueKind.Array) throw Fail("track", "must be an array of pieces", Tx.CourseFile.TrackNotArray);
                if (track.GetArrayLength() > MaxPieces) throw Fail("track", $"has {track.GetArrayLength()} pieces; at most {MaxPieces}", Tx.CourseFile.TooManyPieces, track.GetArrayLength(), MaxPieces);
                int i = 0;
                foreach (var p in track.EnumerateArray())
                {
                    // Set before PieceOf runs so that a failure inside it names this piece. The
                    // first piece has index 0.
                    _piece = i++;
                    pieces.Add(PieceOf(p, width));
                }
                // Without this reset, later failures about props or the whole track would be
                // blamed on the last piece.
                _piece = -1;
            }
            else if (!arena) throw Fail("track", "is missing", Tx.CourseFile.Missing);
            // The look at pieces[^1] further down depends on this check, as it would throw on an
            // empty list.
            if (!arena && pieces.Count == 0) throw Fail("track", "has no pieces", Tx.CourseFile.NoPieces);

            var props = new List<PropDef>();
            if (root.TryGetProperty("props", out var propsEl))
            {
                if (propsEl.ValueKind != JsonValueKind.Array) throw Fail("props", "must be an array", Tx.CourseFile.PropsNotArray);
                if (propsEl.GetArrayLength() > MaxProps) throw Fail("props", $"has {propsEl.GetArrayLength()} props; the prop budget of a course is {MaxProps}", Tx.CourseFile.TooManyProps, propsEl.GetArrayLength(), MaxProps);
                int i = 0;
                // Props are named by their own index in the field text, not through _piece. With
                // the default arena size, x and z may run from -160 to 160; on a track course the
                // limit is 2000 either way.
                foreach (var p in propsEl.EnumerateArray()) props.Add(PropOf(p, i++, arena ? arenaSize : 2000f));
            }

            float length = 0f;
            // A turn has no Length, so its arc is worked out: 90 degrees at radius 20 adds about
            // 31.4 m. The absolute value is needed because left turns have negative angles.
            // Checkpoints, obstacles and hazards add 0.
            foreach (var p in pieces)
                length += p.Kind == PieceKind.Turn ? MathF.Abs(p.Angle) * MathF.PI / 180f * p.Radius : p.Length;
            if (length > MaxTrackLength)
            {
                string metres = length.ToString("0", CultureInfo.InvariantCulture), most = MaxTrackLength.ToString("0", CultureInfo.InvariantCulture);
                throw Fail("track", $"is {metres} m long; a course may be at most {most} m", Tx.CourseFile.TooLong, metres, most);
            }

            // Counts hazard pieces only; props with their Hazard flag set are not part of this
            // budget.
            int hazards = pieces.Count(p => p.Kind == PieceKind.Hazard);
            if (hazards > MaxHazards) throw Fail("track", $"has {hazards} moving hazards; the hazard budget of a course is {MaxHazards}", Tx.CourseFile.TooManyHazards, hazards, MaxHazards);

            int checkpoints = pieces.Count(p => p.Kind == PieceKind.Checkpoint);
            // Too many is refused just like too few, and in arenas as well: an arena without a
            // track must state 0.
            if (points != checkpoints)
                throw Fail("pointSayisi", $"is {points} but the track has {checkpoints} checkpoint{(checkpoints == 1 ? "" : "s")}", checkpoints == 1 ? Tx.CourseFile.PointsNotOne : Tx.CourseFile.PointsNotCount, points, checkpoints);
            // An obstacle or straight after the last checkpoint is therefore refused.
            if (!arena && pieces[^1].Kind != PieceKind.Checkpoint)
                throw Fail("track", "must end with a checkpoint (the finish)", Tx.CourseFile.EndWithCheckpoint);
            if (!arena && points == 0) throw Fail("pointSayisi", "a course needs at least one checkpoint", Tx.CourseFile.NeedsCheckpoint);
            // Anything the rider can fall from needs a kill volume under it, or a fall would never end the run.
            int drop = pieces.FindIndex(p => p.Kind is PieceKind.Gap or PieceKind.Plank);
            // A gap or plank is refused over "none" in arenas too, while the height rule is for
            // tracks only. The default elevation of 3 is enough to trigger it; 0.3 itself still
            // passes.
            if (floor == "none" && (drop >= 0 || (!arena && elevation > 0.3f)))
            {
                // Points the error at the first gap or plank. When only the height is at fault,
                // drop is -1, which is just the index for the course as a whole.
                _piece = drop;
                if (drop < 0) throw Fail("floor", "is none, but the track is raised with nothing under its edges", Tx.CourseFile.FloorNoneRaised);
                // The lower-cased enum name equals the word the file uses, "gap" or "plank".
                string kind = pieces[drop].Kind.ToString().ToLowerInvariant();
                throw Fail("floor", $"is none, but piece {drop} is a {kind} with nothing under it", Tx.CourseFile.FloorNoneOver, drop, kind);
            }

            // Parsing the theme cannot fail here, because the text was taken from the enum's own
            // names.
            var course = new CourseDefinition
            {
                Source = _file,
                Title = title,
                Theme = System.Enum.Parse<CourseTheme>(theme, ignoreCase: true),
                PointSayisi = points,
                Width = width,
                Elevation = elevation,
                Floor = floor,
                Arena = arena,
                ArenaSize = arenaSize,
                Gold = gold,
                Silver = silver,
                Bronze = bronze,
                Seed = seed,
                Scenery = scenery,
                Pieces = pieces,
                Props = props,
            };
            // Needs the laid-out track, so it can only run once the definition is complete and
            // every simpler rule has passed. Arenas skip it.
            if (!arena && CheckpointOrder.Problem(TrackLayout.Build(course)) is { } order)
            {
                // The order check reports its own piece index, which has to be put in the field
                // because Fail reads it from there.
                _piece = order.Piece;
                throw Fail("", order.Problem, order.Key, order.Args);
            }
            return course;
        }

        /// <summary>
        /// Reads the type first, since it decides which fields are allowed, then refuses foreign
        /// fields and builds the piece. A "radius" on a straight is an error, not ignored.
        /// </summary>
        private Piece PieceOf(JsonElement p, float courseWidth)
        {
            if (p.ValueKind != JsonValueKind.Object) throw Fail("", "a piece must be a JSON object", Tx.CourseFile.PieceNotObject);
            // Read as plain text and compared exactly, so "Gap" is refused although styles and
            // prop kinds ignore case.
            string type = Str(p, "type", required: true, maxLength: 20);
            PieceKind kind = type switch
            {
                "straight" => PieceKind.Straight,
                "turn" => PieceKind.Turn,
                "slope" => PieceKind.Slope,
                "ramp" => PieceKind.Ramp,
                "gap" => PieceKind.Gap,
                "plank" => PieceKind.Plank,
                "bumps" => PieceKind.Bumps,
                "checkpoint" => PieceKind.Checkpoint,
                "obstacle" => PieceKind.Obstacle,
                "hazard" => PieceKind.Hazard,
                _ => throw Fail("type", $"unknown piece \"{type}\" (known: {PieceTypes})", Tx.CourseFile.UnknownPiece, type, PieceTypes),
            };
            // Shared by all kinds, so each list of known names below has to include "speed".
            float speed = Num(p, "speed", false, 0f, 80f, 0f);
            switch (kind)
            {
                case PieceKind.Straight:
                    Known(p, "", "type", "length", "width", "walls", "speed");
                    return new Piece { Kind = kind, Length = Num(p, "length", true, 1f, 500f), Width = Num(p, "width", false, 2f, 30f, 0f), Walls = Bool(p, "walls"), Speed = speed };
                case PieceKind.Turn:
                    Known(p, "", "type", "angle", "radius", "bank", "width", "walls", "speed");
                    float angle = Num(p, "angle", true, -180f, 180f);
                    // The range -180 to 180 contains 0, so it is excluded by hand; such a turn
                    // would have an arc of no length.
                    if (angle == 0f) throw Fail("angle", "must not be 0 (use a straight)", Tx.CourseFile.ZeroAngle);
                    float radius = Num(p, "radius", true, 4f, 300f);
                    float w = Num(p, "width", false, 2f, 30f, 0f);
                    // Measured against the turn's own width, or the course width when it gives
                    // none. At width 10 the limit is about 6, so radius 5 is refused and 7
                    // accepted.
                    if (radius < (w > 0 ? w : courseWidth) * 0.6f) throw Fail("radius", "is too tight for the track's width", Tx.CourseFile.TooTight);
                    return new Piece { Kind = kind, Angle = angle, Radius = radius, Bank = Num(p, "bank", false, -40f, 40f, 0f), Width = w, Walls = Bool(p, "walls"), Speed = speed };
                case PieceKind.Slope:
                    Known(p, "", "type", "length", "rise", "width", "walls", "speed");
                    float len = Num(p, "length", true, 2f, 300f);
                    float rise = Num(p, "rise", true, -40f, 40f);
                    // The absolute value applies the limit downhill too: a slope 20 m long may
                    // climb or drop about 9 m.
                    if (MathF.Abs(rise) > len * 0.45f) throw Fail("rise", "is too steep for its length (at most 45 % grade)", Tx.CourseFile.TooSteepSlope);
                    return new Piece { Kind = kind, Length = len, Rise = rise, Width = Num(p, "width", false, 2f, 30f, 0f), Walls = Bool(p, "walls"), Speed = speed };
                case PieceKind.Ramp:
                    Known(p, "", "type", "length", "rise", "width", "walls", "speed");
                    float rl = Num(p, "length", true, 1f, 30f);
                    float rh = Num(p, "rise", true, 0.1f, 6f);
                    // A ramp's rise is always positive, so no absolute value is needed. A 2 m ramp
                    // may be about 1.4 m high; from roughly 9 m of length on, the plain maximum of
                    // 6 decides.
                    if (rh > rl * 0.7f) throw Fail("rise", "is too steep for its length", Tx.CourseFile.TooSteep);
                    return new Piece { Kind = kind, Length = rl, Rise = rh, Width = Num(p, "width", false, 1f, 30f, 0f), Walls = Bool(p, "walls"), Speed = speed };
                case PieceKind.Gap:
                    Known(p, "", "type", "length", "rise", "speed");
                    return new Piece { Kind = kind, Length = Num(p, "length", true, 0.5f, 25f), Rise = Num(p, "rise", false, -10f, 3f, 0f), Speed = speed };
                case PieceKind.Plank:
                    // The width is required here and may go down to 0.6, below the 2 that other
                    // track pieces accept, so a plank never takes over the current width.
                    Known(p, "", "type", "length", "width", "speed");
                    return new Piece { Kind = kind, Length = Num(p, "length", true, 2f, 150f), Width = Num(p, "width", true, 0.6f, 4f), Speed = speed };
                case PieceKind.Bumps:
                    // No width is accepted, so Width stays 0, which keeps the current one.
                    Known(p, "", "type", "length", "count", "rise", "walls", "speed");
                    return new Piece { Kind = kind, Length = Num(p, "length", true, 2f, 200f), Count = Int(p, "count", true, 1, 60), Rise = Num(p, "rise", true, 0.05f, 1.5f), Walls = Bool(p, "walls"), Speed = speed };
                case PieceKind.Checkpoint:
                    Known(p, "", "type", "speed");
                    return new Piece { Kind = kind, Speed = speed };
                case PieceKind.Obstacle:
                    Known(p, "", "type", "style", "offset", "size", "speed");
                    return new Piece { Kind = kind, Style = Enum(p, "style", true, ObstacleStyles), Offset = Num(p, "offset", true, -15f, 15f), Size = Num(p, "size", false, 0.3f, 6f, 1f), Speed = speed };
                // Only Hazard gets here today. A new kind added to the type switch without its own
                // case would be read as a hazard.
                default:
                    // One amplitude range serves all styles although its unit depends on the
                    // style, which is why it reaches 180.
                    Known(p, "", "type", "style", "offset", "size", "period", "amplitude", "phase", "speed");
                    return new Piece
                    {
                        Kind = kind,
                        Style = Enum(p, "style", true, HazardStyles),
                        Offset = Num(p, "offset", false, -15f, 15f, 0f),
                        Size = Num(p, "size", false, 0.3f, 8f, 1.5f),
                        Period = Num(p, "period", true, 0.5f, 30f),
                        Amplitude = Num(p, "amplitude", false, 0f, 180f, 0f),
                        Phase = Num(p, "phase", false, 0f, 1f, 0f),
                        Speed = speed,
                    };
            }
        }

        /// <summary>
        /// limit is the greatest distance from the origin along x and z; height has its own fixed
        /// range and defaults to 0.
        /// </summary>
        private PropDef PropOf(JsonElement p, int index, float limit)
        {
            string prefix = $"props[{index}].";
            if (p.ValueKind != JsonValueKind.Object) throw Fail($"props[{index}]", "a prop must be a JSON object", Tx.CourseFile.PropNotObject);
            Known(p, prefix, "kind", "x", "y", "z", "heading", "size", "hazard");
            return new PropDef
            {
                Kind = Enum(p, "kind", true, PropKinds, prefix: prefix),
                Position = new Vector3(Num(p, "x", true, -limit, limit, prefix: prefix), Num(p, "y", false, -50f, 100f, 0f, prefix), Num(p, "z", true, -limit, limit, prefix: prefix)),
                Heading = Num(p, "heading", false, -360f, 360f, 0f, prefix),
                Size = Num(p, "size", false, 0.1f, 40f, 1f, prefix),
                Hazard = Bool(p, "hazard", prefix),
            };
        }

        /// <summary>
        /// Names are compared exactly, so "Width" is refused where "width" is known. An empty
        /// prefix means a piece or the root object and selects the other message.
        /// </summary>
        private void Known(JsonElement obj, string prefix, params string[] names)
        {
            foreach (var prop in obj.EnumerateObject())
                if (Array.IndexOf(names, prop.Name) < 0) throw prefix.Length > 0 ? Fail(prefix + prop.Name, "is not a field of this " + prefix.TrimEnd('.'), Tx.CourseFile.NotAFieldOf, prefix.TrimEnd('.')) : Fail(prop.Name, "is not a field of this piece or course", Tx.CourseFile.NotAField);
        }

        /// <summary>
        /// The fallback is returned without a range check. That is how an omitted piece width
        /// becomes 0, meaning "keep the current one", while a 0 written in the file is refused by
        /// the minimum of 2. An explicit null counts as present and fails as not a number.
        /// </summary>
        private float Num(JsonElement obj, string field, bool required, float min, float max, float fallback = 0f, string prefix = "")
        {
            if (!obj.TryGetProperty(field, out var v))
            {
                if (required) throw Fail(prefix + field, "is missing", Tx.CourseFile.Missing);
                return fallback;
            }
            if (v.ValueKind != JsonValueKind.Number) throw Fail(prefix + field, $"must be a number, not {Describe(v)}", Tx.CourseFile.NotANumber, KindOf(v));
            // A huge literal such as 1e400 can be read as infinity instead of failing, so
            // finiteness is checked separately.
            if (!v.TryGetDouble(out double d) || !double.IsFinite(d)) throw Fail(prefix + field, "is not a usable number", Tx.CourseFile.Unusable);
            // Compared as the game keeps it: 0.6 written in the file is the bound 0.6 (as floats), not just below it.
            float value = (float)d;
            if (value < min || value > max)
            {
                // Shows the double, not the rounded float, so the message matches what the file
                // says, with a decimal point in every locale.
                string shown = d.ToString(CultureInfo.InvariantCulture), low = min.ToString(CultureInfo.InvariantCulture), high = max.ToString(CultureInfo.InvariantCulture);
                throw Fail(prefix + field, $"is {shown}; it must be from {low} to {high}", Tx.CourseFile.OutOfRange, shown, low, high);
            }
            return value;
        }

        /// <summary>
        /// There is no fallback parameter: a missing optional value is 0, even if 0 were outside
        /// the range.
        /// </summary>
        private int Int(JsonElement obj, string field, bool required, int min, int max, string prefix = "")
        {
            if (!obj.TryGetProperty(field, out var v))
            {
                if (required) throw Fail(prefix + field, "is missing", Tx.CourseFile.Missing);
                return 0;
            }
            if (v.ValueKind != JsonValueKind.Number) throw Fail(prefix + field, $"must be a whole number, not {Describe(v)}", Tx.CourseFile.NotWhole, KindOf(v));
            // Refuses fractions such as 2.5. Reading 64 bits lets 3000000000 reach the range check
            // and get a message that names the limits.
            if (!v.TryGetInt64(out long l)) throw Fail(prefix + field, "must be a whole number in range", Tx.CourseFile.WholeTooBig);
            if (l < min || l > max) throw Fail(prefix + field, $"is {l}; it must be from {min} to {max}", Tx.CourseFile.OutOfRange, l, min, max);
            // Cannot overflow, because the value now lies between two int bounds.
            return (int)l;
        }

        /// <summary>
        /// Missing means false. Only the JSON literals count; the text "true" is refused.
        /// </summary>
        private bool Bool(JsonElement obj, string field, string prefix = "")
        {
            if (!obj.TryGetProperty(field, out var v)) return false;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(prefix + field, $"must be true or false, not {Describe(v)}", Tx.CourseFile.NotTrueFalse, KindOf(v));
            return v.GetBoolean();
        }

        /// <summary>
        /// A missing optional text gives "", but an empty text that is present is refused. Length
        /// counts UTF-16 units, so most emoji count as two.
        /// </summary>
        private string Str(JsonElement obj, string field, bool required, int maxLength, string prefix = "")
        {
            if (!obj.TryGetProperty(field, out var v))
            {
                if (required) throw Fail(prefix + field, "is missing", Tx.CourseFile.Missing);
                return "";
            }
            if (v.ValueKind != JsonValueKind.String) throw Fail(prefix + field, $"must be text, not {Describe(v)}", Tx.CourseFile.NotText, KindOf(v));
            var s = v.GetString() ?? "";
            if (s.Length == 0 || s.Length > maxLength) throw Fail(prefix + field, $"must be 1 to {maxLength} characters long", Tx.CourseFile.Length, maxLength);
            return s;
        }

        /// <summary>
        /// Returns the spelling from the allowed table, not the file's, so later exact comparisons
        /// work. The fallback is passed through without being looked up in the table.
        /// </summary>
        private string Enum(JsonElement obj, string field, bool required, string[] allowed, string fallback = "", string prefix = "")
        {
            if (!obj.TryGetProperty(field, out _))
            {
                if (required) throw Fail(prefix + field, "is missing", Tx.CourseFile.Missing);
                return fallback;
            }
            // Presence is already established, so required is simply true; the 40-character cap
            // also keeps an overlong value out of the message below.
            var s = Str(obj, field, true, 40, prefix);
            foreach (var a in allowed) if (string.Equals(a, s, StringComparison.OrdinalIgnoreCase)) return a;
            string choices = string.Join(", ", allowed).ToLowerInvariant();
            throw Fail(prefix + field, $"\"{s}\" is not one of: {choices}", Tx.CourseFile.NotOneOf, s, choices);
        }

        /// <summary>
        /// English wording for the message text; KindOf gives the matching language keys. Numbers
        /// fall to the last arm and come out as "number".
        /// </summary>
        private static string Describe(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => "text",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            JsonValueKind.True or JsonValueKind.False => "true/false",
            JsonValueKind.Null => "null",
            _ => v.ValueKind.ToString().ToLowerInvariant(),
        };

        /// <summary><see cref="Describe"/> for the player: the language table's word for the kind of value ("null" is the file's own word).</summary>
        private static object KindOf(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => Tx.CourseFile.KindText,
            JsonValueKind.Array => Tx.CourseFile.KindList,
            JsonValueKind.Object => Tx.CourseFile.KindObject,
            JsonValueKind.True or JsonValueKind.False => Tx.CourseFile.KindTrueFalse,
            JsonValueKind.Number => Tx.CourseFile.KindNumber,
            _ => Describe(v),
        };
    }
}
