/*
 * Tests the editor's document, its commands and its undo history without any screen. Courses come
 * either from the shipped folder through Open or from CourseDocument.New, are changed through
 * CourseEditor's commands, and are then compared as loaded definitions or as raw bytes. Comparing
 * definitions shows that the game would load the same course; comparing bytes shows that undo and
 * redo restore the very file. RandomEdit feeds the undo test with a sequence that its seed fixes.
 */
using Torvik.Game.Courses;
using Torvik.Game.Editor;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Editor;

public class EditorModelTests
{
    public static IEnumerable<object[]> ShippedCourses() =>
        Directory.GetFiles(CourseLibrary.Folder, "*.json").Order(StringComparer.Ordinal).Select(f => new object[] { Path.GetFileName(f) });

    private static CourseEditor Open(string file)
    {
        var doc = CourseDocument.Read(File.ReadAllBytes(Path.Combine(CourseLibrary.Folder, file)), out var problem) ?? throw new InvalidOperationException(problem);
        return new CourseEditor(doc, null);
    }

    /// <summary>
    /// Pieces and props are emptied on both sides of the first comparison and then compared item by
    /// item, so a mismatch points at the item. Source is left out altogether, because one course
    /// may be loaded from a full path and the other parsed under a bare file name.
    /// </summary>
    private static void AssertSameCourse(CourseDefinition expected, CourseDefinition actual)
    {
        Assert.Equal(expected with { Pieces = [], Props = [], Source = "" }, actual with { Pieces = [], Props = [], Source = "" });
        Assert.Equal(expected.Pieces, actual.Pieces);
        Assert.Equal(expected.Props, actual.Props);
    }

    [Fact]
    public void A_course_built_through_the_commands_saves_a_file_that_loads_as_that_course()
    {
        using var folder = new TempFolder();
        var editor = new CourseEditor(CourseDocument.New("Built Here"), folder.File("built.json"), onDisk: false);
        // New: straight, finish. Build: straight 30, ramp, gap, plank, turn, checkpoint, bumps, hazard, obstacle, slope, finish.
        editor.SetField(EditTarget.Piece(0), "length", DocValue.Of(30));
        // A new piece goes in before the closing checkpoint, which is why the gap is piece 2, the
        // turn piece 4 and the hazard piece 8 in the calls below, while the finish stays last.
        editor.AddPiece("ramp");
        editor.AddPiece("gap");
        editor.SetField(EditTarget.Piece(2), "length", DocValue.Of(2.5));
        editor.AddPiece("plank");
        editor.AddPiece("turn");
        editor.SetField(EditTarget.Piece(4), "angle", DocValue.Of(-45));
        editor.SetField(EditTarget.Piece(4), "bank", DocValue.Of(8));
        editor.AddPiece("checkpoint");
        editor.AddPiece("slope");
        editor.AddPiece("bumps");
        editor.AddPiece("hazard");
        editor.SetField(EditTarget.Piece(8), "style", DocValue.Of("slide"));
        editor.SetField(EditTarget.Piece(8), "amplitude", DocValue.Of(2));
        editor.AddPiece("obstacle");
        // The target is the index after the move: with the slope taken out, bumps, hazard and
        // obstacle drop to 6, 7 and 8, and the slope lands at 9, just before the finish at 10.
        editor.MovePiece(6, 9);          // the slope goes after the obstacle
        editor.DuplicatePiece(0);        // a second straight at the start…
        editor.DeletePiece(1);           // …taken out again
        editor.SetField(EditTarget.Course, "theme", DocValue.Of("snow"));
        editor.SetField(EditTarget.Course, "medals.gold", DocValue.Of(25));

        Assert.True(editor.Problems.Clean, string.Join("; ", editor.Problems.All.Select(p => p.Target + " " + p.Line)));
        Assert.True(editor.Save(new Log()));

        var loaded = CourseLoader.LoadFile(editor.Path!);
        // Values that were not set above, such as the ramp's length 5 and rise 0.8 or the silver
        // time of 30, pin what a new course and new pieces start with. The pointSayisi of 2 counts
        // the added checkpoint and the finish.
        var expected = CourseLoader.Parse("""
            {
              "title": "Built Here", "theme": "snow", "pointSayisi": 2, "width": 6, "elevation": 3, "floor": "water",
              "medals": { "gold": 25, "silver": 30, "bronze": 40 }, "seed": 1, "scenery": 40,
              "track": [
                { "type": "straight", "length": 30 },
                { "type": "ramp", "length": 5, "rise": 0.8 },
                { "type": "gap", "length": 2.5 },
                { "type": "plank", "length": 12, "width": 1.4 },
                { "type": "turn", "angle": -45, "radius": 20, "bank": 8 },
                { "type": "checkpoint" },
                { "type": "bumps", "length": 20, "count": 4, "rise": 0.3 },
                { "type": "hazard", "style": "slide", "period": 4, "amplitude": 2 },
                { "type": "obstacle", "style": "cone", "offset": 2 },
                { "type": "slope", "length": 20, "rise": 3 },
                { "type": "checkpoint" }
              ]
            }
            """, "built.json");
        AssertSameCourse(expected, loaded);
        // The course the editor holds in memory must agree with the saved file too, not just with
        // the text written by hand.
        AssertSameCourse(editor.Problems.Viewable!, loaded);
    }

