/*
 * Tests what the editor and the loader say about a faulty course: which piece and field a problem
 * belongs to, how it reads in the player's language, and that it comes and goes with the edit
 * behind it. Most cases start from Base, which has no problems, and change it either through the
 * editor or by replacing its text before it is parsed. The loader refuses such a course with an
 * exception, while the editor keeps it open, lists the problems and can still save it. The last
 * tests cover when a stored check stays valid.
 */
using Torvik.Game.Editor;
using Torvik.Game.Languages;

namespace Torvik.Game.Tests.Editor;

public class EditorProblemTests
{
    private static CourseEditor FromJson(string json) =>
        new(CourseDocument.Read(System.Text.Encoding.UTF8.GetBytes(json), out _)!, null);

    /// <summary>
    /// Tests replace parts of this text by exact match, including indentation and line breaks. If
    /// its spacing, line ends or values change, a Replace may find nothing and leave the course as
    /// it was.
    /// </summary>
    private const string Base = """
        {
          "title": "Problems", "theme": "meadow", "pointSayisi": 2, "width": 6, "elevation": 3, "floor": "water",
          "medals": { "gold": 20, "silver": 30, "bronze": 40 },
          "track": [
            { "type": "straight", "length": 20 },
            { "type": "checkpoint" },
            { "type": "straight", "length": 20 },
            { "type": "checkpoint" }
          ]
        }
        """;

    [Fact]
    public void Every_problem_is_found_on_the_piece_and_field_it_names()
    {
        var editor = FromJson("""
            {
              "title": "A title that is far too long for the course list to show",
              "theme": "meadow", "pointSayisi": 2, "width": 6, "elevation": 3, "floor": "water",
              "medals": { "gold": 20, "silver": 30, "bronze": 40 },
              "track": [
                { "type": "straight", "length": 600 },
                { "type": "turn", "angle": 90, "radius": 2 },
                { "type": "ramp", "length": 4, "rise": 1, "bank": 5 },
                { "type": "checkpoint" },
                { "type": "hazard", "style": "spin", "period": 3 },
                { "type": "checkpoint" }
              ],
              "props": [ { "kind": "tree", "x": 0, "z": 9000 } ]
            }
            """);
        // Sets are compared, so the order of the problems does not matter, but a missing or an
        // extra place fails the test. The title, for one, has 56 characters where 40 are allowed.
        var found = editor.Problems.All.Select(p => (p.Target, p.Field)).ToHashSet();
        Assert.Equal(new HashSet<(EditTarget, string)>
        {
            (EditTarget.Course, "title"),
            (EditTarget.Piece(0), "length"),
            (EditTarget.Piece(1), "radius"),
            (EditTarget.Piece(2), "bank"),
            (EditTarget.Piece(4), "style"),
            (EditTarget.Prop(0), "z"),
        }, found);
        Assert.Contains("from 1 to 500", editor.Problems.For(EditTarget.Piece(0), "length")!.Message);
        Assert.Contains("not a field", editor.Problems.For(EditTarget.Piece(2), "bank")!.Message);
        // With the problems set aside the course still builds, for the view.
        Assert.NotNull(editor.Problems.Viewable);
        // Viewable and Playable are separate answers: a course can be built for the view and still
        // be refused for riding.
        Assert.False(editor.Playable);
    }

    [Theory]
    [InlineData(Lang.English, "length", 600.0, "is 600; it must be from 1 to 500")]
    [InlineData(Lang.Turkish, "length", 600.0, "600; 1 ile 500 arasında olmalı")]
    [InlineData(Lang.Turkish, "walls", null, "burada bilinen bir alan değil")]
    public void A_problem_is_shown_in_the_players_language(string code, string field, double? value, string shown)
    {
        var editor = FromJson(Base);
        // A null value marks the row about an unknown field. That row does not use its field name:
        // it sets "bank" to 5, which a straight does not have.
        editor.SetField(EditTarget.Piece(0), value is { } v ? field : "bank", DocValue.Of(value ?? 5), typing: true);
        var lang = Lang.Standalone(code, TextTable.Of(code), TextTable.Of(Lang.English));
        var p = Assert.Single(editor.Problems.All);
        Assert.Equal(shown, p.Text(lang));
        // The log and the command line keep the loader's English.
        Assert.StartsWith(value is null ? "is not a field" : "is 600", p.Message);
    }

