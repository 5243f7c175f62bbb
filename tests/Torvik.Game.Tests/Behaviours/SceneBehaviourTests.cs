/*
 * Checks four small scene behaviours in headless hosts: which ad object stays reachable, scene
 * loading by index, the banner request and the car's drive torque. Each test builds its objects in
 * a setup callback, captures the components it needs in locals, then advances frames and reads the
 * resulting state. The callback runs while the host is constructed, so the locals are filled once
 * the host exists.
 */
using Torvik.Game.Behaviours;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Physics;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Behaviours;

public class SceneBehaviourTests
{
    [Fact]
    public void reklam_instance_holds_the_one_created_last()
    {
        reklam first = null!, second = null!;
        var host = TestHost.Scene(w =>
        {
            first = new GameObject(w, "Ads A").AddComponent<reklam>();
            second = new GameObject(w, "Ads B").AddComponent<reklam>();
        });
        host.RunFrames(1);
        Assert.Same(second, reklam.instance);
        Assert.NotSame(first, reklam.instance);
        reklam.reklamGoster();
        Assert.Same(second, reklam.instance);
    }

    [Theory]
    [InlineData(0, "a")]
    [InlineData(2, "c")]
    [InlineData(1, "b")]
    public void NavigateTo_loads_the_scene_with_that_build_index(int level, string name)
    {
        Navigator nav = null!;
        var host = new HeadlessHost(new HostOptions
        {
            StartScene = "b",
            Setup = w =>
            {
                // The order of these calls sets the build indices a = 0, b = 1, c = 2 that the
                // inline data relies on.
                w.Scenes.Add("a", _ => { });
                w.Scenes.Add("b", world => nav = new GameObject(world, "Nav").AddComponent<Navigator>());
                w.Scenes.Add("c", _ => { });
            },
        });
        // Taken after the start scene has loaded, so only the navigation can raise it. For level
        // 1, scene b loads over itself and name and index stay the same; the count alone proves a
        // reload.
        int loads = host.World.Scenes.loadCount;
        nav.NavigateTo(level);
        host.RunFrames(1);
        Assert.Equal((name, level), (host.World.Scenes.activeScene.name, host.World.Scenes.activeScene.buildIndex));
        Assert.Equal(loads + 1, host.World.Scenes.loadCount);
    }

    [Fact]
    public void banner_starts_the_service_and_asks_for_an_automatic_banner_at_the_top()
    {
        var host = TestHost.Scene(w => new GameObject(w, "Banner").AddComponent<banner>());
        host.RunFrames(1);
        var ads = BannerAds.Of(host.World);
        Assert.True(ads.isInitialized);
        Assert.True(ads.isShowing);
        Assert.Equal((BannerType.Automatic, BannerPosition.Top), (ads.type, ads.position));
    }

    [Fact]
    public void carScript_drives_both_rear_wheels_from_the_first_press_of_space_on()
    {
        WheelCollider rr = null!, rl = null!;
        var host = TestHost.Scene(w =>
        {
            var car = new GameObject(w, "Car");
            rr = new GameObject(w, "RR").AddComponent<WheelCollider>();
            rl = new GameObject(w, "RL").AddComponent<WheelCollider>();
            var drive = car.AddComponent<carScript>();
            (drive.wheelRR, drive.wheelRL, drive.enginePower) = (rr, rl, 300);
        });
        // W is held throughout, to show that it gives no torque before Space has been pressed.
        host.Press("W");
        host.RunFrames(5);
        Assert.Equal((0f, 0f), (rr.motorTorque, rl.motorTorque));

        host.Press("Space");
        host.Step();
        // Space is down for a single step, so torque in the later frames must come from a
        // remembered press.
        host.Release("Space");
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal((300f, 300f), (rr.motorTorque, rl.motorTorque));
            // Whatever else touches the wheels, the torque is given again in every frame.
            rr.motorTorque = rl.motorTorque = 0f;
            host.Step();
        }
        Assert.Equal((300f, 300f), (rr.motorTorque, rl.motorTorque));
    }
}
