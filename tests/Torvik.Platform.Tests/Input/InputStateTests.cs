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
        var world = new GameWorld();
        var input = world.Input;
        input.sensitivity = sensitivity;
        input.gravity = gravity;

        input.SetDigital(InputState.Horizontal, InputSources.Keyboard, 1f);
        float expected = 0f;
        for (int i = 0; i < 40; i++)
        {
            world.RunFrame(dt);
            expected = MathF.Min(1f, expected + sensitivity * dt);
            Assert.Equal(expected, input.GetAxis(InputState.Horizontal), 4);
        }
        Assert.Equal(1f, input.GetAxisRaw(InputState.Horizontal));

        input.SetDigital(InputState.Horizontal, InputSources.Keyboard, 0f);
        world.RunFrame(dt);
        Assert.Equal(1f - gravity * dt, input.GetAxis(InputState.Horizontal), 4);
        for (int i = 0; i < 60; i++) world.RunFrame(dt);
        Assert.Equal(0f, input.GetAxis(InputState.Horizontal));

        input.SetDigital(InputState.Horizontal, InputSources.Keyboard, 1f);
        world.RunFrame(dt);
        world.RunFrame(dt);
        input.SetDigital(InputState.Horizontal, InputSources.Keyboard, -1f);
        world.RunFrame(dt);
        Assert.Equal(-sensitivity * dt, input.GetAxis(InputState.Horizontal), 4);
    }
}
