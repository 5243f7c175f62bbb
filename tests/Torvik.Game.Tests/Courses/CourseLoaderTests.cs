/*
 * Checks that the course loader accepts a good file, refuses bad ones with a CourseFileException
 * that tells what is wrong, and that a parsed course is laid out correctly. Most refusal tests
 * take the valid text in Good and alter one spot by string replacement, so a single fault is
 * present and the message can be tied to it. Others pass broken text, oversized bytes or a missing
 * path.
 */
using Torvik.Game.Courses;

namespace Torvik.Game.Tests.Courses;

public class CourseLoaderTests
{
    /// <summary>
    /// The replacements match this text exactly, spaces included; reformatting it would turn them
    /// into no-ops and leave the course valid. Pieces count from 0, so the gap is piece 4.
    /// </summary>
    private const string Good = """
    {
      "title": "Test",
      "theme": "meadow",
      "pointSayisi": 2,
      "medals": { "gold": 30, "silver": 40, "bronze": 60 },
      "track": [
        { "type": "straight", "length": 20 },
        { "type": "checkpoint" },
        { "type": "turn", "angle": 90, "radius": 20 },
        { "type": "ramp", "length": 4, "rise": 1 },
        { "type": "gap", "length": 3 },
        { "type": "straight", "length": 10 },
        { "type": "checkpoint" }
      ]
    }
    """;

    [Fact]
    public void A_good_course_loads_with_its_pieces()
    {
        var c = CourseLoader.Parse(Good, "t.json");
        Assert.Equal("Test", c.Title);
        Assert.Equal(CourseTheme.Meadow, c.Theme);
        Assert.Equal(2, c.PointSayisi);
        Assert.Equal(7, c.Pieces.Count);
        Assert.Equal(PieceKind.Gap, c.Pieces[4].Kind);
        Assert.Equal((30, 40, 60), (c.Gold, c.Silver, c.Bronze));
    }

