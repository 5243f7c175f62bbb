using System.Numerics;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Scenes;

/// <summary>The results panel of the small course, worked with the keyboard.</summary>
public class ResultsKeysTests
{
    private const float WinX = 0f, WinZ = 0f;        // the line through the three gates
    private const float CrashX = -5f, CrashZ = 45f;  // straight into the barrier

    /// <summary>Rides from the start until the results panel is up, then lets go of the controls.</summary>
    private static SceneRig AtResults(float x, float z)
    {
        var s = SceneRig.SmallCourse(1, new Vector3(x, 0f, z));
        s.Ride(1f);
        Assert.True(s.Host.RunUntil(() => !s.RunActive, 60 * 60), "the run never ended");
        s.Ride(0f);
        Assert.True(s.Host.RunUntil(() => s.Bike.finalmenu.activeInHierarchy, 10 * 60), "no results");
        s.Host.RunFrames(1);
        return s;
    }

    private static void Tap(SceneRig s, string key)
    {
        s.Host.Press(key);
        s.Host.RunFrames(1);
        s.Host.Release(key);
        s.Host.RunFrames(1);
    }

    private static string? Focused(SceneRig s)
    {
        var ui = UISystem.Of(s.World);
        ui.Layout(1280, 720);
        return ui.focused?.gameObject.name;
    }

    [Theory]
    [InlineData(WinX, WinZ, "Next", "Left", "Menu")]          // won: the next course is offered first
    [InlineData(CrashX, CrashZ, "Replay", "Right", "Menu")]   // crashed: no next course, so replay
    [InlineData(CrashX, CrashZ, "Replay", "Left", "Replay")]  // nothing further left
    public void The_panel_focuses_its_first_button_and_the_arrows_move_along(float x, float z, string first, string arrow, string after)
    {
        var s = AtResults(x, z);
        Assert.Equal(first, Focused(s));
        Assert.True(UISystem.Of(s.World).focusVisible);
        Tap(s, arrow);
        Assert.Equal(after, Focused(s));
        Assert.Empty(s.Errors);
    }

    [Theory]
    [InlineData(WinX, WinZ, "Escape", "Menu")]
    [InlineData(CrashX, CrashZ, "Escape", "Menu")]
    [InlineData(CrashX, CrashZ, "Enter", SceneRig.Scene)]   // the focused REPLAY rides the course again
    public void Escape_goes_to_the_menu_and_enter_presses_the_focus(float x, float z, string key, string scene)
    {
        var s = AtResults(x, z);
        var bike = s.Bike;
        Tap(s, key);
        Assert.Equal(scene, s.World.Scenes.activeScene.name);
        Assert.True(bike.isDestroyed);   // a fresh load either way
        Assert.Empty(s.Errors);
    }
}
