using System.Numerics;
using Torvik.Game.Behaviours;
using Torvik.Platform;
using Torvik.Platform.Rendering;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Scenes;

/// <summary>
/// The player's motion settings on a real course: the crash camera's shake, the riding camera's
/// roll with the chassis, the win's confetti and the riding camera's field of view, each taking
/// effect in the frame after it changes.
/// </summary>
public class MotionComfortTests
{
    private static GameSettings Settings(SceneRig s) => GameSettings.Of(s.World);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_crash_camera_shakes_only_when_shake_is_on(bool shake)
    {
        var s = SceneRig.SmallCourse(1, new Vector3(-5f, 0f, 40f));
        Settings(s).CameraShake = shake;
        s.Ride(1f);
        Assert.True(s.Host.RunUntil(() => s.Bike.diecam.activeSelf, 30 * 60), "the crash camera never came on");
        s.Host.Step(); // its first frame places it
        var cam = s.Bike.diecam.transform;
        var first = cam.position;
        float furthest = 0f;
        for (int i = 0; i < 40; i++)
        {
            s.Host.Step();
            furthest = MathF.Max(furthest, Vector3.Distance(cam.position, first));
        }
        if (shake) Assert.InRange(furthest, 0.05f, 0.5f);
        else Assert.Equal(0f, furthest);
        // Long after the blow the camera stands still either way.
        s.Seconds(1f);
        var settled = cam.position;
        s.Host.Step();
        Assert.Equal(settled, cam.position);
    }

    [Fact]
    public void Turning_shake_off_mid_shake_stills_the_camera_at_once()
    {
        var s = SceneRig.SmallCourse(1, new Vector3(-5f, 0f, 40f));
        s.Ride(1f);
        Assert.True(s.Host.RunUntil(() => s.Bike.diecam.activeSelf, 30 * 60));
        var cam = s.Bike.diecam.transform;
        s.Host.RunFrames(3);
        Settings(s).CameraShake = false;
        s.Host.Step();
        var still = cam.position;
        for (int i = 0; i < 20; i++)
        {
            s.Host.Step();
            Assert.Equal(still, cam.position);
        }
    }

    /// <summary>How far the riding camera's horizon leans: its right axis out of level, in degrees.</summary>
    private static float CameraRoll(SceneRig s) => MathF.Asin(Math.Clamp(s.Bike.playercam.transform.right.Y, -1f, 1f)) * Mathf.Rad2Deg;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_riding_camera_rolls_with_the_leaning_chassis_only_when_roll_is_on(bool roll)
    {
        var s = SceneRig.TestRide(1);
        Settings(s).CameraRoll = roll;
        s.Ride(1f);
        s.Seconds(2f);
        s.Ride(1f, 1f);
        float most = 0f, leanAtMost = 0f;
        for (int i = 0; i < 90; i++)
        {
            s.Host.Step();
            float r = CameraRoll(s);
            if (MathF.Abs(s.Bike.horizontalLean) > MathF.Abs(leanAtMost)) (leanAtMost, most) = (s.Bike.horizontalLean, MathF.Max(most, MathF.Abs(r)));
            if (!roll) Assert.True(MathF.Abs(r) < 1e-3f, $"the horizon leaned {r}° with roll off");
            Assert.True(MathF.Abs(r) <= ChaseCamera.MaxRoll + 1e-3f, $"the horizon leaned {r}°");
        }
        Assert.True(MathF.Abs(leanAtMost) > 2f, $"the chassis hardly leaned ({leanAtMost}°)");
        if (roll) Assert.True(most > 1f, $"the camera rolled only {most}° while the chassis leaned {leanAtMost}°");
        // Turned off mid-turn, the horizon is level in the next frame.
        Settings(s).CameraRoll = false;
        s.Host.Step();
        Assert.True(MathF.Abs(CameraRoll(s)) < 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_win_shows_confetti_only_when_confetti_is_on(bool confetti)
    {
        var s = SceneRig.SmallCourse(1, Vector3.Zero);
        Settings(s).Confetti = confetti;
        s.Ride(1f);
        Assert.True(s.Host.RunUntil(() => s.Bike.kazandi, 60 * 60), "the run was not won");
        s.Seconds(0.5f);
        var win = s.Bike.kazaneffect;
        Assert.True(win.activeInHierarchy);
        int flakes = Flakes(win);
        Assert.Equal(confetti ? 60 : 0, flakes);
        // The crown of stars shows either way.
        Assert.True(win.transform.Find("Stars")!.gameObject.activeInHierarchy);

        // Flipped while the celebration shows, the confetti follows in the next frame.
        Settings(s).Confetti = !confetti;
        s.Host.Step();
        Assert.Equal(confetti ? 0 : 60, Flakes(win));
    }

    private static int Flakes(GameObject win) =>
        win.GetComponentsInChildren<ConfettiBurst>().Sum(b => b.gameObject.GetComponentsInChildren<MeshRenderer>().Count(r => r.gameObject.activeInHierarchy));

    [Fact]
    public void The_riding_camera_takes_the_field_of_view_setting_at_once()
    {
        var s = SceneRig.TestRide(1);
        var cam = s.Bike.playercam.GetComponent<Camera>()!;
        Assert.Equal(GameSettings.DefaultFieldOfView, cam.fieldOfView);
        foreach (int fov in new[] { 60, 100, 85 })
        {
            Settings(s).FieldOfView = fov;
            s.Host.Step();
            Assert.Equal(fov, cam.fieldOfView);
        }
        // The crash camera keeps its own view.
        Assert.Equal(55f, s.Bike.diecam.GetComponent<Camera>()!.fieldOfView);
    }
}
