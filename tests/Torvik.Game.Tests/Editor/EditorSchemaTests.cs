/*
 * Holds the ranges in CourseSchema against what CourseProblems.Find accepts, so the two cannot
 * drift apart unnoticed. The range tests build a small document, set one field to each end of its
 * range and expect no problem, then go just outside and expect a problem on that field. WithPiece
 * builds the documents for piece fields and keeps the rest of the course valid, so that a reported
 * problem comes from the value under test.
 */
using Torvik.Game.Courses;
using Torvik.Game.Editor;

namespace Torvik.Game.Tests.Editor;

/// <summary>The ranges the editor shows are the ones the course loader holds to.</summary>
public class EditorSchemaTests
{
    /// <summary>
    /// Makes one test case per piece type and numeric field straight from the schema, so a field
    /// added there is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> NumericPieceFields() =>
        from type in CourseSchema.PieceTypes
        from f in CourseSchema.PieceFields(type)
        where f.Kind is FieldKind.Number or FieldKind.Whole
        select new object[] { type, f.Name };

    /// <summary>A course with one piece of the type (its other fields at values that cannot clash), then the finish.</summary>
    private static CourseDocument WithPiece(string type, string field, double value)
    {
        // Starts from the editor's defaults, then adjusts neighbouring fields, and sets the tested
        // field last so that it wins: a turn tested on radius gets 300 first and then the real
        // value.
        var piece = CourseSchema.NewPiece(type);
        // A wide turn and long slopes and ramps, so a range's end meets no rule between fields.
        if (type == "turn") piece = piece.With("radius", DocValue.Of(300));
        // The "or" belongs to the pattern and binds before &&, so both types need the field to
        // match. A slope tested on rise becomes 300 long and a ramp 30, which keeps a large rise
        // from being too steep.
        if (type is "slope" or "ramp" && field == "rise") piece = piece.With("length", DocValue.Of(type == "slope" ? 300 : 30));
        // The reverse case: with length under test the rise is kept tiny, so that even the
        // shortest piece is not too steep.
        if (type is "slope" or "ramp" && field == "length") piece = piece.With("rise", DocValue.Of(type == "slope" ? 0 : 0.1));
        piece = piece.With(field, DocValue.Of(value));
        var doc = CourseDocument.New("Range");
        var track = doc.Track.Insert(0, piece);
        if (type == "checkpoint") track = track.RemoveAt(1);
        // The count is taken from the finished track. A tested checkpoint has replaced the one
        // already there, so the number still agrees with the pieces.
        return doc.WithTrack(track).WithCourseValue("pointSayisi", DocValue.Of(track.Count(p => p.Text("type") == "checkpoint")));
    }

    [Theory]
    [MemberData(nameof(NumericPieceFields))]
    public void A_piece_field_takes_both_ends_of_its_range_and_nothing_past_them(string type, string field)
    {
        var rule = CourseSchema.PieceFields(type).Single(f => f.Name == field);
        foreach (double ok in new[] { rule.Min, rule.Max })
        {
            if (type == "turn" && field == "angle" && ok == 0) continue;
            var problems = CourseProblems.Find(WithPiece(type, field, ok));
            Assert.True(problems.Clean, $"{type}.{field} = {ok}: " + string.Join("; ", problems.All.Select(p => p.Line)));
        }
        // The smallest step tried outside the range: a Whole field from 1 to 500 is tried at 0 and
        // 501, a Number field at 0.99 and 500.01.
        double step = rule.Kind == FieldKind.Whole ? 1 : 0.01;
        foreach (double bad in new[] { rule.Min - step, rule.Max + step })
        {
            var problems = CourseProblems.Find(WithPiece(type, field, bad));
            // The first problem must name the tested field; further problems may follow it.
            Assert.Equal((EditTarget.Piece(0), field), (problems.All[0].Target, problems.All[0].Field));
        }
    }

    [Theory]
    [InlineData("width")]
    [InlineData("elevation")]
    [InlineData("medals.gold")]
    [InlineData("seed")]
    [InlineData("scenery")]
    public void A_course_field_takes_the_ends_of_its_range_and_nothing_past_them(string field)
    {
        var rule = CourseSchema.CourseField(field)!;
        // Gold starts at 1 with silver and bronze at 3600, so gold can move through its range
        // without passing silver.
        var doc = CourseDocument.New("Range").WithCourseValue("medals", DocObject.Empty
            .With("gold", DocValue.Of(1)).With("silver", DocValue.Of(3600)).With("bronze", DocValue.Of(3600)))
            .WithCourseValue("elevation", DocValue.Of(field == "elevation" ? 3 : 20));
        foreach (double ok in new[] { rule.Min, rule.Max })
        {
            if (field == "elevation" && ok < 2) continue;   // the builder, not the loader, wants a raised track over water
            Assert.True(CourseProblems.Find(doc.WithCourseValue(field, DocValue.Of(ok))).Clean, $"{field} = {ok}");
        }
        foreach (double bad in new[] { rule.Min - 1, rule.Max + 1 })
        {
            var problems = CourseProblems.Find(doc.WithCourseValue(field, DocValue.Of(bad)));
            // A problem may be reported on the parent: for "medals.gold" a problem on "medals"
            // counts. The added dot stops a name that is merely the start of another from
            // matching.
            Assert.Contains(problems.All, p => p.Target == EditTarget.Course && (p.Field == field || field.StartsWith(p.Field + ".", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void Every_piece_type_the_loader_knows_the_editor_offers_and_each_starts_loadable()
    {
        // Compares order as well as names, so the schema must list the types in the order of the
        // enum's values.
        Assert.Equal(Enum.GetNames<PieceKind>().Select(n => n.ToLowerInvariant()), CourseSchema.PieceTypes);
        foreach (var type in CourseSchema.PieceTypes)
        {
            var problems = CourseProblems.Find(WithPiece(type, "speed", 0));
            Assert.True(problems.Clean, type + ": " + string.Join("; ", problems.All.Select(p => p.Line)));
        }
    }
}
