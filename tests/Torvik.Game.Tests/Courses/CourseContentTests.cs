/*
 * Loads the course file of each scene in the build order except the menu, and checks its
 * checkpoints and track length, then counts the themes across the 24 numbered courses.
 */
using Torvik.Game.Courses;
using Torvik.Game.Progress;

namespace Torvik.Game.Tests.Courses;

public class CourseContentTests
{
    public static IEnumerable<object[]> SceneNamesWithCourses() =>
        SceneNames.BuildOrder.Where(n => n != SceneNames.Menu).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(SceneNamesWithCourses))]
    public void Every_course_file_loads_and_validates(string scene)
    {
        var path = CourseLibrary.PathOf(scene);
        Assert.True(File.Exists(path), path);
        var course = CourseLoader.LoadFile(path);
        // The declared checkpoint number must match the pieces actually counted.
        Assert.Equal(course.CheckpointCount, course.PointSayisi);
        // The free scene is an arena, so it is exempt from the checkpoint minimum and the length
        // range.
        if (scene == SceneNames.Free) Assert.True(course.Arena);
        else
        {
            Assert.True(course.PointSayisi > 0);
            var layout = TrackLayout.Build(course);
            Assert.InRange(layout.Length, 150f, 1200f);
        }
    }

    [Fact]
    public void The_courses_use_at_least_four_themes() =>
        Assert.True(Enumerable.Range(1, 24).Select(n => CourseLoader.LoadFile(CourseLibrary.PathOf(n.ToString())).Theme).Distinct().Count() >= 4);
}
