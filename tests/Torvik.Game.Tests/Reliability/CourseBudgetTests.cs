using System.Text.Json;
using Torvik.Game.Courses;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;

namespace Torvik.Game.Tests.Reliability;

/// <summary>
/// Course files that are valid JSON with every field in range, but make a course the game cannot
/// play: more props, moving hazards or triangles than a course may have (refused with the budget
/// named, at the limit accepted), and checkpoints the track cannot pass in riding order (a loop
/// that runs through a checkpoint early, or again).
/// </summary>
public class CourseBudgetTests
{
    public static TheoryData<string, int, string> OverBudget => new()
    {
        { "props", CourseLoader.MaxProps, "field \"props\": has {0} props; the prop budget of a course is " + CourseLoader.MaxProps },
        { "hazards", CourseLoader.MaxHazards, "field \"track\": has {0} moving hazards; the hazard budget of a course is " + CourseLoader.MaxHazards },
        { "triangles", 0, "triangles; the triangle budget of a course is " + CourseLoader.MaxTriangles },
    };

    [Theory]
    [MemberData(nameof(OverBudget))]
    public void ACourseOverABudgetIsRefusedWithTheBudgetNamed(string budget, int limit, string problem)
    {
        if (budget == "triangles")
        {
            // Within every other budget: the most pieces, banked turns, bumps, slopes and walls, on the longest track, with the most scenery.
            var track = new List<object>();
            float length = 0;
            for (int i = 0; track.Count < CourseLoader.MaxPieces - 1; i++)
            {
                (object piece, float l) = (i % 4) switch
                {
                    0 => ((object)new { type = "turn", angle = i % 8 == 0 ? 30 : -30, radius = 30, bank = 8, walls = true }, MathF.PI / 6 * 30),
                    1 => (new { type = "bumps", length = 8, count = 4, rise = 0.2 }, 8f),
                    2 => (new { type = "slope", length = 8, rise = i % 8 == 2 ? 1 : -1, walls = true }, 8f),
                    _ => (new { type = "straight", length = 6, walls = true }, 6f),
                };
                if (length + l > CourseLoader.MaxTrackLength - 10) break;
                length += l;
                track.Add(piece);
            }
            track.Add(new { type = "checkpoint" });
            var course = CourseLoader.Parse(Track(track, points: 1, width: 10, scenery: 600), "heavy.json");
            var e = Assert.Throws<CourseFileException>(() => CourseGeometry.Build(new GameWorld(), course));
            Assert.StartsWith("heavy.json: course: its meshes hold ", e.Message);
            Assert.Contains(problem, e.Message);
            return;
        }
        string atLimit = budget == "props" ? Arena(limit, "tree") : Hazards(limit);
        string over = budget == "props" ? Arena(limit + 1, "tree") : Hazards(limit + 1);

        CourseGeometry.Build(new GameWorld(), CourseLoader.Parse(atLimit, "limit.json"));
        var refused = Assert.Throws<CourseFileException>(() => CourseLoader.Parse(over, "over.json"));
        Assert.Equal("over.json: course, " + string.Format(System.Globalization.CultureInfo.InvariantCulture, problem, limit + 1), refused.Message);
    }

    /// <summary>
    /// A loop: up the first straight, round to the right and back across it at 5 m. A checkpoint
    /// in the first straight is run through again by the crossing; one on the crossing is run
    /// through early by the first straight.
    /// </summary>
    [Theory]
    [InlineData("on the first straight", 1, "piece 1: the track runs through checkpoint 1 again 99 m from the start, which would count it twice")]
    [InlineData("on the crossing", 6, "piece 6: checkpoint 1 lies across the track 2 m from the start, before its turn, which would count it early")]
    public void CheckpointsTheTrackCannotPassInRidingOrderAreRefused(string where, int piece, string problem)
    {
        var track = new List<object> { new { type = "straight", length = 5 } };
        if (where == "on the first straight") track.Add(new { type = "checkpoint" });
        track.Add(new { type = "straight", length = 25 });
        track.Add(new { type = "turn", angle = 180, radius = 10 });
        track.Add(new { type = "straight", length = 15 });
        track.Add(new { type = "turn", angle = 90, radius = 10 });
        track.Add(new { type = "straight", length = 10 });
        if (where == "on the crossing") track.Add(new { type = "checkpoint" });
        track.Add(new { type = "straight", length = 10 });
        track.Add(new { type = "checkpoint" });

        var e = Assert.Throws<CourseFileException>(() => CourseLoader.Parse(Track(track, points: 2), "loop.json"));

        Assert.Equal(piece, e.PieceIndex);
        Assert.StartsWith("loop.json: " + problem, e.Message);
        Assert.EndsWith("the checkpoints cannot all be passed in riding order", e.Message);
    }

    [Fact]
    public void EveryShippedCourseIsWithinTheBudgetsAndInOrder()
    {
        foreach (var file in Directory.GetFiles(CourseLibrary.Folder, "*.json"))
        {
            var course = CourseLoader.LoadFile(file);
            var world = new GameWorld();
            CourseGeometry.Build(world, course);
            Assert.True(CourseGeometry.Triangles(world.Find("Course")!) <= CourseLoader.MaxTriangles / 4, $"{file} is near the triangle budget");
        }
    }

    private static string Arena(int props, string kind) => JsonSerializer.Serialize(new
    {
        title = "Props", theme = "meadow", pointSayisi = 0, arena = true, arenaSize = 300, floor = "none", elevation = 0, scenery = 600,
        props = Enumerable.Range(0, props).Select(i => new { kind, x = i % 20 * 12 - 114, z = i / 20 * 12 - 114, size = 40 }).ToArray(),
    });

    private static string Hazards(int hazards)
    {
        var track = new List<object>();
        for (int i = 0; i < hazards; i++)
        {
            track.Add(new { type = "straight", length = 10 });
            track.Add(new { type = "hazard", style = "swing", period = 3 });
        }
        track.Add(new { type = "straight", length = 10 });
        track.Add(new { type = "checkpoint" });
        return Track(track, points: 1);
    }

    private static string Track(List<object> track, int points, float width = 6, int scenery = 0) => JsonSerializer.Serialize(new
    {
        title = "Test", theme = "meadow", pointSayisi = points, width, elevation = 3, floor = "water", scenery,
        medals = new { gold = 60, silver = 90, bronze = 120 }, track,
    });
}