    [Theory]
    [MemberData(nameof(ShippedCourses))]
    public void Every_shipped_course_opens_and_writes_out_as_the_same_course(string file)
    {
        var editor = Open(file);
        Assert.True(editor.Problems.Clean);
        // Opening a file must not count as a change to it.
        Assert.False(editor.Unsaved);
        var original = CourseLoader.LoadFile(Path.Combine(CourseLibrary.Folder, file));
        // Written afresh from the editor's tree, not from the bytes it read.
        var rewritten = CourseLoader.Parse(new CourseDocument(editor.Document.Root).Bytes, file);
        AssertSameCourse(original, rewritten);
    }

    /// <summary>A seeded run of every kind of edit the editor has, on whatever is there.</summary>
    private static void RandomEdit(CourseEditor e, Random rng)
    {
        // The document is read before the edit, so the piece count and piece type used below
        // describe the track as it was then.
        var d = e.Document;
        int n = d.Track.Length;
        int piece = rng.Next(Math.Max(1, n));
        switch (rng.Next(9))
        {
            // The upper bound of Next is exclusive, so n + 1 also allows a place after the last
            // piece.
            case 0: e.InsertPiece(rng.Next(n + 1), CourseSchema.PieceTypes[rng.Next(CourseSchema.PieceTypes.Length)]); break;
            // At least two pieces are left after a delete; on a shorter track this case makes no
            // edit at all.
            case 1: if (n > 2) e.DeletePiece(piece); break;
            case 2: e.DuplicatePiece(piece); break;
            case 3: e.MovePiece(piece, rng.Next(Math.Max(1, n))); break;
            case 4: e.SetType(piece, CourseSchema.PieceTypes[rng.Next(CourseSchema.PieceTypes.Length)]); break;
            case 5:
            {
                var fields = CourseSchema.PieceFields(d.PieceType(piece)).Where(f => f.Kind is FieldKind.Number or FieldKind.Whole).ToList();
                if (fields.Count > 0)
                {
                    // The factor 1.2 lets the value pass the maximum: a length allowed from 1 to
                    // 500 can come out as high as about 600, and roughly one draw in six is too
                    // large. Rounding to one decimal can also give a whole-number field a
                    // fraction.
                    var f = fields[rng.Next(fields.Count)];
                    // Now and then out of range, as a player's typing may be.
                    e.SetField(EditTarget.Piece(piece), f.Name, DocValue.Of(Math.Round(f.Min + rng.NextDouble() * (f.Max - f.Min) * 1.2, 1)), typing: rng.Next(2) == 0);
                }
                break;
            }
            case 6: e.SetField(EditTarget.Course, "theme", DocValue.Of(CourseSchema.Themes[rng.Next(CourseSchema.Themes.Length)])); break;
            case 7: e.SetField(EditTarget.Course, "title", DocValue.Of("T" + rng.Next(1000))); break;
            default: e.AddProp(CourseSchema.PropKinds[rng.Next(CourseSchema.PropKinds.Length)], rng.Next(-50, 50), rng.Next(-50, 50)); break;
        }
    }

