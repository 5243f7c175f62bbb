/*
 * Checks the on-screen ride figures against the controller's own values on real courses. The first
 * test steps a run frame by frame and compares each text with the figure it should show, until the
 * run ends or 40 seconds' worth of frames have passed. The second looks at the checkpoint counter,
 * which exists only where there are checkpoints to count.
 */
using System.Globalization;
using Torvik.Game.Behaviours;
using Torvik.Game.Tests.Courses;
using Torvik.Platform;

namespace Torvik.Game.Tests.Ride;

/// <summary>The riding display's figures follow the bike: time, distance, speed, gear and checkpoints.</summary>
public class ReadoutTests
{
    [Fact]
    public void The_display_shows_the_bikes_figures_as_they_change()
    {
        var run = CourseRun.Start("1");
        var host = run.Host;
        host.RunFrames(1);
        var bike = run.Controller;
        var readout = host.FindFirst<RideReadout>()!;
        // Collects the distinct time texts, so the closing assert can tell a running clock from a
        // frozen one.
        var seen = new HashSet<string>();
        bool gearSeen = false, checkpointSeen = false;
        for (int f = 0; f < 40 * 60 && bike.oyunaktif; f++)
        {
            // A gear change ends in its routine, after the frame's hooks: the display shows it a frame on.
            int gear = bike.currentGear;
            host.Step();
            string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(Text(bike.TimeFigure()), bike.zamantext.text);
            Assert.Equal(Text(bike.DistanceFigure()), bike.meter.text);
            Assert.Equal(Text(Mathf.ToInt(bike.Speed)), readout.speedText.text);
            // Gears are counted from 0 in the controller and from 1 on the display, so gear 0
            // reads "GEAR 1".
            Assert.Equal("GEAR " + Text(gear + 1), readout.gearText!.text);
            // The passed count can exceed the number of checkpoints, and the display must stop at
            // the total.
            int passed = Math.Min(bike.gecilenpointSayisi, bike.pointSayisi);
            Assert.Equal(Text(passed) + " / " + Text(bike.pointSayisi), readout.checkpointText!.text);
            gearSeen |= bike.currentGear > 0;
            checkpointSeen |= passed > 0;
            seen.Add(bike.zamantext.text);
        }
        // Without this the loop could pass on a bike that never moved or a run that ended at once.
        Assert.True(gearSeen && checkpointSeen && seen.Count > 20, "the ride changed gear, passed a checkpoint and ran for a while");
    }
    [Theory]
    [InlineData("1", true)]
    [InlineData("Free", false)]     // the arena has no checkpoints to count
    public void The_checkpoint_counter_shows_only_on_a_course_with_checkpoints(string scene, bool shown)
    {
        var run = CourseRun.Start(scene);
        run.Host.RunFrames(30);
        var readout = run.Host.FindFirst<RideReadout>()!;
        // On the arena both the text reference and its label object must be missing, not merely
        // empty.
        Assert.Equal(shown, readout.checkpointText != null);
        Assert.Equal(shown, run.Host.World.Find("CheckpointsLabel") != null);
        Assert.Equal(shown ? "0 / " + run.Controller.pointSayisi : null, readout.checkpointText?.text);
    }
}
