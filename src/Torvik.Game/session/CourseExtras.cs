using Torvik.Game.Bike;
using Torvik.Game.Courses;
using Torvik.Game.Languages;
using Torvik.Game.Options;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;

namespace Torvik.Game.Session;

/// <summary>
/// What a desktop course has beyond the phone game's: the pause button and overlay, instant
/// restart, the first course's control hints, the recording of the run with its best time, medal
/// and ghost, and the ghost of the best run riding alongside. The course scene's builder calls
/// <see cref="Build"/> once the bike and the run objects are in place.
/// </summary>
public static class CourseExtras
{
    /// <summary>Name of the object that carries the ghost.</summary>
    public const string GhostName = GhostChoice.GhostName;

    /// <param name="build">The course builder's result (for the medal targets and the course file); null for scenes built otherwise.</param>
    public static void Build(GameWorld world, BikeRig bike, CourseBuild? build = null) =>
        Build(world, bike, build?.Course, build != null);

    /// <param name="course">The course's definition (title and medal targets), if it has one.</param>
    /// <param name="fromFile">The course comes from its course file, whose hash then goes with the recording.</param>
    internal static void Build(GameWorld world, BikeRig bike, CourseDefinition? course, bool fromFile)
    {
        // A ghost's own world replays the course with nothing of this.
        if (world.Services.Get<ReplayWorldMark>() != null) return;

        string scene = world.Scenes.activeScene.name;
        string? title = course is { Title.Length: > 0 } ? course.Title : null;
        string Subtitle(Lang l)
        {
            string label = CourseLabel(l, scene);
            if (title == null) return label;
            string name = l.Upper(SceneNames.CourseNumber(scene) > 0 || scene == SceneNames.Free ? CourseTitles.Of(l, scene) : title);
            // The free ride's name is its label: said once.
            return name == label ? label : label + "  ·  " + name;
        }
        var session = RunSession.Of(world);
        bool freeRide = world.Prefs.GetInt(SaveKeys.FreeRide) != 0;
        var screen = PauseScreen.Build(world, session, Subtitle, timedRun: !freeRide);
        var badge = ResultsBadge.Build(world);
        ulong? hash = fromFile ? CourseLibrary.FileHash(scene) : null;
        // A course played from another file than the game's own is not the player's run.
        bool otherFile = fromFile && CourseLibrary.PlaysOtherFile(scene);
        var slot = CourseRecords.For(world, scene, otherFile, hash);
        var splits = ResultsSplits.Build(world);
        session.Begin(bike.controller, screen, badge, course, record: !freeRide, hash, slot, trial: otherFile, splits);
        WatchButton.Build(bike.controller, session);

        ControlHints.Build(world, world.Prefs.GetInt(SaveKeys.Tilt) == 1);
        if (!freeRide) session.ShowGhost();
    }

    private static string CourseLabel(Lang lang, string scene)
    {
        int n = SceneNames.CourseNumber(scene);
        return n > 0 ? lang.Format(Tx.Menu.CourseNumber, scene) : scene == SceneNames.Free ? lang[Tx.Menu.FreeRide] : lang.Upper(scene);
    }
}
