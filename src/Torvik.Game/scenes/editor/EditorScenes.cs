using Torvik.Game.Courses;
using Torvik.Game.Editor;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;

namespace Torvik.Game.Scenes.Editor;

/// <summary>
/// The scenes of the player's own courses: the editor, its test ride, and a player's course
/// played from MY COURSES. None of their names is a saved key the game's own courses use.
/// </summary>
public static class EditorScenes
{
    public const string Editor = "Editor";
    public const string TestRide = "Test Ride";
    public const string Play = "My Course";

    public static void Register(GameWorld world)
    {
        world.Scenes.Add(Editor, EditorScene.Build);
        world.Scenes.Add(TestRide, TestRideScene.Build);
        world.Scenes.Add(Play, w => CourseScene.Build(w, Play));
    }

    /// <summary>
    /// Plays a player's course file as a course: it stands in the play scene's place, so its runs
    /// are not the player's (no progress, no money) and keep their records apart, by the file's hash.
    /// </summary>
    public static void PlayFile(GameWorld world, string path)
    {
        CourseLibrary.Override(Play, path);
        world.Scenes.LoadScene(Play);
    }

    /// <summary>CREATE: a new course of the player's own, in the editor.</summary>
    public static void CreateNew(GameWorld world)
    {
        var session = EditorSession.Of(world);
        session.OpenNew(world);
        session.BackToMyCourses = false;
        world.Scenes.LoadScene(Editor);
    }

    /// <summary>Opens the editor on a course (the session's, when <paramref name="editor"/> is null).</summary>
    public static void OpenEditor(GameWorld world, CourseEditor? editor = null)
    {
        if (editor != null) EditorSession.Of(world).Open(editor);
        world.Scenes.LoadScene(Editor);
    }
}
