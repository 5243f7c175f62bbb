/*
 * Runs the options' interface scale through two headless hosts that share one temporary data
 * folder. The first host steps the scale past both ends, checks that the UI system follows, saves
 * and is disposed. The second starts on the same folder and must come up with the saved scale.
 */
using Torvik.Game.Options;
using Torvik.Platform.Hosting;
using Torvik.Platform.UI;
using Torvik.TestSupport;

namespace Torvik.Game.Tests.Languages;

/// <summary>The interface scale from the options: stepped by a quarter between 75 % and 200 %, on every canvas at once, kept for the next start.</summary>
public class InterfaceScaleTests
{
    private static HeadlessHost Host(string data) => new(new HostOptions
    {
        DataDir = data,
        StartScene = "Empty",
        Setup = w =>
        {
            GameSetup.Configure(w);
            w.Scenes.Add("Empty", world => UI.CreateCanvas(world, "Canvas"));
        },
    });

    [Fact]
    public void TheStepsStopAtTheEndsApplyAtOnceAndAreKept()
    {
        using var folder = new TempFolder();
        using (var host = Host(folder.Path))
        {
            host.Step();
            var options = PlayerOptions.Of(host.World);
            var ui = UISystem.Of(host.World);
            Assert.Equal(1f, ui.interfaceScale);
            var seen = new List<double>();
            for (int i = 0; i < 6; i++)
            {
                options.StepInterfaceScale(1);
                seen.Add(options.Current.InterfaceScale);
            }
            // From 1 it takes four steps to reach 2, so the last two of the six must leave the
            // value where it is.
            Assert.Equal([1.25, 1.5, 1.75, 2, 2, 2], seen);
            Assert.Equal(2f, ui.interfaceScale);
            for (int i = 0; i < 8; i++) options.StepInterfaceScale(-1);
            // Five steps down lead from 2 to 0.75; the other three press against the lower end.
            Assert.Equal(0.75, options.Current.InterfaceScale);
            Assert.True(options.Save());
            // The canvas factor is worked out by a layout, so one is run by hand before it is
            // read.
            ui.Layout(1280, 720);
            Assert.Equal(0.75, ui.canvases[0].scaleFactor, 3);
        }
        using (var again = Host(folder.Path))
        {
            again.Step();
            Assert.Equal(0.75f, UISystem.Of(again.World).interfaceScale);
            Assert.Equal(0.75, PlayerOptions.Of(again.World).Current.InterfaceScale);
        }
    }
}