    [Theory]
    // An unknown piece, named by index and field.
    [InlineData("""{ "type": "loop", "radius": 5 }""", "piece 2", "\"type\"", "unknown piece")]
    // A missing field.
    [InlineData("""{ "type": "straight" }""", "piece 2", "\"length\"", "missing")]
    // Out of range.
    [InlineData("""{ "type": "straight", "length": 9000 }""", "piece 2", "\"length\"", "from 1 to 500")]
    // Wrong type.
    [InlineData("""{ "type": "straight", "length": "long" }""", "piece 2", "\"length\"", "must be a number")]
    // A field no piece has.
    [InlineData("""{ "type": "straight", "length": 5, "colour": 3 }""", "piece 2", "\"colour\"", "not a field")]
    // A huge number.
    [InlineData("""{ "type": "straight", "length": 1e308 }""", "piece 2", "\"length\"", "must be from")]
    public void A_bad_piece_is_refused_naming_file_piece_and_field(string piece, string where, string field, string problem)
    {
        // The trailing comma makes this match only the first checkpoint, piece 1, as the last one
        // has no comma after it. The bad piece therefore lands at index 2, the number each row
        // expects.
        var json = Good.Replace("""{ "type": "checkpoint" },""", "{ \"type\": \"checkpoint\" }," + piece + ",");
        var e = Assert.Throws<CourseFileException>(() => CourseLoader.Parse(json, "bad.json"));
        Assert.StartsWith("bad.json: ", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Each row breaks one rule: 3 checkpoints declared against 2 present, an unknown theme, no
    /// title, gold 50 above silver 40, and a floor of "none" on a track with a gap.
    /// </summary>
    [Theory]
    [InlineData("\"pointSayisi\": 2", "\"pointSayisi\": 3", "pointSayisi", "has 2 checkpoints")]
    [InlineData("\"theme\": \"meadow\"", "\"theme\": \"mars\"", "theme", "not one of")]
    [InlineData("\"title\": \"Test\",", "", "title", "missing")]
    [InlineData("\"medals\": { \"gold\": 30, \"silver\": 40, \"bronze\": 60 },", "\"medals\": { \"gold\": 50, \"silver\": 40, \"bronze\": 60 },", "medals", "at most silver")]
    [InlineData("\"theme\": \"meadow\",", "\"theme\": \"meadow\", \"floor\": \"none\",", "floor", "piece 4 is a gap")]
    public void A_bad_course_field_is_refused(string from, string to, string field, string problem)
    {
        var e = Assert.Throws<CourseFileException>(() => CourseLoader.Parse(Good.Replace(from, to), "c.json"));
        Assert.Contains($"\"{field}\"", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"title\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("not json at all")]
    [InlineData("{ \"title\": NaN }")]
    public void Not_a_course_json_object_is_refused_with_one_message(string text)
    {
        // Empty, cut-off, non-object and non-JSON texts must all surface as the loader's own
        // exception, with the file name first, and not as a parser exception.
        var e = Assert.Throws<CourseFileException>(() => CourseLoader.Parse(text, "x.json"));
        Assert.StartsWith("x.json: course", e.Message);
    }

    [Fact]
    public void Deep_nesting_and_oversized_files_are_refused()
    {
        // The brackets balance, so depth is what stops the parser, before the title's type
        // matters.
        string deep = "{\"title\":" + new string('[', 200) + new string(']', 200) + "}";
        Assert.Contains("not a JSON file", Assert.Throws<CourseFileException>(() => CourseLoader.Parse(deep, "d.json")).Message);
        // One byte over the limit. The zero bytes aren't JSON either, so getting the size message
        // shows that size is checked before parsing.
        var huge = new byte[CourseLoader.MaxFileBytes + 1];
        Assert.Contains("at most", Assert.Throws<CourseFileException>(() => CourseLoader.Parse(huge, "h.json")).Message);
    }

    [Fact]
    public void An_endless_track_is_refused()
    {
        // Each half circle of radius 300 is about 942 m long, so four make about 3770 m and pass
        // the 3000 m limit, while three (about 2827 m) would not. The pieces are valid one by one;
        // only their sum is refused, hence the error on "track".
        var turns = string.Join(",", Enumerable.Repeat("""{ "type": "turn", "angle": 180, "radius": 300 }""", 4));
        var e = Assert.Throws<CourseFileException>(() => CourseLoader.Parse(Good.Replace("""{ "type": "straight", "length": 20 },""", turns + ","), "long.json"));
        Assert.Contains("\"track\"", e.Message);
        Assert.Contains("at most 3000 m", e.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_not_thrown_through()
    {
        // A file system failure must also arrive as a CourseFileException that names the file, so
        // callers have one type to catch.
        var e = Assert.Throws<CourseFileException>(() => CourseLoader.LoadFile("/nonexistent/dir/7.json"));
        Assert.Contains("7.json", e.Message);
    }

    [Fact]
    public void The_layout_follows_turns_and_slopes()
    {
        var c = CourseLoader.Parse("""
        { "title": "L", "theme": "snow", "pointSayisi": 1, "elevation": 0, "floor": "none",
          "medals": { "gold": 1, "silver": 2, "bronze": 3 },
          "track": [ { "type": "straight", "length": 10 }, { "type": "turn", "angle": 90, "radius": 10 },
                     { "type": "slope", "length": 10, "rise": 2 }, { "type": "checkpoint" } ] }
        """, "l.json");
        var layout = TrackLayout.Build(c);
        var end = layout.Samples[^1];
        // 10 m north, a quarter circle of radius 10 to the right (east), then 10 m east rising 2 m.
        Assert.Equal(20f, end.Position.X, 2);
        // Height comes from the slope alone, as the elevation is 0 and the other pieces are flat.
        Assert.Equal(2f, end.Position.Y, 2);
        Assert.Equal(20f, end.Position.Z, 2);
        Assert.Equal(90f, end.Heading, 3);
        // The 20 is the straight plus the slope's 10 m, measured along the ground: its incline
        // would be about 10.2 m. The quarter circle adds 10 × π / 2 = 5π. The start pad counts
        // towards the length but does not shift the end position.
        Assert.Equal(TrackLayout.StartPad + 20f + MathF.PI * 5f, layout.Length, 2);
        Assert.Single(layout.Markers);
    }
}
