using System.Numerics;
using Torvik.Game.Bike;
using Torvik.Game.Courses;
using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Session;
using Torvik.Game.Sounds;
using Torvik.Platform;

namespace Torvik.Game.Scenes.Course;

/// <summary>
/// Builds a course scene from its course file: the track and its surroundings, the player's bike
/// at the start and the run objects around it. A bad file throws <see cref="CourseFileException"/>,
/// which the scene loader reports; the host then shows the message and goes back to the menu.
/// </summary>
public static class CourseScene
{
    public static void Build(GameWorld world, string sceneName)
    {
        var course = CourseLibrary.Load(sceneName);
        Build(world, course);
    }

    /// <param name="extras">
    /// With the desktop's run extras (pause, restart, records, ghost, hints: <see cref="CourseExtras"/>);
    /// without them for rides that are not a player's run (the editor's test rides and checks).
    /// </param>
    public static CourseBuild Build(GameWorld world, CourseDefinition course, bool extras = true)
    {
        var build = CourseGeometry.Build(world, course);
        var bike = BikeFactory.Build(world, build.StartPosition, Mathf.Euler(0, build.StartHeading, 0));
        RiderFigure.Build(world, bike.chassis.transform, bike.riderSeat, bike.gripLeft, bike.gripRight, bike.pedalLeft, bike.pedalRight);
        // Set before the run objects: a practice start finds its gate in it.
        world.Services.Set(build);
        var kit = CourseKit.Build(world, bike, course.PointSayisi, new[] { (IReadOnlyList<Vector3>)build.Outline });
        kit.splits.gates.AddRange(build.Checkpoints);
        if (extras) CourseExtras.Build(world, bike, build);
        Sounds(world, bike, course);

        var request = world.Services.Get<AutopilotRequest>();
        if (request != null && !course.Arena)
        {
            var pilot = new GameObject(world, "Autopilot").AddComponent<Autopilot>();
            var c = bike.controller;
            pilot.layout = build.Layout;
            pilot.bike = bike.root.transform;
            pilot.tiltMode = world.Prefs.GetInt(SaveKeys.Tilt) == 1;
            pilot.speed = () => c.Speed;
            pilot.steerLock = () => c.SteerAngle;
            pilot.topSpeed = request.TopSpeed > 0 ? request.TopSpeed : bike.tuning.maxSpeed;
            pilot.hazards.AddRange(build.Hazards);
            pilot.obstacles.AddRange(build.Obstacles);
        }

        var human = world.Services.Get<HumanRiderRequest>();
        if (human != null && !course.Arena)
        {
            var rider = new GameObject(world, "HumanRider").AddComponent<HumanRider>();
            rider.layout = build.Layout;
            rider.bike = bike.controller;
            rider.limits = human.Limits;
            rider.seed = human.Seed;
            rider.topSpeed = bike.tuning.maxSpeed;
            rider.hazards.AddRange(build.Hazards);
            rider.obstacles.AddRange(build.Obstacles);
        }
        return build;
    }

    /// <summary>The run's event sounds, the theme's ambience and the clicks; a ghost's own world has none.</summary>
    private static void Sounds(GameWorld world, BikeRig bike, CourseDefinition course)
    {
        if (world.Services.Get<ReplayWorldMark>() != null) return;
        GameSounds.InstallClicks(world);
        GameSounds.Ambience(world, course.Theme);
        var events = bike.root.AddComponent<RunSounds>();
        events.bike = bike.controller;
        events.floor = course.Floor;
    }
}
