using Torvik.Platform;

namespace Torvik.Game.Tests.Grounds;

/// <summary>The test grounds, which the game does not ship: tests add them to a world's build list after the game's scenes.</summary>
internal static class TestGrounds
{
    public static void Register(GameWorld world)
    {
        world.Scenes.Add(TestRideScene.Name, TestRideScene.Build);
        world.Scenes.Add(SmallCourseScene.Name, SmallCourseScene.Build);
        world.Scenes.Add(CarTestScene.Name, CarTestScene.Build);
        world.Scenes.Add(PhysicsDemoScene.Name, PhysicsDemoScene.Build);
    }
}
