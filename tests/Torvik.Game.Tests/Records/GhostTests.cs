using System.Numerics;
using Torvik.Game.Options;
using Torvik.Game.Records;
using Torvik.Game.Session;
using Torvik.Game.Tests.Courses;
using Torvik.Game.Tests.Session;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Tests.Records;

/// <summary>The best run's recording plays again exactly, beside the next run.</summary>
public class GhostTests
{
    private static (float, float) Weave(int f) => (0.25f * MathF.Sin(f * 0.06f), 1f);

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]   // recorded in a course loaded again, replayed in a fresh world
    [InlineData(1, true)]   // tilt steering
    public void The_ghost_finishes_in_exactly_the_recorded_time(int tilt, bool afterRestart)
    {
        using var rig = ExtrasRig.Start(tilt: tilt);
        rig.drive = Weave;
        if (afterRestart)
        {
            rig.Host.RunFrames(40);
            rig.Tap("Restart");
        }
        Assert.True(rig.RideToResults());
        rig.Host.Step();
        Assert.True(rig.Records.TryGet(ExtrasRig.Dash, out var record));
        Assert.True(rig.Records.TryGetGhost(ExtrasRig.Dash, out var replay));

        var ghost = new GhostRun(replay, ExtrasRig.Register);
        ghost.PlayToEnd();
        Assert.True(ghost.finished);
        Assert.True(ghost.bike.kazandi);
        Assert.False(ghost.bike.oyunaktif);
        Assert.Equal(BitConverter.SingleToInt32Bits(record.Time), BitConverter.SingleToInt32Bits(ghost.bike.zaman));
        Assert.Equal(rig.Bike.gecilenpointSayisi, ghost.bike.gecilenpointSayisi);
    }

    [Fact]
    public void A_won_run_of_the_first_course_is_replayed_exactly_by_its_ghost()
    {
        var run = CourseRun.Start("1");
        Assert.True(run.RideUntilEnd(120));
        Assert.True(run.Controller.kazandi);
        run.Host.RunUntil(() => run.Controller.finalmenu.activeSelf, 180);
        run.Host.Step();
        var store = CourseRecords.Of(run.Host.World);
        Assert.True(store.TryGet("1", out var record));
        Assert.True(store.TryGetGhost("1", out var replay));
        Assert.NotNull(replay.CourseHash);

        var ghost = new GhostRun(replay);
        ghost.PlayToEnd();
        Assert.True(ghost.bike.kazandi);
        Assert.Equal(BitConverter.SingleToInt32Bits(record.Time), BitConverter.SingleToInt32Bits(ghost.bike.zaman));
        run.Host.Dispose();
    }

    [Fact]
    public void The_ghost_rides_beside_the_next_run_and_waits_while_it_is_paused()
    {
        using var rig = ExtrasRig.Start();
        Assert.True(rig.RideToResults());
        rig.Tap("Restart");
        rig.drive = _ => (0f, 0f);   // this time the rider waits at the start

        var rider = rig.World.FindFirst<GhostRider>()!;
        Assert.NotNull(rider);
        var ghostBike = rider.run!.bike;
        rig.Host.RunFrames(150);
        Assert.Equal(rig.GameFrames, rider.run.World.Time.frameCount);
        Assert.True(ghostBike.transform.position.Z > 4f, $"the ghost is at {ghostBike.transform.position}");
        Assert.True(rig.Body.position.Z < 0.5f);

        // Every shown part is where the ghost's world draws it, in the see-through look.
        var copies = rider.copies.Where(c => c.gameObject.activeInHierarchy).ToList();
        Assert.NotEmpty(copies);
        Assert.All(copies, c => Assert.True(c.material!.isTranslucent));
        var frame = copies.First(c => c.gameObject.name == "Ghost Frame");
        var source = ghostBike.transform.Find("Chassis/bike1/Frame")!;
        Assert.True(Vector3.Distance(RenderPose.Position(source), frame.transform.position) < 1e-4f);

        rig.Tap("Pause");
        var at = frame.transform.position;
        int ghostFrames = rider.run.World.Time.frameCount;
        rig.Host.RunFrames(60);
        Assert.Equal(at, frame.transform.position);
        Assert.Equal(ghostFrames, rider.run.World.Time.frameCount);
        Assert.Empty(rig.Errors);
    }

    [Theory]
    [InlineData(0f, false, 0f)]       // the camera inside the ghost: nothing of it drawn
    [InlineData(0.5f, false, 0f)]
    [InlineData(1.9f, true, 0.5f)]    // half way through the fade
    [InlineData(12f, true, 1f)]
    public void The_ghost_fades_out_as_it_nears_the_camera_and_is_gone_before_the_camera_is_in_it(float away, bool drawn, float ofFull)
    {
        using var rig = ExtrasRig.Start();
        Assert.True(rig.RideToResults());
        rig.Tap("Restart");
        rig.drive = _ => (0f, 0f);   // the player waits at the start; the ghost rides off
        var rider = rig.World.FindFirst<GhostRider>()!;
        rig.Host.RunFrames(150);

        // A camera of our own, drawing over the course's, at a distance from the ghost's nearest part.
        var frame = rider.copies.First(c => c.gameObject.name == "Ghost Frame");
        var eye = new GameObject(rig.World, "Test Camera");
        eye.AddComponent<Camera>().priority = 100;
        var target = frame.worldBounds.center;
        eye.transform.position = target;
        float inside = rider.CameraDistance(target);
        Assert.Equal(0f, inside);
        // Step out sideways until the nearest part is the asked distance off.
        var side = Vector3.UnitX;
        float step = 0f;
        while (rider.CameraDistance(target + side * step) < away) step += 0.01f;
        eye.transform.position = target + side * step;
        rig.Host.RunFrames(1);

        var shown = rider.copies.Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(drawn, shown.Count > 0);
        // Far from the player's bike, so only the camera takes opacity away.
        float full = GhostRider.GhostColor.a;
        Assert.Equal(full * ofFull, frame.material!.alpha, 2);
    }

    [Fact]
    public void The_ghost_is_see_through_and_the_player_s_bike_solid_so_the_bike_is_drawn_first()
    {
        using var rig = ExtrasRig.Start();
        Assert.True(rig.RideToResults());
        rig.Tap("Restart");
        rig.Host.RunFrames(5);
        var rider = rig.World.FindFirst<GhostRider>()!;
        Assert.All(rider.copies, c => Assert.True(c.material!.isTranslucent));
        // The bike and its rider (the wheels' dust is see-through too, and drawn with the ghost).
        var solid = rig.Bike.chassis.GetComponentsInChildren<MeshRenderer>().ToList();
        Assert.NotEmpty(solid);
        Assert.All(solid, r => Assert.False(r.material?.isTranslucent ?? false, r.name));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void No_ghost_without_a_recorded_win_or_with_ghosts_off(bool win, bool ghostsOn)
    {
        using var rig = ExtrasRig.Start(ExtrasRig.Dash);
        if (win) Assert.True(rig.RideToResults());
        rig.Options.SetGhosts(ghostsOn);
        rig.Tap("Restart");
        Assert.Null(rig.World.Find(CourseExtras.GhostName));
    }

    [Fact]
    public void The_pause_screens_ghost_button_steps_through_the_ghosts_and_the_best_one_comes_back_in_step()
    {
        using var rig = ExtrasRig.Start();
        Assert.True(rig.RideToResults());
        rig.Tap("Restart");
        rig.Host.RunFrames(60);
        var first = rig.Session.ghost!;
        Assert.Equal("MY BEST", first.label!.text);
        rig.Tap("Pause");
        double at = first.time;
        var button = rig.Session.screen!.ghost;
        Assert.Equal("GHOST: MY BEST", rig.Session.screen.ghostText.text);
        // None of the test grounds has a pace to show: those choices put no ghost on.
        Assert.True(button.Submit());
        Assert.Null(rig.Session.ghost);
        Assert.Equal(PaceKind.Gold, rig.Session.pendingPace);
        Assert.True(button.Submit());
        Assert.Equal(PaceKind.Autopilot, rig.Session.pendingPace);
        Assert.True(button.Submit());
        Assert.Null(rig.Session.ghost);
        Assert.Null(rig.Session.pendingPace);
        Assert.False(rig.Options.Current.Ghosts);
        rig.Host.Step();
        Assert.Equal("GHOST: NONE", rig.Session.screen.ghostText.text);

        // Back to the best run's: it joins where the run is.
        Assert.True(button.Submit());
        var again = rig.Session.ghost!;
        Assert.Equal(Torvik.Platform.Services.GhostPace.Best, rig.Options.Current.GhostPace);
        Assert.Equal(at, again.time, 9);
        Assert.Equal(first.run!.World.Time.frameCount, again.run!.World.Time.frameCount);
        Assert.Equal(first.run.bike.transform.position, again.run.bike.transform.position);
        PaceGhosts.Of(rig.World).WaitAll();
    }
}