    /// <summary>
    /// Each row breaks one thing in Base and gives the whole line shown, place first. Pieces are
    /// numbered from 0: only the first checkpoint is followed by a comma, so the turn is inserted
    /// after it and becomes piece 2. The doubled backslash puts the escape itself into the JSON, so
    /// the loader meets it, not the C# compiler.
    /// </summary>
    [Theory]
    [InlineData(Lang.English, "\"width\": 6", "\"width\": \"wide\"", "course, field \"width\": must be a number, not text")]
    [InlineData(Lang.Turkish, "\"width\": 6", "\"width\": \"wide\"", "pist, alan \"width\": sayı olmalı, yazı değil")]
    [InlineData(Lang.Turkish, "\"Problems\"", "\"\"", "pist, alan \"title\": 1 ile 40 karakter arasında olmalı")]
    [InlineData(Lang.Turkish, "\"checkpoint\" },", "\"checkpoint\" }, { \"type\": \"turn\", \"angle\": 0 },", "parça 2, alan \"angle\": 0 olamaz (düz parça kullanın)")]
    [InlineData(Lang.English, "\"pointSayisi\": 2", "\"pointSayisi\": 3", "course, field \"pointSayisi\": is 3 but the track has 2 checkpoints")]
    [InlineData(Lang.Turkish, "\"gold\": 20", "\"gold\": 35", "pist, alan \"medals\": altın en fazla gümüş, gümüş de en fazla bronz kadar olmalı")]
    [InlineData(Lang.Turkish, "\"floor\": \"water\"", "\"floor\": \"none\"", "pist, alan \"floor\": none, ama pist yükseltilmiş ve kenarlarının altında hiçbir şey yok")]
    [InlineData(Lang.Turkish, "\"bronze\": 40", "\"bronze\": 40, \"platinum\": 10", "pist, alan \"medals.platinum\": medals içinde bilinen bir alan değil")]
    [InlineData(Lang.Turkish, "\"Problems\"", "\"\\ud800\"", "pist: \"title\" bir karakterin kaçışlı yarısını içeriyor (\\ud800 gibi); bu bir metin değil")]
    [InlineData(Lang.English, "\"Problems\"", "\"\\ud800\"", "course: \"title\" holds an escaped half of a character (such as \\ud800), which is not text")]
    public void A_loader_refusal_is_told_in_the_players_language_with_its_place(string code, string from, string to, string shown)
    {
        // Assert.Throws accepts exactly this exception type, not one derived from it.
        var e = Assert.Throws<Torvik.Game.Courses.CourseFileException>(() => Torvik.Game.Courses.CourseLoader.Parse(Base.Replace(from, to), "draft.json"));
        Assert.Equal(shown, e.Where(Lang.Standalone(code, TextTable.Of(code), TextTable.Of(Lang.English))));
    }

    [Theory]
    [InlineData(0, "length", 0.5, "from 1 to 500")]
    [InlineData(2, "length", 501, "from 1 to 500")]
    [InlineData(2, "width", 99, "from 2 to 30")]
    [InlineData(1, "speed", -3, "from 0 to 80")]
    public void A_value_typed_out_of_range_shows_its_problem_on_that_field_at_once(int piece, string field, double value, string message)
    {
        var editor = FromJson(Base);
        // Base must start without problems, or the single problem expected below could be an old
        // one.
        Assert.True(editor.Problems.Clean);
        editor.SetField(EditTarget.Piece(piece), field, DocValue.Of(value), typing: true);
        var p = Assert.Single(editor.Problems.All);
        Assert.Equal((EditTarget.Piece(piece), field), (p.Target, p.Field));
        Assert.Contains(message, p.Message);
        editor.Undo();
        Assert.True(editor.Problems.Clean);
    }

