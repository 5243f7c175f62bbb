using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Scenes;

/// <summary>
/// Riding with the mouse alone through the on-screen controls, with the interface at its smallest
/// and largest scale: the four controls stay on screen and apart, and each does its work.
/// </summary>
public class MouseRidingTests
{
    /// <summary>Where an on-screen control in view is (the bike has parts by the same names).</summary>
    private static ScreenRect RectOf(SceneRig s, string name) =>
        s.World.FindAll<OnScreenButton>().Single(b => b.gameObject.name == name && b.gameObject.activeInHierarchy).GetComponent<UIRect>()!.rect;

    /// <summary>Holds the mouse button down on a control for some seconds, then lets go.</summary>
    private static void Hold(SceneRig s, string control, float seconds)
    {
        var ui = UISystem.Of(s.World);
        var at = RectOf(s, control).center;
        ui.SetPointer(at, true, ui.screenWidth, ui.screenHeight);
        s.Seconds(seconds);
        ui.SetPointer(at, false, ui.screenWidth, ui.screenHeight);
        s.Host.Step();
    }

    private static float Heading(SceneRig s)
    {
        var f = s.Rig.root.transform.forward;
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    [Theory]
    [InlineData(0.75f, 1280, 720)]
    [InlineData(2f, 1280, 720)]
    [InlineData(0.75f, 800, 600)]
    [InlineData(2f, 800, 600)]
    [InlineData(2f, 2560, 1440)]
    public void The_mouse_alone_pedals_steers_and_brakes_at_any_interface_scale(float scale, int width, int height)
    {
        var s = SceneRig.TestRide(1);
        s.Seconds(1f); // the camera's fade-in, then the controls show
        var ui = UISystem.Of(s.World);
        ui.interfaceScale = scale;
        ui.Layout(width, height);
        var names = new[] { "SteerLeft", "SteerRight", "Brake", "Pedal" };
        var rects = names.Select(n => RectOf(s, n)).ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= width && r.yMax <= height, $"{names[i]} off screen at {scale}: {r}");
            for (int j = i + 1; j < rects.Length; j++)
            {
                var o = rects[j];
                bool overlap = r.x < o.xMax && o.x < r.xMax && r.y < o.yMax && o.y < r.yMax;
                Assert.False(overlap, $"{names[i]} and {names[j]} overlap at {scale}");
            }
        }
        // The pedal is a big target even on the smallest interface of the smallest window.
        Assert.True(rects[3].width >= 60f, $"the pedal is {rects[3].width} px wide");

        Hold(s, "Pedal", 3f);
        float speed = s.ForwardSpeed;
        Assert.True(speed > 8f, $"pedalling by mouse reached only {speed} km/h");

        float before = Heading(s);
        Hold(s, "SteerRight", 0.6f);
        float right = Mathf.WrapSigned(Heading(s) - before);
        Assert.True(right > 3f, $"steering right by mouse turned {right}°");
        Hold(s, "Pedal", 1.5f); // straightens up again
        before = Heading(s);
        Hold(s, "SteerLeft", 0.6f);
        float left = Mathf.WrapSigned(Heading(s) - before);
        Assert.True(left < -3f, $"steering left by mouse turned {left}°");

        float rolling = s.ForwardSpeed;
        Hold(s, "Brake", 1.5f);
        Assert.True(s.ForwardSpeed < rolling - 3f, $"braking by mouse went from {rolling} to {s.ForwardSpeed} km/h");
        Assert.Empty(s.Errors);
    }
}