    [Theory]
    [InlineData("1.json", 1)]
    [InlineData("12.json", 2)]
    [InlineData("Free.json", 3)]
    [InlineData("24.json", 4)]
    public void Undo_gives_back_each_earlier_file_byte_for_byte_and_redo_each_later_one(string file, int seed)
    {
        var editor = Open(file);
        var rng = new Random(seed);
        var files = new List<byte[]> { editor.Document.Bytes };
        for (int i = 0; i < 60; i++)
        {
            RandomEdit(editor, rng);
            // An edit may change nothing, such as picking the theme already set, so a state is
            // listed only when its bytes differ from the last one.
            if (!editor.Document.Bytes.AsSpan().SequenceEqual(files[^1])) files.Add(editor.Document.Bytes);
        }
        Assert.True(files.Count > 20);
        // One undo step is expected for each listed change. Typed edits into one field can merge
        // into a single step, so the count depends on the sequence the seed gives; changing the
        // draws in RandomEdit changes that sequence.
        Assert.Equal(files.Count - 1, editor.History.UndoDepth);
        // The last entry is the present state, so the walk back starts one before it: with states
        // 0, 1 and 2, the undos must give 1 and then 0.
        for (int i = files.Count - 2; i >= 0; i--)
        {
            Assert.True(editor.Undo());
            Assert.Equal(files[i], editor.Document.Bytes);
        }
        Assert.False(editor.Undo());
        Assert.False(editor.Unsaved);   // back to the file as it was read
        for (int i = 1; i < files.Count; i++)
        {
            Assert.True(editor.Redo());
            Assert.Equal(files[i], editor.Document.Bytes);
        }
        Assert.False(editor.Redo());
    }

    [Fact]
    public void Two_hundred_and_fifty_edits_all_undo_back_to_the_file_and_a_new_edit_drops_the_redo()
    {
        var editor = Open("5.json");
        var start = editor.Document.Bytes;
        // The lengths run from 10 to 259 without a repeat and without the typing flag, so each
        // call is a step of its own.
        for (int i = 0; i < 250; i++) editor.SetField(EditTarget.Piece(0), "length", DocValue.Of(10 + i));
        Assert.Equal(250, editor.History.UndoDepth);
        while (editor.Undo()) { }
        Assert.Equal(start, editor.Document.Bytes);
        // One redo leaves 249 steps still to redo, so there is something for the delete to drop.
        editor.Redo();
        editor.DeletePiece(3);
        Assert.False(editor.History.CanRedo);
    }

    [Fact]
    public void Keystrokes_into_one_field_undo_as_one_step()
    {
        var editor = Open("1.json");
        var start = editor.Document.Bytes;
        foreach (var v in new[] { 1, 12, 120 }) editor.SetField(EditTarget.Piece(0), "length", DocValue.Of(v), typing: true);
        // Ending the typing closes the first step; without it the 7 would go into the same field
        // as a further keystroke. The first undo therefore gives 120, not 12.
        editor.EndTyping();
        editor.SetField(EditTarget.Piece(0), "length", DocValue.Of(7), typing: true);
        Assert.Equal(2, editor.History.UndoDepth);
        editor.Undo();
        Assert.Equal(120, editor.Document.Piece(0)!.Number("length"));
        editor.Undo();
        Assert.Equal(start, editor.Document.Bytes);
    }

    [Fact]
    public void The_checkpoint_count_follows_the_track()
    {
        var editor = new CourseEditor(CourseDocument.New("Count"), null, onDisk: false);
        editor.AddPiece("checkpoint");
        editor.AddPiece("checkpoint");
        Assert.Equal(3, editor.Document.Root.Number("pointSayisi"));
        // The track is straight and three checkpoints, so piece 1 is one of the added ones.
        // Turning it into a straight leaves two, and the course still ends with a checkpoint.
        editor.SetType(1, "straight");
        Assert.Equal(2, editor.Document.Root.Number("pointSayisi"));
        Assert.True(editor.Problems.Clean);
    }
}