    [Theory]
    [InlineData("""{ "type": "checkpoint" }""", """{ "type": "straight", "length": 5 }""", "track", "must end with a checkpoint")]
    [InlineData("""{ "type": "gap", "length": 3 }""", null, "floor", "nothing under it")]
    public void Problems_of_the_whole_course_are_named_on_the_course(string piece, string? replacement, string field, string message)
    {
        // Without a replacement, both straights become gaps and the floor is taken away. A raised
        // track without a floor is a problem of its own, so the elevation goes to 0, and the old
        // elevation is removed to keep the field from appearing twice. With a replacement, the
        // line break after the piece limits the match to the last checkpoint, as the first has a
        // comma there.
        var json = replacement == null
            ? Base.Replace("\"floor\": \"water\"", "\"floor\": \"none\", \"elevation\": 0").Replace("\"elevation\": 3, ", "").Replace("{ \"type\": \"straight\", \"length\": 20 },\n    { \"type\": \"checkpoint\" }", piece + ",\n    { \"type\": \"checkpoint\" }")
            : Base.Replace("    " + piece + "\n", "    " + replacement + "\n");
        var editor = FromJson(json);
        // Other problems may stand beside the one looked for: replacing the last checkpoint also
        // leaves one checkpoint against a pointSayisi of 2.
        var p = editor.Problems.All.First(x => x.Field == field);
        Assert.Contains(message, p.Message);
    }

    [Fact]
    public void A_draft_with_problems_is_saved_as_it_is()
    {
        using var folder = new TempFolder();
        var editor = FromJson(Base);
        // FromJson opens the editor without a path, so one has to be set before Save.
        editor.Path = folder.File("draft.json");
        editor.SetField(EditTarget.Piece(0), "length", DocValue.Of(9999));
        Assert.False(editor.Playable);
        Assert.True(editor.Save(new Torvik.Platform.Services.Log()));
        // The out-of-range 9999 must reach the disk unaltered, byte for byte as the document holds
        // it.
        Assert.Equal(editor.Document.Bytes, File.ReadAllBytes(editor.Path));
        Assert.False(editor.Unsaved);
    }

    [Fact]
    public void A_proven_course_edited_is_no_longer_proven_but_a_new_title_or_medal_times_keep_the_proof()
    {
        var editor = FromJson(Base);
        // The result is made by hand, so no rides are needed; it is accepted because it carries
        // the document's present ride hash.
        Assert.True(editor.KeepCheck(new CourseCheck(editor.Document.RideHash, true, 7, 7, [], 12, 15, 19)));
        Assert.True(editor.Proven);
        editor.SetField(EditTarget.Course, "title", DocValue.Of("Renamed"));
        editor.UseSuggestedMedals();
        // The suggested gold time of 12 replaces the 20 in Base. A missing or non-number value
        // turns into 0 and fails the comparison.
        Assert.Equal(12, editor.Document.CourseValue("medals.gold") is DocNumber n ? n.Value : 0);
        Assert.True(editor.Proven);

        // Changing a length from 20 to 21 alters the ride, so the stored check is taken out of the
        // document itself, not merely ignored.
        editor.SetField(EditTarget.Piece(2), "length", DocValue.Of(21));
        Assert.False(editor.Proven);
        Assert.False(editor.Document.Root.Has(CourseCheck.FieldName));
        // Undo gives the proven course back, proof and all.
        editor.Undo();
        Assert.True(editor.Proven);
    }

    [Fact]
    public void A_check_made_on_another_version_of_the_course_is_not_kept()
    {
        var editor = FromJson(Base);
        // Flipping the lowest bit gives a hash that is certain to differ from the document's,
        // whatever its value.
        var stale = new CourseCheck(editor.Document.RideHash ^ 1, true, 7, 7, [], 0, 0, 0);
        Assert.False(editor.KeepCheck(stale));
        Assert.Null(editor.Check);
    }
}
