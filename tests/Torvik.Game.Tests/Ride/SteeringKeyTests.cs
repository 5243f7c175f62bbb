/*
 * Drives bike 1 in a headless world with held keys and measures how far its heading turns or what
 * its steerInput becomes. A test builds a KeyRig, brings the bike to speed with SpeedUpTo, then
 * presses a steering key and calls Ride, which steps the frames while holding the speed. Hands is
 * the state they share: tests and the rig's own pedalling change it, and the BeforeFrame hook
 * feeds it through the mapper, so a press does nothing until a frame runs. Turns are differences
 * between two Heading readings, so the first must be taken before the key goes down.
 */
using Torvik.Game.Options;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Game.Tests.Grounds;
using Torvik.Platform.Hosting;
using Torvik.Platform.Input;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Ride;

/// <summary>
/// Steering keys as a person presses them, on bike 1 on the proving ground's straight: the keys go
/// through the player's bindings and the input mapper as the keyboard's do, and in tilt mode they
/// lean the simulated tilt as on the desktop.
/// </summary>
public class SteeringKeyTests
{
    private sealed class KeyRig
    {
        public readonly HeadlessHost Host;
        public readonly KeyHands Hands = new();
        public readonly TorvikController Bike;

        public KeyRig(int tilt, GameSettings? settings = null)
        {
            Host = new HeadlessHost(new HostOptions
            {
                StartScene = TestRideScene.Name,
                Setup = w =>
                {
                    // The prefs and any given settings are stored before Configure runs; with null
                    // settings nothing is put in Services here.
                    w.Prefs.SetInt(SaveKeys.Selected, 1);
                    w.Prefs.SetInt(SaveKeys.Tilt, tilt);
                    if (settings != null) w.Services.Set(settings);
                    GameSetup.Configure(w);
                    TestGrounds.Register(w);
                    w.Input.simulateTilt = true;
                },
            });
            var mapper = new ControlMapper(Host.Input);
            var keys = new InputBindings().Keys;
            // Feeding before each frame lets a key pressed between two steps count in the very
            // next one.
            Host.BeforeFrame = (_, _) => mapper.Feed(Hands, keys, InputSources.Keyboard);
            // The bike is looked up only after these frames have run, because the start scene has
            // to be loaded first.
            Host.RunFrames(2);
            Bike = Host.FindFirst<TorvikController>()!;
        }

        /// <summary>
        /// Degrees from +z toward +x: forward (1, 0, 0) gives 90. The value wraps at ±180, so plain
        /// subtraction of two readings holds only for turns that don't cross that line.
        /// </summary>
        public float Heading
        {
            get
            {
                var f = Bike.transform.forward;
                return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            }
        }

        /// <summary>Frames with the pedal worked to keep about <paramref name="speed"/>.</summary>
        public void Ride(float speed, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // At 15 km/h the pedal goes down below 14.7 and comes up from there on. Nothing
                // brakes, and W keeps its last state when the loop ends.
                if (Bike.Speed < speed - 0.3f) Hands.Press("W"); else Hands.Release("W");
                Host.Step();
            }
        }

        public void SpeedUpTo(float speed)
        {
            Hands.Press("W");
            // 1200 frames, twenty seconds at 60 a second, bound the wait so a bike that can't
            // pedal fails here and not in a later check.
            Assert.True(Host.RunUntil(() => Bike.Speed >= speed, 20 * 60), $"bike 1 never reached {speed} km/h");
            Hands.Release("W");
        }
    }

    [Theory]
    [InlineData(0, "D")]
    [InlineData(0, "Left")]
    [InlineData(1, "D")]
    [InlineData(1, "A")]
    public void A_steering_key_held_for_a_second_at_15_kmh_turns_the_bike_well_under_60_degrees(int tilt, string key)
    {
        var rig = new KeyRig(tilt);
        rig.SpeedUpTo(15f);
        float before = rig.Heading;
        rig.Hands.Press(key);
        rig.Ride(15f, 60);
        rig.Hands.Release(key);
        rig.Ride(15f, 30); // the wheel comes back to straight
        // The absolute value lets left and right keys share one range.
        float turned = MathF.Abs(rig.Heading - before);

        Assert.InRange(turned, 20f, 60f);
        Assert.InRange(rig.Bike.Speed, 13f, 17f);
        Assert.Equal(0f, rig.Bike.steerInput, 3);
    }

    [Fact]
    public void The_mouse_on_the_on_screen_arrow_steers_as_the_key_does()
    {
        float Turn(bool mouse)
        {
            var rig = new KeyRig(0);
            rig.SpeedUpTo(15f);
            float before = rig.Heading;
            var ui = UISystem.Of(rig.Host.World);
            var arrow = rig.Host.Find("SteerRight")!.GetComponent<UIRect>()!;
            // The layout size must match the one given to SetPointer, or the arrow's centre and
            // the pointer would be in different screen coordinates.
            ui.Layout(1280, 720);
            if (mouse) ui.SetPointer(arrow.rect.center, true, 1280, 720); else rig.Hands.Press("D");
            rig.Ride(15f, 60);
            if (mouse) ui.SetPointer(arrow.rect.center, false, 1280, 720); else rig.Hands.Release("D");
            rig.Ride(15f, 30);
            return rig.Heading - before;
        }

        float key = Turn(false), mouse = Turn(true);
        Assert.InRange(mouse, 20f, 60f);
        Assert.Equal(key, mouse, 0.5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_tap_makes_a_small_correction(int tilt)
    {
        var rig = new KeyRig(tilt);
        rig.SpeedUpTo(15f);
        float before = rig.Heading;
        rig.Hands.Press("D");
        rig.Ride(15f, 5); // 83 ms
        rig.Hands.Release("D");
        rig.Ride(15f, 30);

        // The sign is kept here: D must turn the heading up, so a tap that steered left would
        // fail.
        Assert.InRange(rig.Heading - before, 0.2f, 3f);
    }

    [Fact]
    public void At_walking_pace_a_held_key_gives_the_whole_lock()
    {
        var rig = new KeyRig(0);
        rig.SpeedUpTo(3f);
        rig.Hands.Press("D");
        rig.Ride(3f, 40);
        Assert.Equal(1f, rig.Bike.steerInput, 2);
    }

    [Fact]
    public void The_steering_sensitivity_scales_the_turn_a_held_key_asks_for()
    {
        // The turn is measured with the key still down, so no return to straight is mixed in.
        float Turn(double sensitivity)
        {
            var rig = new KeyRig(0, new GameSettings { SteeringSensitivity = sensitivity });
            rig.SpeedUpTo(15f);
            float before = rig.Heading;
            rig.Hands.Press("D");
            rig.Ride(15f, 60);
            return rig.Heading - before;
        }

        float normal = Turn(1.0), sharp = Turn(1.5);
        // Sensitivity 1.5 should give about 1.5 times the turn, with a tenth either way: 1.35 to
        // 1.65.
        Assert.InRange(sharp / normal, 1.35f, 1.65f);
    }
}
