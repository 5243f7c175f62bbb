/*
 * Runs a course through ExtrasRig, sends it key taps and overlay buttons, and checks which scene
 * is loaded afterwards. Each restart test takes loadCount before the press and compares it after,
 * because the active scene looks the same whether or not it was loaded again. A press shows its
 * effect only after the host has stepped a frame, so the checks come after a Step or a Tap.
 */
using Torvik.Game.Progress;
using Torvik.Game.Ride;

namespace Torvik.Game.Tests.Session;

/// <summary>Restart loads the course again by its build index; MENU goes to the menu.</summary>
public class RestartTests
{
    [Theory]
    [InlineData("key", false)]
    [InlineData("key", true)]       // restart from the pause overlay's key
    [InlineData("button", true)]    // the overlay's RESTART
    [InlineData("crashed", false)]  // straight after a crash, before the results
    public void Restart_loads_the_course_again_by_its_build_index(string how, bool pauseFirst)
    {
        using var rig = ExtrasRig.Start(how == "crashed" ? ExtrasRig.Wall : ExtrasRig.Dash);
        var scene = rig.World.Scenes.activeScene;
        int loads = rig.World.Scenes.loadCount;
        if (how == "crashed") Assert.True(rig.Host.RunUntil(() => !rig.Bike.oyunaktif, 600));
        else rig.Host.RunFrames(45);
        // Keeps the bike of the first load, since rig.Bike gives the new one after the restart.
        // The old one must no longer be alive then.
        var before = rig.Bike;
        if (pauseFirst) rig.Tap("Pause");

        if (how == "button") Assert.True(rig.Session.screen!.restart.Submit());
        else rig.Host.Press("Restart");
        rig.Host.Step();
        rig.Host.Release("Restart");

        Assert.Equal(scene, rig.World.Scenes.activeScene);
        Assert.Equal(loads + 1, rig.World.Scenes.loadCount);
        Assert.False(rig.World.paused);
        Assert.False(TorvikController.IsAlive(before));
        rig.Host.RunFrames(2);
        Assert.True(rig.Bike.oyunaktif);
        Assert.Equal(0f, rig.Bike.metre, 1f);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_overlays_menu_button_goes_to_the_menu()
    {
        using var rig = ExtrasRig.Start();
        rig.Host.RunFrames(10);
        rig.Tap("Pause");
        Assert.True(rig.Session.screen!.menu.Submit());
        rig.Host.Step();
        Assert.Equal(SceneNames.Menu, rig.World.Scenes.activeScene.name);
        Assert.False(rig.World.paused);
        Assert.Null(rig.Session.bike);
    }

    [Fact]
    public void No_restart_between_a_win_and_its_results()
    {
        using var rig = ExtrasRig.Start();
        Assert.True(rig.Host.RunUntil(() => !rig.Bike.oyunaktif, 600));
        Assert.True(rig.Bike.kazandi);
        // The run is won but has no results yet, so the key must leave the load count as it is.
        // Once the results are reached the same key loads once, and the run's record is still
        // there.
        int loads = rig.World.Scenes.loadCount;
        rig.Tap("Restart");
        Assert.Equal(loads, rig.World.Scenes.loadCount);
        Assert.True(rig.RideToResults());
        rig.Tap("Restart");
        Assert.Equal(loads + 1, rig.World.Scenes.loadCount);
        Assert.True(rig.Records.TryGet(ExtrasRig.Dash, out _));
    }
}
