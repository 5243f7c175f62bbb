using Torvik.Game.Progress;
using Torvik.Game.Scenes.Course;
using Torvik.Game.Scenes.Demo;
using Torvik.Game.Scenes.Menu;
using Torvik.Platform;

namespace Torvik.Game.Scenes;

/// <summary>
/// Registers the game's build list with a world: the menu, the 24 courses and the free ride, in
/// that order, then the test scenes (test ride, small course, car test, physics demo).
/// </summary>
public static class GameScenes
{
    public static void Register(GameWorld world)
    {
        foreach (var name in SceneNames.BuildOrder)
        {
            var scene = name;
            world.Scenes.Add(scene, scene == SceneNames.Menu ? MenuScene.Build : w => CourseScene.Build(w, scene));
        }
        world.Scenes.Add(TestRideScene.Name, TestRideScene.Build);
        world.Scenes.Add(SmallCourseScene.Name, SmallCourseScene.Build);
        world.Scenes.Add(CarTestScene.Name, CarTestScene.Build);
        world.Scenes.Add(PhysicsDemoScene.Name, PhysicsDemoScene.Build);
    }
}
