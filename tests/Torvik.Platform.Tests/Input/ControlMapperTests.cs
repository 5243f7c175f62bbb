/*
 * Checks how held controls of a keyboard or gamepad become the axes and named keys that a game
 * world reads. Each test sets up a fake device, passes it with a binding table and a source to the
 * mapper's Feed, runs one frame, and then reads the world's input. That order matters, because the
 * assertions look at the state as it stands after the frame. Devices stay apart by their source,
 * so several can be fed before the same frame.
 */
using Torvik.Platform.Input;
using Torvik.Platform.Services;

namespace Torvik.Platform.Tests.Input;

public class ControlMapperTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The mapper writes into this world's own input, so the pair belongs together.
    /// </summary>
    private static (GameWorld World, ControlMapper Mapper) Make()
    {
        var world = new GameWorld();
        return (world, new ControlMapper(world.Input));
    }

    [Theory]
    [InlineData("Left", -1f, 0f, "")]
    [InlineData("D", 1f, 0f, "")]
    [InlineData("Up", 0f, 1f, "W")]
    [InlineData("W", 0f, 1f, "W")]
    [InlineData("S", 0f, -1f, "")]
    [InlineData("Escape", 0f, 0f, "Pause Escape")]
    [InlineData("P", 0f, 0f, "Pause")]
    [InlineData("R", 0f, 0f, "Restart R")]
    [InlineData("Space", 0f, 0f, "Space")]
    public void Default_keyboard_bindings_drive_the_axes_and_keys(string held, float horizontal, float vertical, string keys)
    {
        var (world, mapper) = Make();
        var keyboard = new FakeDevice();
        keyboard.Hold(held);

        // Feed also returns the steering value, which must agree with the horizontal axis read
        // after the frame.
        float steer = mapper.Feed(keyboard, new InputBindings().Keys, InputSources.Keyboard);
        world.RunFrame(Dt);

        Assert.Equal(horizontal, steer);
        Assert.Equal(horizontal, world.Input.GetAxisRaw(InputState.Horizontal));
        Assert.Equal(vertical, world.Input.GetAxisRaw(InputState.Vertical));
        // Splitting compares whole names, so a row that lists Restart does not count as listing R.
        // Names a row leaves out are asserted to be up, which is how P is shown to give Pause
        // without Escape.
        foreach (var key in new[] { "W", "Pause", "Restart", "Escape", "R", "Space" })
            Assert.Equal(keys.Split(' ').Contains(key), world.Input.GetKey(key));
    }

    [Fact]
    public void Rebinding_moves_an_action_to_another_key()
    {
        var (world, mapper) = Make();
        var bindings = new InputBindings();
        // Replaces the whole list for the action, so the default controls for it stop working.
        bindings.Keys[InputBindings.Pedal] = ["Q"];
        var keyboard = new FakeDevice();

        keyboard.Hold("W");
        mapper.Feed(keyboard, bindings.Keys, InputSources.Keyboard);
        world.RunFrame(Dt);
        Assert.False(world.Input.GetKey("W"));
        Assert.Equal(0f, world.Input.GetAxisRaw(InputState.Vertical));

        keyboard.Let("W");
        keyboard.Hold("Q");
        mapper.Feed(keyboard, bindings.Keys, InputSources.Keyboard);
        world.RunFrame(Dt);
        // "W" here is the key the game reads for the pedal, not the one pressed: holding Q brings
        // it down.
        Assert.True(world.Input.GetKeyDown("W"));
        Assert.Equal(1f, world.Input.GetAxisRaw(InputState.Vertical));
    }

    [Fact]
    public void A_tap_between_polls_goes_down_and_up_in_one_frame()
    {
        var (world, mapper) = Make();
        var keyboard = new FakeDevice();
        var keys = new InputBindings().Keys;

        keyboard.Tap("W");
        keyboard.Tap("Space");
        mapper.Feed(keyboard, keys, InputSources.Keyboard);
        // Ends the poll that saw the taps, so the second Feed finds nothing pressed.
        keyboard.EndPoll();
        world.RunFrame(Dt);
        foreach (var key in new[] { "W", "Space" })
        {
            Assert.True(world.Input.GetKeyDown(key));
            Assert.True(world.Input.GetKeyUp(key));
            // Press and release fall in the same frame, so both edges show while the key does not
            // count as held.
            Assert.False(world.Input.GetKey(key));
        }

        mapper.Feed(keyboard, keys, InputSources.Keyboard);
        world.RunFrame(Dt);
        // The edges last one frame only.
        Assert.False(world.Input.GetKeyDown("W") || world.Input.GetKeyUp("W"));
    }

    [Theory]
    [InlineData("LeftStickLeft", 0.4f, -0.4f, 0f, false)]
    [InlineData("LeftStickRight", 1f, 1f, 0f, false)]
    [InlineData("RightTrigger", 0.5f, 0f, 0.5f, true)]
    [InlineData("RightTrigger", 0.2f, 0f, 0.2f, false)]
    [InlineData("LeftTrigger", 0.7f, 0f, -0.7f, false)]
    [InlineData("A", 1f, 0f, 1f, true)]
    public void Gamepad_sticks_and_triggers_pass_straight_to_the_axes(string control, float value, float horizontal, float vertical, bool pedalKey)
    {
        var (world, mapper) = Make();
        var pad = new FakeDevice("LeftStickLeft", "LeftStickRight", "LeftTrigger", "RightTrigger");
        pad.Hold(control, value);

        mapper.Feed(pad, new InputBindings().Gamepad, InputSources.Gamepad);
        world.RunFrame(Dt);

        // The full stick value is there after a single frame, so it is not eased in.
        Assert.Equal(horizontal, world.Input.GetAxis(InputState.Horizontal));
        Assert.Equal(vertical, world.Input.GetAxisRaw(InputState.Vertical));
        // The pedal key needs more than a light touch: a trigger at 0.2 moves the axis but leaves
        // W up, while 0.5 presses it. The left trigger drives the axis negative and does not press
        // W.
        Assert.Equal(pedalKey, world.Input.GetKey("W"));
    }

    // A dead zone of 0.15, a square response and a full push worth half the axis.
    [Theory]
    [InlineData("LeftStickRight", 0.1f, 0f)]
    [InlineData("LeftStickRight", 0.575f, 0.125f)]
    [InlineData("LeftStickLeft", 0.745f, -0.245f)]
    [InlineData("LeftStickRight", 1f, 0.5f)]
    public void A_steering_stick_goes_through_the_dead_zone_and_the_response_curve(string control, float travel, float horizontal)
    {
        var (world, mapper) = Make();
        // Travel beyond the dead zone is rescaled to 0..1, squared and halved: 0.575 gives 0.425 /
        // 0.85 = 0.5, then 0.25, then 0.125. To the left, 0.745 gives 0.7, 0.49 and 0.245, with
        // the sign put back at the end. A travel of 0.1 is inside the dead zone and gives 0.
        world.Input.steering.stickDeadZone = 0.15f;
        world.Input.steering.stickExponent = 2f;
        world.Input.steering.stickReach = 0.5f;
        var pad = new FakeDevice("LeftStickLeft", "LeftStickRight");
        pad.Hold(control, travel);

        mapper.Feed(pad, new InputBindings().Gamepad, InputSources.Gamepad);
        world.RunFrame(Dt);

        Assert.Equal(horizontal, world.Input.GetAxis(InputState.Horizontal), 4);
    }

    [Fact]
    public void Each_device_holds_keys_under_its_own_source()
    {
        var (world, mapper) = Make();
        var bindings = new InputBindings();
        var keyboard = new FakeDevice();
        var pad = new FakeDevice();
        // Keyboard W and pad A both stand for the pedal, so the game's W is held twice over.
        keyboard.Hold("W");
        pad.Hold("A");
        mapper.Feed(keyboard, bindings.Keys, InputSources.Keyboard);
        mapper.Feed(pad, bindings.Gamepad, InputSources.Gamepad);
        world.RunFrame(Dt);

        keyboard.Let("W");
        // The keyboard now reports the pedal as released, but that clears only its own hold; under
        // a shared source it could end the pad's hold too.
        mapper.Feed(keyboard, bindings.Keys, InputSources.Keyboard);
        mapper.Feed(pad, bindings.Gamepad, InputSources.Gamepad);
        world.RunFrame(Dt);
        Assert.True(world.Input.GetKey("W"));
        Assert.False(world.Input.GetKeyUp("W"));

        pad.Let("A");
        mapper.Feed(keyboard, bindings.Keys, InputSources.Keyboard);
        mapper.Feed(pad, bindings.Gamepad, InputSources.Gamepad);
        world.RunFrame(Dt);
        // The key goes up only once the last source holding it has let go.
        Assert.True(world.Input.GetKeyUp("W"));
    }
}
