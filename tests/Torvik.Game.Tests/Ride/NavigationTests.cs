/*
 * Checks the controller's scene changes and its interstitial call. Operations are invoked by name
 * through reflection, and a frame is run afterwards because the load is only requested by the call
 * and carried out by the host's next step. The tests then look at the active scene, and at whether
 * the rig now finds a different bike.
 */
using Torvik.Game.Ride;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Ride;

public class NavigationTests
{
    public static TheoryData<string, string> Targets()
    {
        var data = new TheoryData<string, string> { { nameof(TorvikController.MainMenu), "Menu" } };
        // Starts at 2 and pairs Level2 with scene "2", up to Level24 with "24".
        for (int n = 2; n <= 24; n++) data.Add("Level" + n, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return data;
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void Navigation_loads_the_scene_by_name(string operation, string scene)
    {
        // Scene "1" is not among the targets, so the test cannot pass without a real load.
        var rig = RideRig.Start(o => o.Scene = "1");
        typeof(TorvikController).GetMethod(operation)!.Invoke(rig.Bike, null);
        rig.Frames(1);
        Assert.Equal(scene, rig.World.Scenes.activeScene.name);
    }

    [Theory]
    [InlineData(nameof(TorvikController.yenidenoyna), "7")]
    [InlineData(nameof(TorvikController.freeModYenile), "Free")]
    [InlineData(nameof(TorvikController.yenidenoyna), "Free")]
    public void Restart_reloads_the_running_scene_by_build_index(string operation, string scene)
    {
        var rig = RideRig.Start(o => o.Scene = scene);
        var old = rig.Bike;
        // Read before the restart, while the old scene is still the active one.
        int index = rig.World.Scenes.activeScene.buildIndex;
        typeof(TorvikController).GetMethod(operation)!.Invoke(old, null);
        rig.Frames(1);
        Assert.Equal(index, rig.World.Scenes.activeScene.buildIndex);
        Assert.Equal(scene, rig.World.Scenes.activeScene.name);
        // The scene name and index are the same before and after, so only a new controller
        // instance proves that a reload took place.
        Assert.NotSame(old, rig.Bike);
        rig.Frames(1);
        Assert.True(rig.Bike.oyunaktif);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Interstitial_shows_only_when_ready(bool ready, int shown)
    {
        var rig = RideRig.Start();
        // Swapping in a newly built ad service gives the not-ready case; the count is then read
        // from that replacement, where it must still be 0.
        if (!ready) rig.World.Services.Set(new InterstitialAds(rig.World));
        rig.Bike.rekam();
        Assert.Equal(shown, InterstitialAds.Of(rig.World).shownCount);
    }
}
