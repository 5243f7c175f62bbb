using Torvik.Game.Courses;
using Torvik.Game.Progress;

namespace Torvik.Game.Languages;

/// <summary>
/// A course's title as the player reads it: the game's own courses from the language tables, a
/// course played from another file (a player's own, a --course-file) by the title its file gives.
/// </summary>
public static class CourseTitles
{
    public static string Of(Lang lang, string scene)
    {
        if (!CourseLibrary.PlaysOtherFile(scene))
        {
            if (scene == SceneNames.Free) return lang[Tx.Courses.FreeTitle];
            int n = SceneNames.CourseNumber(scene);
            if (n >= 1 && n <= Tx.Courses.Titles.Length) return lang[Tx.Courses.Titles[n - 1]];
        }
        return CourseLibrary.TitleOf(scene);
    }
}
