/*
 * Checks the one-hand preset through the options window and not by calling the binding code.
 * Pressed opens a rig, goes to the controls page and submits the preset's button, and the tests
 * start from the rig it returns. They compare the bindings in memory, those read back from the
 * file and the input that a held key gives, which OptionsTests.Drive measures.
 */
using Torvik.Game.Options;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Options;

/// <summary>
/// The controls page's one-hand keys: riding, pausing and restarting all within the left hand's
/// reach around WASD, every action keeping a key, no key doing two things, the gamepad untouched.
/// </summary>
public class OneHandKeysTests
{
    /// <summary>
    /// Order counts: the lists are compared as sequences, main key first. An action in
    /// InputBindings.Actions with no entry here would make the lookup throw.
    /// </summary>
    private static readonly Dictionary<string, string[]> Expected = new()
    {
        [InputBindings.SteerLeft] = ["A"],
        [InputBindings.SteerRight] = ["D"],
        [InputBindings.Pedal] = ["W", "Space"],
        [InputBindings.Brake] = ["S", "LeftShift"],
        [InputBindings.Pause] = ["Escape", "Tab"],
        [InputBindings.Restart] = ["R"],
    };

    /// <summary>
    /// The caller owns the rig and must dispose it, which also deletes its save folder.
    /// </summary>
    private static OptionsRig Pressed()
    {
        var rig = new OptionsRig();
        rig.OpenOptions();
        Assert.True(rig.Button("Controls Tab").Submit());
        rig.Host.Step();
        Assert.True(rig.Button("One Hand Keys Button").Submit());
        rig.Host.Step();
        return rig;
    }

    [Fact]
    public void The_button_binds_the_one_hand_keys_saves_them_and_leaves_no_action_without_a_key()
    {
        using var rig = Pressed();
        var saved = rig.Reload().Settings.Bindings;
        foreach (var action in InputBindings.Actions)
        {
            Assert.Equal(Expected[action], rig.Options.NamesOf(action, BindingDevice.Keyboard));
            Assert.Equal(Expected[action], saved.Keys[action]);
            Assert.Equal(InputBindings.DefaultGamepad(action), saved.Gamepad[action]);
        }
        // Nine names are expected over the actions, from A to R, and ignoring case makes "w" and
        // "W" count as one key held twice.
        var all = InputBindings.Actions.SelectMany(a => saved.Keys[a]).ToList();
        Assert.Equal(all.Count, all.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.StartsWith("ONE-HAND KEYS", rig.Panel.notice!.message);
    }

    /// <summary>
    /// The last column is the mapped key raised, not the key held: Space is a pedal key, so holding
    /// it raises "W" and gives vertical 1.
    /// </summary>
    [Theory]
    [InlineData("Space", 0f, 1f, "W")]
    [InlineData("W", 0f, 1f, "W")]
    [InlineData("LeftShift", 0f, -1f, null)]
    [InlineData("A", -1f, 0f, null)]
    [InlineData("Tab", 0f, 0f, "Pause")]
    [InlineData("R", 0f, 0f, "Restart")]
    [InlineData("Up", 0f, 0f, null)]   // the arrows are free for the other hand's menus, not riding
    [InlineData("P", 0f, 0f, null)]
    public void The_one_hand_keys_ride(string key, float horizontal, float vertical, string? raised)
    {
        using var rig = Pressed();
        var (h, v, keys) = OptionsTests.Drive(rig, key);
        Assert.Equal((horizontal, vertical), (h, v));
        Assert.Equal(raised == null ? [] : new[] { raised }, keys);
    }

    [Fact]
    public void Reset_brings_the_default_keys_back_after_the_one_hand_keys()
    {
        // The rig comes back with the controls page showing, so the reset button can be pressed
        // straight away.
        using var rig = Pressed();
        Assert.True(rig.Button("Reset Bindings Button").Submit());
        foreach (var action in InputBindings.Actions)
            Assert.Equal(InputBindings.DefaultKeys(action), rig.Options.NamesOf(action, BindingDevice.Keyboard));
    }
}
