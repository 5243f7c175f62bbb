/*
 * Lays out the interface of a running game at several scales and window sizes, then compares the
 * screen rectangles of the pause button and the minimap.
 */
using Torvik.Platform;
using Torvik.Platform.Rendering;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Session;

/// <summary>The pause button and the minimap share the top-right corner: apart at every interface scale and window size.</summary>
public class PauseButtonRoomTests
{
    [Theory]
    [InlineData(0.75f, 1280, 720)]
    [InlineData(1f, 1280, 720)]
    [InlineData(2f, 1280, 720)]
    [InlineData(0.75f, 800, 600)]
    [InlineData(2f, 800, 600)]
    [InlineData(0.75f, 2560, 1440)]
    [InlineData(2f, 2560, 1440)]
    public void The_pause_button_keeps_clear_of_the_minimap(float scale, int width, int height)
    {
        using var rig = ExtrasRig.Start();
        rig.Host.RunFrames(60);
        var ui = UISystem.Of(rig.World);
        ui.interfaceScale = scale;
        // The layout runs after the scale is set, because the button's rectangle is read from its
        // result.
        ui.Layout(width, height);
        var pause = rig.World.FindObjectsByName("Pause Button").Single(o => o.activeInHierarchy).GetComponent<UIRect>()!.rect;
        var map = rig.World.FindFirst<Minimap>()!.ScreenRect(width, height);
        // Being apart on one axis is enough, and touching edges count as clear.
        Assert.True(pause.xMax <= map.x || pause.yMax <= map.y, $"the pause button {pause} lies on the minimap {map}");
        Assert.True(pause.x >= 0 && pause.y >= 0 && map.x >= 0 && map.xMax <= width && map.yMax <= height, $"off screen: {pause} {map}");
    }
}
