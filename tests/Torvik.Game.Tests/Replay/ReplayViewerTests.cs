/*
 * Rides a course to its results, opens the recorded run in the replay viewer and checks what keys,
 * mouse and timeline do to it. WatchAfterARun does the ride and hands back the rig with the viewer
 * open; the caller disposes the rig. From then on the rig's host drives both: its frames play the
 * watched run on at the viewer's speed, while the watched bodies live in a world of their own.
 * Input set between frames therefore shows only after a step. The last test opens a hand-made
 * recording directly instead, to see it refused.
 */
using System.Numerics;
using Torvik.Game.Records;
using Torvik.Game.Replay;
using Torvik.Game.Session;
using Torvik.Game.Tests.Records;
using Torvik.Game.Tests.Session;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Replay;

/// <summary>The replay viewer over a course: opened from the results, played, paused, slowed, stepped, moved along its timeline, its cameras turned, closed.</summary>
public class ReplayViewerTests
{
    /// <summary>A won run of "gates" up to its results, and the viewer opened on it with WATCH.</summary>
    private static (ExtrasRig Rig, ReplayViewer Viewer) WatchAfterARun()
    {
        var rig = ExtrasRig.Start(ExtrasRig.Gates);
        // A gentle weave at full throttle: the steering swings between -0.2 and 0.2, one full
        // swing in about 126 frames.
        rig.drive = f => (0.2f * MathF.Sin(f * 0.05f), 1f);
        Assert.True(rig.RideToResults());
        rig.Host.Step();
        var watch = rig.Bike.finalmenu.transform.Find("Card/" + WatchButton.Name)!.gameObject.GetComponent<Button>()!;
        Assert.True(watch.isInteractable);
        watch.Submit();
        var viewer = ReplayViewer.Of(rig.World);
        Assert.True(viewer.isOpen);
        return (rig, viewer);
    }

