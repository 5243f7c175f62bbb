namespace Torvik.Game.Courses;

/// <summary>The look of a course: ground, sky, fog, light and the scenery that grows there.</summary>
public enum CourseTheme
{
    Meadow,
    Desert,
    Snow,
    Night,
    Canyon,
    Autumn,
}
