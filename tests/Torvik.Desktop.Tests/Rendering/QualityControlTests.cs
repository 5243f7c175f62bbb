using Torvik.Desktop.Rendering;
using Torvik.Platform;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Tests.Rendering;

/// <summary>
/// The window's quality in Auto across scenes, fed scripted frame times: a ride starts at the level
/// the last ride settled at, whatever the cheaper menu climbed to meanwhile, and that level is what
/// is kept for the next start.
/// </summary>
public class QualityControlTests
{
    private const double Frame = 1.0 / 60.0;

    private static void Frames(QualityControl q, double seconds, Func<RenderSettings, double> costMs)
    {
        for (int f = 0; f < seconds * 60; f++) q.FrameDone(costMs(q.Current) / 1000.0, Frame);
    }

    /// <summary>A software-drawing machine: a fixed part and a part that grows with the pixels.</summary>
    private static Func<RenderSettings, double> Machine(double fixedMs, double pixelMs) =>
        s => fixedMs + pixelMs * s.RenderScale * s.RenderScale;

    [Fact]
    public void A_ride_starts_where_the_last_ride_settled_not_where_the_menu_climbed()
    {
        var store = new SettingsStore(null, new Log());
        store.Current.AutoLevel = 2;
        var q = new QualityControl(store, GraphicsQuality.Auto, new Log());

        // The menu costs little: Auto climbs there.
        q.SceneChanged(riding: false);
        Frames(q, 90, Machine(2, 4));
        Assert.True(q.Auto!.Level > 2, $"the menu stayed at {q.Auto.Level}");
        Assert.False(q.Remember());

        // A course costs more: it starts at the saved level and finds it fits.
        q.SceneChanged(riding: true);
        Assert.Equal(2, q.Auto.Level);
        Frames(q, 20, Machine(5, 22));
        int ridden = q.Auto.Level;

        // Back in the menu it climbs again; the next ride starts where this one ended, and that is kept.
        q.SceneChanged(riding: false);
        Frames(q, 90, Machine(2, 4));
        q.SceneChanged(riding: true);
        Assert.Equal(ridden, q.Auto.Level);
        q.SceneChanged(riding: false);
        q.Remember();
        Assert.Equal(ridden, store.Current.AutoLevel);
    }

    [Fact]
    public void A_ride_that_has_to_step_down_keeps_the_lower_level_for_the_next_start()
    {
        var store = new SettingsStore(null, new Log());
        store.Current.AutoLevel = 5;
        var q = new QualityControl(store, GraphicsQuality.Auto, new Log());
        _ = q.Current;
        q.SceneChanged(riding: true);
        Frames(q, 20, Machine(6, 30));
        Assert.True(q.Auto!.Level < 5, $"still at {q.Auto.Level}");
        int ridden = q.Auto.Level;
        q.SceneChanged(riding: false);
        Frames(q, 90, Machine(2, 4));
        Assert.True(q.Remember());
        Assert.Equal(ridden, store.Current.AutoLevel);
    }
}