    [Fact]
    public void Watch_on_the_results_shows_the_run_just_ridden_over_the_paused_course_and_closing_gives_it_back()
    {
        var (rig, viewer) = WatchAfterARun();
        using var _ = rig;
        var watch = viewer.watch!;
        Assert.Equal(rig.Session.recording!.FrameCount, watch.frameCount);
        Assert.True(rig.World.paused);
        Assert.Equal(3, watch.checkpoints.Count);
        // Only the viewer's own canvas is up in the course's world; the results wait under it.
        var shown = UISystem.Of(rig.World).canvases.Where(c => c.gameObject.activeInHierarchy).Select(c => c.gameObject.name).ToList();
        Assert.Equal(["Replay Viewer"], shown);

        rig.Host.RunFrames(30);
        // Play starts by itself at frame 0 and takes one recorded frame per host frame at normal
        // speed, so 30 frames land on 30.
        Assert.Equal(30, watch.frame);
        // Escape closes the viewer and nothing else: the results are back, the course is not paused or left.
        rig.Tap("Escape");
        Assert.False(viewer.isOpen);
        Assert.False(rig.World.paused);
        Assert.True(rig.Bike.finalmenu.activeInHierarchy);
        Assert.Equal(ExtrasRig.Gates, rig.World.Scenes.activeScene.name);
        Assert.False(rig.World.Scenes.loadPending);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_keys_pause_step_jump_and_change_the_speed()
    {
        var (rig, viewer) = WatchAfterARun();
        using var _ = rig;
        var watch = viewer.watch!;
        rig.Host.RunFrames(100);
        Assert.Equal(100, watch.frame);
        // 1.667 s in: the clock cuts to the hundredth as the riding display does.
        Assert.StartsWith("1.66 / ", viewer.overlay!.clock.text);

        rig.Tap("Space");          // pause: this frame still plays, the next ones do not
        int at = watch.frame;
        Assert.False(viewer.playing);
        rig.Host.RunFrames(20);
        Assert.Equal(at, watch.frame);

        rig.Tap("Period");
        Assert.Equal(at + 1, watch.frame);
        rig.Tap("Comma");
        rig.Tap("Comma");
        // One step on and two back from at leave at - 1; stepping works while the play is paused.
        Assert.Equal(at - 1, watch.frame);
        // Kept to show that coming back to this frame later gives the same bodies, not just the
        // same frame number.
        var snapshot = BodySnapshot.Of(watch.World);

        rig.Tap("Right");
        // The jump is five seconds of run time, turned into a frame by NearestFrame. At 60 frames
        // a second that is 300 frames, so the run must be at least 400 frames long for the exact
        // count below to hold.
        Assert.Equal(watch.NearestFrame(watch.TimeAt(at - 1) + 5), watch.frame);
        Assert.Equal(at - 1 + 300, watch.frame);
        rig.Tap("Left");
        Assert.Equal(at - 1, watch.frame);
        Assert.Equal(snapshot, BodySnapshot.Of(watch.World));

        // Speeds: 2× plays two recorded frames in a frame of the window, 0.25× one in four.
        rig.Tap("Up");
        Assert.Equal(2f, viewer.speed);
        rig.Tap("Space");
        // Read again after Space has resumed the play, so frames played during the tap do not
        // count: ten host frames at double speed then give 20.
        at = watch.frame;
        rig.Host.RunFrames(10);
        Assert.Equal(at + 20, watch.frame);
        rig.Tap("Down");
        rig.Tap("Down");
        rig.Tap("Down");
        Assert.Equal(0.25f, viewer.speed);
        at = watch.frame;
        rig.Host.RunFrames(40);
        // 40 host frames at quarter speed are 10 recorded ones; one either way allows for where in
        // a group of four the count began.
        Assert.InRange(watch.frame - at, 9, 11);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_click_on_the_timeline_goes_to_that_moment_and_the_end_stops_the_play()
    {
        var (rig, viewer) = WatchAfterARun();
        using var _ = rig;
        var watch = viewer.watch!;
        var ui = UISystem.Of(rig.World);
        // The layout has to run before the timeline's rectangle is read, and at the same 1280 by
        // 720 as the pointer, so that the click lands where the line is.
        ui.Layout(1280, 720);
        var line = viewer.overlay!.timeline.rect;
        var at = new Vector2(line.x + line.width * 0.75f, line.center.Y);
        // A click needs one host frame with the pointer down and another with it up.
        ui.SetPointer(at, true, 1280, 720);
        rig.Host.Step();
        ui.SetPointer(at, false, 1280, 720);
        rig.Host.Step();
        Assert.False(viewer.playing);
        Assert.Equal(watch.NearestFrame(0.75 * watch.duration), watch.frame);
        Assert.InRange(watch.time / watch.duration, 0.74, 0.76);

        rig.Tap("Space");
        // Play resumes at three quarters, so as many host frames as the whole run has are more
        // than enough to reach the end, where it must stop by itself.
        rig.Host.RunFrames(watch.frameCount);
        Assert.True(watch.atEnd);
        Assert.False(viewer.playing);
        Assert.True(watch.bike.kazandi);
    }

    [Fact]
    public void The_orbit_and_free_cameras_move_with_the_mouse_and_the_free_one_with_the_keys()
    {
        var (rig, viewer) = WatchAfterARun();
        using var _ = rig;
        var ui = UISystem.Of(rig.World);
        // Paused first, so the bike stands still and the distances below change through the camera
        // alone.
        rig.Tap("Space");
        Assert.Equal(ViewerCamera.Chase, viewer.cameraMode);
        Assert.False(viewer.camera!.gameObject.activeSelf);

        rig.Tap("Tab");
        Assert.Equal(ViewerCamera.Orbit, viewer.cameraMode);
        Assert.True(viewer.camera.gameObject.activeSelf);
        // The point the orbit turns about, 0.9 above the bike's position; a drag has to keep the
        // camera's distance to it, compared to two decimals.
        var bike = viewer.watch!.bike.transform.position + new Vector3(0, 0.9f, 0);
        var before = viewer.camera.transform.position;
        Drag(rig, ui, new Vector2(640, 300), new Vector2(160, 40));
        var after = viewer.camera.transform.position;
        Assert.True(Vector3.Distance(before, after) > 2f, $"the orbit camera stayed at {before}");
        Assert.Equal(Vector3.Distance(bike, before), Vector3.Distance(bike, after), 2);
        Assert.True(after.Y > before.Y, "dragging down raises the orbit camera over the bike");

        rig.Tap("Tab");
        rig.Tap("Tab");
        Assert.Equal(ViewerCamera.Free, viewer.cameraMode);
        var look = viewer.camera.transform.rotation;
        var lookAlong = viewer.camera.transform.forward;
        // Pressed far from where the last drag let go: only the sideways drag itself turns it, about the upright.
        Drag(rig, ui, new Vector2(640, 300), new Vector2(-120, 0));
        Assert.NotEqual(look, viewer.camera.transform.rotation);
        // An equal upward part of the view direction means the drag changed the heading and left
        // the tilt alone.
        Assert.Equal(lookAlong.Y, viewer.camera.transform.forward.Y, 4);
        var from = viewer.camera.transform.position;
        var forward = viewer.camera.transform.forward;
        rig.Host.SetAxis("Vertical", 1f);
        rig.Host.RunFrames(30);
        rig.Host.SetAxis("Vertical", float.NaN);
        var moved = viewer.camera.transform.position - from;
        // 30 frames at 60 a second are half a second, hence half of FreeSpeed, compared to one
        // decimal.
        Assert.Equal(ReplayViewer.FreeSpeed * 0.5f, moved.Length(), 1);
        // A dot product above 0.99 keeps the move within about 8 degrees of where the camera
        // looks.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), forward) > 0.99f);
        // Drags on the buttons are clicks, not turns.
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Presses at the start point, moves in four equal parts with a host frame after each, and lets
    /// go at the end point. For a drag of (160, 40) each part is (40, 10). The press gets a frame
    /// before any movement, and the release adds none.
    /// </summary>
    private static void Drag(ExtrasRig rig, UISystem ui, Vector2 from, Vector2 by)
    {
        ui.SetPointer(from, true, 1280, 720);
        rig.Host.Step();
        for (int i = 1; i <= 4; i++)
        {
            ui.SetPointer(from + by * (i / 4f), true, 1280, 720);
            rig.Host.Step();
        }
        ui.SetPointer(from + by, false, 1280, 720);
        rig.Host.Step();
    }

    [Fact]
    public void A_run_on_a_course_file_that_has_changed_since_is_refused_with_a_message()
    {
        // The recording carries a course hash that differs from the course's own. Open reports
        // this through its returned text, and must leave the viewer shut and the world unpaused.
        using var rig = ExtrasRig.Start(ExtrasRig.Dash);
        var run = new ReplayData("1", UInt128.One, FrameTimeMode.Fixed, 1, 0, courseHash: 0x1234UL);
        run.Add(new ReplayFrame(1f / 60f, 0f, 0f, 0f, ReplayKeys.None));
        var viewer = ReplayViewer.Of(rig.World);
        string? problem = viewer.Open(run);
        Assert.Contains("course 1", problem);
        Assert.Contains("changed", problem);
        Assert.False(viewer.isOpen);
        Assert.False(rig.World.paused);
    }
}
