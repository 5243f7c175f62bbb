using System.Numerics;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Reliability;

/// <summary>
/// The window squeezed to one pixel (or to nothing, as a minimised window reports) while a course
/// runs, with the mouse pressing about in it, and then given its size back. The interface is laid
/// out and fed the pointer each frame the way the desktop does; the game goes on without an error,
/// every drawn rectangle stays finite, and back at full size the layout is what it was before.
/// </summary>
public class TinyWindowTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(1, 720)]
    public void ATinyWindowAndBackLeavesTheLayoutAsItWas(int width, int height)
    {
        var errors = new List<string>();
        var log = new Log();
        log.AddSink(l => { if (l.Level >= LogLevel.Error) errors.Add(l.Text); });
        var host = new HeadlessHost(new HostOptions { StartScene = SceneNames.Course(1), Log = log, Setup = GameSetup.Configure });
        var ui = UISystem.Of(host.World);
        host.SetAxis("Vertical", 1f);
        Frames(host, ui, 1280, 720, 60);
        ui.Layout(1280, 720);
        var before = Rects(ui);

        Frames(host, ui, width, height, 120);
        Assert.Equal((Math.Max(1, width), Math.Max(1, height)), (ui.screenWidth, ui.screenHeight));
        Assert.All(ui.drawItems.ToArray(), item => Assert.True(Finite(item.rect), $"{item.graphic?.gameObject.name} at {item.rect}"));

        ui.Layout(1280, 720);
        Assert.Equal(before, Rects(ui));
        Frames(host, ui, 1280, 720, 60);
        Assert.True(host.FindFirst<TorvikController>()!.oyunaktif);
        Assert.Empty(errors);
    }

    /// <summary>Frames with the window at a size: the pointer goes down and up at its middle every few frames.</summary>
    private static void Frames(HeadlessHost host, UISystem ui, int width, int height, int n)
    {
        for (int i = 0; i < n; i++)
        {
            ui.SetPointer(new Vector2(width * 0.5f, height * 0.5f), i % 6 < 3, width, height);
            host.Step();
            ui.Layout(width, height);
            Assert.All(ui.drawItems.ToArray(), item => Assert.True(Finite(item.rect), $"{item.graphic?.gameObject.name} at {item.rect}"));
        }
    }

    private static List<(string, ScreenRect)> Rects(UISystem ui) =>
        ui.drawItems.ToArray().Select(i => (i.graphic?.gameObject.name ?? i.kind.ToString(), i.rect)).ToList();

    private static bool Finite(ScreenRect r) => float.IsFinite(r.x) && float.IsFinite(r.y) && float.IsFinite(r.width) && float.IsFinite(r.height);
}
