/*
 * Pins which scenes are registered, and in what order, by comparing the world's scene names with
 * an exact expected sequence. One test uses the game's own setup; the other registers the game
 * scenes and then the test grounds, and rides the physics demo as well.
 */
using Torvik.Game.Progress;
using Torvik.Game.Scenes;
using Torvik.Game.Tests.Grounds;
using Torvik.Platform.Hosting;
using Torvik.Platform.Input;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Scenes;

public class BuildListTests
{
    [Fact]
    public void The_game_ships_the_menu_the_courses_the_free_ride_the_editors_scenes_and_the_showcase_and_no_test_ground()
    {
        using var host = new HeadlessHost(new HostOptions { Setup = GameSetup.Configure });
        var editor = new[] { Torvik.Game.Scenes.Editor.EditorScenes.Editor, Torvik.Game.Scenes.Editor.EditorScenes.TestRide, Torvik.Game.Scenes.Editor.EditorScenes.Play };
        // The comparison is of whole sequences, so a scene added, dropped or moved fails it, and a
        // test ground slipping into the game's setup would too.
        Assert.Equal(SceneNames.BuildOrder.Concat(editor).Append("showcase"), host.World.Scenes.Names);
    }

    [Fact]
    public void The_physics_demo_comes_after_the_other_test_scenes_and_rides()
    {
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = PhysicsDemoScene.Name,
            Setup = w => { GameScenes.Register(w); TestGrounds.Register(w); },
        });
        var names = host.World.Scenes.Names.ToList();
        var expected = SceneNames.BuildOrder.Concat(new[] { TestRideScene.Name, SmallCourseScene.Name, CarTestScene.Name, PhysicsDemoScene.Name });
        Assert.Equal(expected, names);

        host.RunFrames(1);
        Assert.Equal(PhysicsDemoScene.Name, host.World.Scenes.activeScene.name);
        var bike = host.Find("Bike")!;
        float start = bike.transform.position.Z;
        host.SetAxis(InputState.Vertical, 1f);
        host.RunFrames(180);
        // The start z is read after the first frame, and the bike must gain more than 1 along +z
        // in 180 frames; standing still or rolling back fails.
        Assert.True(bike.transform.position.Z > start + 1f, "the demo bike did not ride forward");
        Assert.Empty(host.World.Log.Texts(LogLevel.Error));
    }
}
