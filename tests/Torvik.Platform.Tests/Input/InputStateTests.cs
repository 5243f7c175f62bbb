using Torvik.Platform.Input;

namespace Torvik.Platform.Tests.Input;

public class InputStateTests
{
    // Per frame: what happens before it ("D" press, "U" release, in order) and what the game
    // reads in it ("v" went down, "^" went up, "+" held).
    [Theory]
    [InlineData(new[] { "D", "", "U", "" }, new[] { "v+", "+", "^", "" })]
    [InlineData(new[] { "DU", "" }, new[] { "v^", "" })]
    [InlineData(new[] { "D", "UD", "U" }, new[] { "v+", "v^+", "^" })]
    [InlineData(new[] { "U", "D", "D" }, new[] { "", "v+", "+" })]
    public void Key_presses_give_went_down_and_went_up_in_the_right_frames(string[] events, string[] expected)
    {
        var world = new GameWorld();
        var input = world.Input;
        for (int f = 0; f < events.Length; f++)
        {
            foreach (char e in events[f])
            {
                if (e == 'D') input.Press("Space", InputSources.Keyboard);
                else input.Release("Space", InputSources.Keyboard);
            }
            world.RunFrame(1f / 60f);
            string seen = (input.GetKeyDown("Space") ? "v" : "") + (input.GetKeyUp("Space") ? "^" : "") + (input.GetKey("Space") ? "+" : "");
            Assert.Equal(expected[f], seen);
        }
    }

    [Theory]
    [InlineData(3f, 3f, 0.05f)]
    [InlineData(2f, 5f, 1f / 60f)]
    public void A_held_digital_axis_ramps_at_sensitivity_returns_at_gravity_and_snaps_through_zero_on_reversal(float sensitivity, float gravity, float dt)
    {
        // The throttle axis; the steering axis has a response of its own (below).
        const string Axis = InputState.Vertical;
        var world = new GameWorld();
        var input = world.Input;
        input.sensitivity = sensitivity;
        input.gravity = gravity;

        input.SetDigital(Axis, InputSources.Keyboard, 1f);
        float expected = 0f;
        for (int i = 0; i < 40; i++)
        {
            world.RunFrame(dt);
            expected = MathF.Min(1f, expected + sensitivity * dt);
            Assert.Equal(expected, input.GetAxis(Axis), 4);
        }
        Assert.Equal(1f, input.GetAxisRaw(Axis));

        input.SetDigital(Axis, InputSources.Keyboard, 0f);
        world.RunFrame(dt);
        Assert.Equal(1f - gravity * dt, input.GetAxis(Axis), 4);
        for (int i = 0; i < 60; i++) world.RunFrame(dt);
        Assert.Equal(0f, input.GetAxis(Axis));

        input.SetDigital(Axis, InputSources.Keyboard, 1f);
        world.RunFrame(dt);
        world.RunFrame(dt);
        input.SetDigital(Axis, InputSources.Keyboard, -1f);
        world.RunFrame(dt);
        Assert.Equal(-sensitivity * dt, input.GetAxis(Axis), 4);
    }

    // Steering: held frames (+1 right, −1 left, 0 none) with the axis expected after each, at a
    // reach of 0.5, 0.3 s to reach it and 0.2 s back: rise 1/60 s × 0.5/0.3, fall 1/60 s × 0.5/0.2.
    [Theory]
    [InlineData(new[] { 1, 1, 1 }, new[] { 0.02778f, 0.05556f, 0.08333f })]
    [InlineData(new[] { 1, 1, 0, 0, 0 }, new[] { 0.02778f, 0.05556f, 0.01389f, 0f, 0f })]
    [InlineData(new[] { 1, 1, 1, -1, -1, -1 }, new[] { 0.02778f, 0.05556f, 0.08333f, 0.04167f, 0.00000f, -0.02778f })]
    public void A_held_steering_key_ramps_to_its_reach_lets_go_and_reverses_through_the_centre(int[] held, float[] expected)
    {
        var world = new GameWorld();
        var input = world.Input;
        input.steering.reach = 0.5f;
        input.steering.rampTime = 0.3f;
        input.steering.releaseTime = 0.2f;
        for (int f = 0; f < held.Length; f++)
        {
            input.SetDigital(InputState.Horizontal, InputSources.Keyboard, held[f]);
            world.RunFrame(1f / 60f);
            Assert.Equal(expected[f], input.GetAxis(InputState.Horizontal), 4);
        }
    }

    [Fact]
    public void A_held_steering_key_stays_at_its_reach_and_follows_it_down()
    {
        var world = new GameWorld();
        var input = world.Input;
        input.steering.reach = 0.6f;
        input.SetDigital(InputState.Horizontal, InputSources.Keyboard, -1f);
        for (int i = 0; i < 60; i++) world.RunFrame(1f / 60f);
        Assert.Equal(-0.6f, input.GetAxis(InputState.Horizontal), 5);

        // Faster riding asks for less: the axis comes down to the new reach, not past it.
        input.steering.reach = 0.3f;
        for (int i = 0; i < 60; i++) world.RunFrame(1f / 60f);
        Assert.Equal(-0.3f, input.GetAxis(InputState.Horizontal), 5);
    }

    [Fact]
    public void The_simulated_tilt_leans_with_the_steering_axis_unless_something_writes_the_accelerometer()
    {
        var world = new GameWorld();
        var input = world.Input;
        input.steering.reach = 0.8f;
        input.steering.tiltScale = 1.5f;
        input.SetDigital(InputState.Horizontal, InputSources.Keyboard, 1f);

        // Off: the accelerometer is left to whoever feeds it.
        world.RunFrame(1f / 60f);
        Assert.Equal(0f, input.acceleration.X);

        input.simulateTilt = true;
        for (int i = 0; i < 60; i++) world.RunFrame(1f / 60f);
        Assert.Equal(0.8f * 0.5f * 1.5f, input.acceleration.X, 5);
        Assert.Equal(1f, input.acceleration.Length(), 5);
        Assert.Equal(input.acceleration, input.frameAcceleration);

        // Written between frames (a replay, a script, the autopilot): that value holds its frame.
        input.acceleration = new System.Numerics.Vector3(-0.25f, -0.97f, 0f);
        world.RunFrame(1f / 60f);
        Assert.Equal(-0.25f, input.frameAcceleration.X);
        world.RunFrame(1f / 60f);
        Assert.Equal(0.6f, input.frameAcceleration.X, 5);
    }
}
