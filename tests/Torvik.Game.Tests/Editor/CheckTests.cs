/*
 * Tests how a course is proven winnable, from the simulated rides to the proof kept in the
 * document. An editor opened on JSON text supplies the built course and its ride hash, CheckRunner
 * rides it, and KeepCheck stores the result, so that Proven holds until an edit changes the ride.
 * The last two tests try single steps of the runner alone: choosing medal times and naming the
 * piece where a run ended.
 */
using Torvik.Game.Courses;
using Torvik.Game.Editor;

namespace Torvik.Game.Tests.Editor;

public class CheckTests
{
    private static CourseEditor Editor(string json) => new(CourseDocument.Read(System.Text.Encoding.UTF8.GetBytes(json), out _)!, null);

    /// <summary>
    /// Pieces count from 0. Two tests replace the straight of length 25 by its exact text, so a
    /// change to that line must be made in them too.
    /// </summary>
    private const string Short = """
        {
          "title": "Short", "theme": "meadow", "pointSayisi": 2, "width": 8, "elevation": 3, "floor": "water",
          "medals": { "gold": 20, "silver": 30, "bronze": 40 },
          "track": [
            { "type": "straight", "length": 30 },
            { "type": "checkpoint" },
            { "type": "straight", "length": 25 },
            { "type": "checkpoint" }
          ]
        }
        """;

    [Fact]
    public void A_rideable_course_is_proven_winnable_with_medal_times_from_the_riders_runs_and_an_edit_clears_the_proof()
    {
        var editor = Editor(Short);
        var check = new CheckRunner(editor.Problems.Viewable!, editor.Document.RideHash);
        check.Start();
        check.Wait();
        Assert.True(check.Finished);
        var result = check.Result()!;
        Assert.True(result.Winnable);
        Assert.Equal(CheckRunner.AutopilotStarts.Length + CheckRunner.RiderSeeds, result.Runs);
        Assert.True(result.Gold > 0 && result.Gold < result.Silver && result.Silver < result.Bronze);
        Assert.Equal(1f, check.Progress);

        Assert.True(editor.KeepCheck(result));
        Assert.True(editor.Proven);
        // Kept in the file, where the course list reads it; the game still loads the file.
        var reread = CourseDocument.Read(editor.Document.Bytes, out _)!;
        Assert.True(CourseCheck.Proven(reread));
        CourseLoader.Parse(editor.Document.Bytes, "short.json");

        // Going from 25 to 26 changes the ride, so the proof must go both from the editor and from
        // the bytes it would save.
        editor.SetField(EditTarget.Piece(2), "length", DocValue.Of(26));
        Assert.False(editor.Proven);
        Assert.False(CourseCheck.Proven(CourseDocument.Read(editor.Document.Bytes, out _)!));
    }

    [Fact]
    public void A_course_with_a_gap_no_bike_can_jump_is_not_winnable_and_the_check_names_the_gap()
    {
        var editor = Editor(Short.Replace("""{ "type": "straight", "length": 25 },""", """{ "type": "straight", "length": 10 }, { "type": "gap", "length": 25 }, { "type": "straight", "length": 10 },"""));
        Assert.True(editor.Playable);
        var result = new CheckRunner(editor.Problems.Viewable!, editor.Document.RideHash).RunHere();
        Assert.False(result.Winnable);
        Assert.Equal(0, result.Won);
        // With the replacement the track is straight, checkpoint, straight, gap, straight,
        // checkpoint, which makes the gap piece 3.
        Assert.Equal([3], result.FailedAt);
        Assert.Equal(0, result.Gold);
    }

    /// <summary>
    /// Both rows fit gold as the best time rounded down, and silver and bronze as 1.2 and 1.5 times
    /// the median, rounded to the nearest whole: 29.6 gives 29, and a median of 29.7 gives 35.64
    /// and 44.55, so 36 and 45.
    /// </summary>
    [Theory]
    [InlineData(new[] { 29.6f, 29.7f, 29.7f, 29.8f, 29.9f }, 29, 36, 45)]
    [InlineData(new[] { 41.2f }, 41, 49, 62)]
    public void Medal_times_follow_the_riders_best_and_median(float[] times, int gold, int silver, int bronze) =>
        Assert.Equal((gold, silver, bronze), CheckRunner.SuggestMedals(times));

    [Fact]
    public void A_run_that_ends_beside_a_hazard_is_put_on_the_hazard()
    {
        var course = CourseLoader.Parse(Short.Replace("""{ "type": "straight", "length": 25 },""", """{ "type": "straight", "length": 10 }, { "type": "hazard", "style": "swing", "period": 3 }, { "type": "straight", "length": 10 },"""), "h.json");
        var layout = TrackLayout.Build(course);
        var hazard = layout.Markers.Single(m => m.Piece.Kind == PieceKind.Hazard);
        // The hazard is piece 3 and the straight after it piece 4: a point 1.5 past the marker
        // still counts as the hazard, one 8 past it as the straight.
        Assert.Equal(3, CheckRunner.PieceAt(layout, hazard.Position + new System.Numerics.Vector3(0, 0, 1.5f)));
        Assert.Equal(4, CheckRunner.PieceAt(layout, hazard.Position + new System.Numerics.Vector3(0, 0, 8f)));
    }
}
