/*
 * Checks that pointers held on on-screen buttons and a stick reach the world's input as axes and
 * keys. Build puts three hold buttons and a stick into one overlay and lays it out at 1280×720.
 * The tests set pointers with Down, Up or SetPointer, call host.Step() to carry them into the
 * input state, and then read axes and keys. That step is needed after each change, since key-down
 * and key-up hold for a single frame.
 */
using System.Numerics;
using Torvik.Platform.Input;
using Torvik.Platform.UI;

namespace Torvik.Platform.Tests.UI;

// Inside Torvik.Platform.* the bare name UI means the namespace; this points it at the builders.
using UI = Torvik.Platform.UI.UI;

public class OnScreenControlTests
{
    private sealed class Pad
    {
        public OnScreenButton Left = null!, Right = null!, Pedal = null!;
        public OnScreenStick Stick = null!;
        public GameObject Overlay = null!;
    }

    private static (Torvik.Platform.Hosting.HeadlessHost, Pad) Build()
    {
        var p = new Pad();
        var host = UiFixture.Host(world =>
        {
            var c = UI.CreateCanvas(world, "controls");
            // All controls hang below this group, so switching it off hides them together.
            p.Overlay = UI.Group(c.gameObject, "overlay", Place.Fill);
            // Left covers x 20 to 140 and Right x 150 to 270, so one pointer cannot hold both at
            // once.
            p.Left = UI.HoldButton(p.Overlay, "left", Place.At(Anchor.BottomLeft, 20, 20, 120, 120), IconKind.ArrowLeft, InputState.Horizontal, -1f);
            p.Right = UI.HoldButton(p.Overlay, "right", Place.At(Anchor.BottomLeft, 150, 20, 120, 120), IconKind.ArrowRight, InputState.Horizontal, 1f);
            p.Pedal = UI.HoldButton(p.Overlay, "pedal", Place.At(Anchor.BottomRight, 20, 20, 140, 140), IconKind.Bike, InputState.Vertical, 1f, "W");
            p.Stick = UI.Stick(p.Overlay, "stick", Place.At(Anchor.Center, 0, 0, 200, 200), range: 100);
        });
        host.Ui().Layout(1280, 720);
        return (host, p);
    }

    /// <summary>
    /// The raw axis jumps to its value in one step, while GetAxis needs some frames to get there.
    /// GetKeyDown is true only in the frame of the press and GetKeyUp in that of the release;
    /// GetKey holds in between.
    /// </summary>
    [Theory]
    [InlineData("left", "Horizontal", -1f, null)]
    [InlineData("right", "Horizontal", 1f, null)]
    [InlineData("pedal", "Vertical", 1f, "W")]
    public void Holding_an_on_screen_button_feeds_its_axis_and_key(string which, string axis, float value, string? key)
    {
        var (host, p) = Build();
        var button = which switch { "left" => p.Left, "right" => p.Right, _ => p.Pedal };
        var ui = host.Ui();
        var input = host.World.Input;

        ui.Down(button.Center());
        host.Step();
        Assert.True(button.isHeld);
        Assert.Equal(value, input.GetAxisRaw(axis));
        if (key != null) Assert.True(input.GetKeyDown(key));

        host.RunFrames(30);                              // smoothed like a keyboard axis: all the way after a while
        Assert.Equal(value, input.GetAxis(axis));
        if (key != null) Assert.True(input.GetKey(key) && !input.GetKeyDown(key));

        ui.Up(button.Center());
        host.Step();
        Assert.Equal(0f, input.GetAxisRaw(axis));
        if (key != null) Assert.True(input.GetKeyUp(key) && !input.GetKey(key));
    }

    [Fact]
    public void Two_touches_sum_and_a_finger_sliding_across_moves_the_press()
    {
        var (host, p) = Build();
        var ui = host.Ui();
        var input = host.World.Input;
        // The first argument tells the touches apart, so both buttons are held at once and -1 and
        // 1 add up to 0.
        ui.SetPointer(0, p.Left.Center(), true, 1280, 720);
        ui.SetPointer(1, p.Right.Center(), true, 1280, 720);
        host.Step();
        Assert.Equal(0f, input.GetAxisRaw(InputState.Horizontal));

        ui.SetPointer(1, p.Right.Center(), false, 1280, 720);
        host.Step();
        Assert.Equal(-1f, input.GetAxisRaw(InputState.Horizontal));

        // Touch 0 never lifts; it only moves. Left lets go and Right takes over without a new
        // press, whereas an ordinary button needs press and release on the same one.
        ui.SetPointer(0, p.Right.Center(), true, 1280, 720);   // slid from left to right
        host.Step();
        Assert.False(p.Left.isHeld);
        Assert.Equal(1f, input.GetAxisRaw(InputState.Horizontal));
    }

    [Fact]
    public void Hiding_a_held_button_lets_go_of_its_key()
    {
        var (host, p) = Build();
        var ui = host.Ui();
        var input = host.World.Input;
        ui.Down(p.Pedal.Center());
        host.Step();
        // No Up is sent, so hiding alone must release the key. Otherwise W would stay down with no
        // button left to let go of it.
        p.Overlay.SetActive(false);
        host.Step();
        Assert.False(p.Pedal.isHeld);
        Assert.True(input.GetKeyUp("W"));
        Assert.Equal(0f, input.GetAxisRaw(InputState.Vertical));
    }

    /// <summary>
    /// The drag is divided by the range of 100 and capped at 1: 50 gives 0.5 and -300 gives -1. A
    /// drag of 5 would be 0.05, which the dead zone turns into 0. The vertical sign flips, because
    /// y grows down the screen.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(0f, -100f, 0f, 1f)]     // up the screen is up the axis
    [InlineData(-300f, 0f, -1f, 0f)]    // past the edge: full deflection
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(5f, 0f, 0f, 0f)]        // inside the dead zone
    public void Dragging_the_stick_feeds_analog_axes(float dx, float dy, float h, float v)
    {
        var (host, p) = Build();
        var ui = host.Ui();
        var input = host.World.Input;
        var c = p.Stick.Center();
        // The first Down takes hold of the stick at its centre; the second, with the pointer still
        // held, is the drag.
        ui.Down(c);
        ui.Down(c + new Vector2(dx, dy));
        host.Step();
        Assert.Equal(h, input.GetAxisRaw(InputState.Horizontal), 3);
        Assert.Equal(v, input.GetAxisRaw(InputState.Vertical), 3);

        ui.Up(c + new Vector2(dx, dy));
        host.Step();
        // Letting go brings the stick back to the centre within one step, wherever the pointer was
        // released.
        Assert.Equal(0f, input.GetAxisRaw(InputState.Horizontal));
        Assert.Equal(Vector2.Zero, p.Stick.value);
    }
}
