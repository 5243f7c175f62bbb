/*
 * Drives the real options panel in an OptionsRig, then looks at the outcome in up to three places:
 * the live PlayerOptions, a fresh SettingsStore reading the same folder, and the calls recorded by
 * the fake window. Rebinding takes several frames: a slot button starts a capture, a frame passes,
 * the fake press source is given a name, and the next frame consumes it. Drive then feeds a held
 * key through the current bindings to show what it does to the game's input. A new rig and folder
 * for each case keep the cases independent.
 */
using Torvik.Game.Options;
using Torvik.Game.Ports;
using Torvik.Platform.Input;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Options;

/// <summary>The options window changes, saves and applies the settings; rebinding and its reset.</summary>
public class OptionsTests
{
    /// <summary>
    /// Rows are not a sequence; each starts from the defaults and presses its control once. From
    /// 1280x720, Window Size Up gives 1366x768 and Down gives 1024x576. The last column is the one
    /// window call expected, or null when the setting must not touch the window.
    /// </summary>
    [Theory]
    [InlineData("Sound Tab", "Master Volume Down", "MasterVolume", "0.9", null)]
    [InlineData("Sound Tab", "Effects Volume Down", "EffectsVolume", "0.9", null)]
    [InlineData("Sound Tab", "Ambience Volume Down", "AmbienceVolume", "0.9", null)]
    [InlineData("Sound Tab", "Music Volume Down", "MusicVolume", "0.9", null)]
    [InlineData("Game Tab", "Fullscreen Toggle", "Fullscreen", "True", "fullscreen True")]
    [InlineData("Game Tab", "Window Size Up", "WindowWidth", "1366", "size 1366x768")]
    [InlineData("Game Tab", "Window Size Down", "WindowHeight", "576", "size 1024x576")]
    [InlineData("Game Tab", "Vsync Toggle", "Vsync", "False", "vsync False")]
    [InlineData("Game Tab", "Camera Distance Up", "CameraDistance", "1.1", null)]
    [InlineData("Game Tab", "Tilt Sensitivity Down", "TiltSensitivity", "0.75", null)]
    [InlineData("Game Tab", "Steering Sensitivity Up", "SteeringSensitivity", "1.1", null)]
    [InlineData("Game Tab", "Ghosts Toggle", "Ghosts", "False", null)]
    [InlineData("Game Tab", "Graphics Down", "Graphics", "High", null)]
    [InlineData("Access Tab", "Colour Safe Toggle", "ColourSafe", "True", null)]
    [InlineData("Access Tab", "Camera Shake Toggle", "CameraShake", "False", null)]
    [InlineData("Access Tab", "Camera Roll Toggle", "CameraRoll", "False", null)]
    [InlineData("Access Tab", "Confetti Toggle", "Confetti", "False", null)]
    [InlineData("Access Tab", "Field Of View Up", "FieldOfView", "65", null)]
    [InlineData("Access Tab", "Field Of View Down", "FieldOfView", "60", null)]
    public void Each_control_changes_its_setting_saves_it_and_applies_it(string tab, string control, string setting, string value, string? windowCall)
    {
        using var rig = new OptionsRig();
        rig.OpenOptions();
        Assert.True(rig.Button(tab).Submit());
        Assert.True(rig.Button(control).Submit());

        // An engine setting is a property of GameSettings; a game's one, an extension of it in PlayerSettings.
        string Read(GameSettings s) => Convert.ToString(
            typeof(GameSettings).GetProperty(setting)?.GetValue(s) ?? typeof(PlayerSettings).GetMethod("get_" + setting, [typeof(GameSettings)])!.Invoke(null, [s]),
            System.Globalization.CultureInfo.InvariantCulture)!;
        // The value is compared as invariant text, so a double reads "0.9" under any system
        // language and a bool reads "True" or "False".
        Assert.Equal(value, Read(rig.Options.Current));
        var (saved, log) = rig.Reload();
        Assert.Equal(value, Read(saved));
        Assert.Empty(log);
        // The whole list is compared, so a window call made while opening the panel or changing
        // tabs would fail the row too.
        Assert.Equal(windowCall == null ? [] : new[] { windowCall }, rig.Window.calls);
    }

    /// <summary>
    /// Each action used here must have two default keys, because the test reads defaults[1]. For
    /// the pedal the defaults are Up and W: binding J to the main slot leaves J and W, so J and W
    /// drive and Up does nothing.
    /// </summary>
    [Theory]
    [InlineData(InputBindings.Pedal, "J", 0f, 1f, "W")]
    [InlineData(InputBindings.SteerLeft, "K", -1f, 0f, null)]
    [InlineData(InputBindings.Pause, "O", 0f, 0f, "Pause")]
    public void A_rebound_main_key_drives_the_same_operation_the_old_one_no_longer_and_the_second_one_still(string action, string key,
        float horizontal, float vertical, string? raisedKey)
    {
        using var rig = new OptionsRig();
        rig.OpenOptions();
        Assert.True(rig.Button("Controls Tab").Submit());
        Assert.True(rig.Button($"Bind {action} Keyboard").Submit());
        rig.Host.Step();
        // The key is supplied only after the capture has had a frame of its own, and the fake
        // hands it out once, so the next frame must both take it and end the capture.
        rig.Presses.key = key;
        rig.Host.Step();
        Assert.Null(rig.Panel.capture);
        var defaults = InputBindings.DefaultKeys(action);
        Assert.Equal([key, defaults[1]], rig.Options.NamesOf(action, BindingDevice.Keyboard));
        Assert.Equal([key, defaults[1]], rig.Reload().Settings.Bindings.Keys[action]);

        foreach (var (hold, drives) in new[] { (key, true), (defaults[0], false), (defaults[1], true) })
        {
            var (h, v, raised) = Drive(rig, hold);
            Assert.Equal(drives ? (horizontal, vertical) : (0f, 0f), (h, v));
            // Steering raises none of the watched keys, so its row checks the axes alone.
            if (raisedKey != null) Assert.Equal(drives, raised.Contains(raisedKey));
        }
    }

    /// <summary>One frame of the keyboard holding a key, through the bindings in use; the axes and mapped keys it gave.</summary>
    internal static (float H, float V, List<string> Keys) Drive(OptionsRig rig, string key)
    {
        // Bypasses the host's own key presses: a fake keyboard is fed to a mapper that writes into
        // the world's input, using the bindings as they are at the time of the call. That lets a
        // test hold a key by name and see which action it reaches.
        var keys = new OptionsRig.FakeKeys();
        keys.held.Add(key);
        var mapper = new ControlMapper(rig.World.Input);
        mapper.Feed(keys, rig.Options.Current.Bindings.Keys, InputSources.Keyboard);
        rig.Host.Step();
        var input = rig.World.Input;
        // These are the names that the actions raise, not the keys held: with the pedal on J,
        // holding J still shows up as "W".
        var raised = new[] { "W", "Pause", "Restart" }.Where(input.GetKey).ToList();
        // Read before the release below, which would put the axes back to rest.
        var result = (input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical"), raised);
        // Feeding the emptied keyboard and running one more frame lets the key go. Without it, a
        // later call on the same rig could still see this key's effect.
        keys.held.Clear();
        mapper.Feed(keys, rig.Options.Current.Bindings.Keys, InputSources.Keyboard);
        rig.Host.Step();
        return result;
    }

    [Fact]
    public void A_gamepad_control_is_rebound_the_same_way()
    {
        using var rig = new OptionsRig();
        rig.OpenOptions();
        // Shows the controls page directly, the same page that the Controls Tab button opens.
        rig.Panel.ShowPage(1);
        Assert.True(rig.Button($"Bind {InputBindings.Brake} Gamepad").Submit());
        rig.Host.Step();
        rig.Presses.button = "X";
        rig.Host.Step();
        // Only the main control is replaced: X goes in front and the second one, B, stays. The
        // keyboard check after it shows that the two devices' bindings are kept apart.
        Assert.Equal(["X", "B"], rig.Reload().Settings.Bindings.Gamepad[InputBindings.Brake]);
        Assert.Equal(InputBindings.DefaultKeys(InputBindings.Brake), rig.Options.NamesOf(InputBindings.Brake, BindingDevice.Keyboard));
    }

    private sealed class FakePad : IGamepadInfo
    {
        /// <summary>
        /// Changed in mid-test to plug and pull the gamepad; null stands for none connected.
        /// </summary>
        public string? name;
        public string? ConnectedGamepad => name;
    }

    [Fact]
    public void The_controls_page_names_the_connected_gamepad_and_follows_it_being_plugged_and_pulled()
    {
        using var rig = new OptionsRig();
        var pad = new FakePad { name = "Test Pad" };
        // Registered before the options open, so the heading is already right when the page first
        // shows. The later changes need only one frame each, with no reopening.
        rig.World.Services.Set<IGamepadInfo>(pad);
        rig.OpenOptions();
        Assert.True(rig.Button("Controls Tab").Submit());
        var heading = rig.World.Find("Gamepad Heading")!.GetComponent<Text>()!;
        Assert.Equal("GAMEPAD  ·  TEST PAD", heading.text);

        pad.name = null;
        rig.Host.Step();
        Assert.Equal("GAMEPAD  ·  NONE CONNECTED", heading.text);

        pad.name = "Sony Interactive Entertainment Wireless Controller";
        rig.Host.Step();
        // The name is upper-cased and cut to 30 characters, the ellipsis included: 29 letters and
        // spaces, then "…".
        Assert.Equal("GAMEPAD  ·  SONY INTERACTIVE ENTERTAINMEN…", heading.text);
    }

    [Fact]
    public void Reset_to_defaults_restores_every_binding_and_saves_them()
    {
        using var rig = new OptionsRig();
        rig.OpenOptions();
        // Two bindings on different devices are changed and saved first, so the file holds
        // something other than the defaults and the reset has to overwrite it.
        rig.Options.Bind(InputBindings.Pedal, BindingDevice.Keyboard, "J");
        rig.Options.Bind(InputBindings.Restart, BindingDevice.Gamepad, "X");
        rig.Options.Save();
        Assert.True(rig.Button("Controls Tab").Submit());
        Assert.True(rig.Button("Reset Bindings Button").Submit());

        foreach (var b in new[] { rig.Options.Current.Bindings, rig.Reload().Settings.Bindings })
            foreach (var action in InputBindings.Actions)
            {
                Assert.Equal(InputBindings.DefaultKeys(action), b.Keys[action]);
                Assert.Equal(InputBindings.DefaultGamepad(action), b.Gamepad[action]);
            }
    }

    [Fact]
    public void Escape_cancels_a_rebinding_and_leaves_the_options_open()
    {
        using var rig = new OptionsRig();
        rig.OpenOptions();
        rig.Panel.ShowPage(1);
        Assert.True(rig.Button($"Bind {InputBindings.Pedal} Keyboard").Submit());
        rig.Host.Step();
        // Escape arrives by two routes in the same frame, as the captured key and as a held key in
        // the host. The capture must use it up: the binding stays as it was and the panel stays
        // open.
        rig.Presses.key = "Escape";
        rig.Host.Press("Escape");   // the menu's own keys see it too, and must leave it alone
        rig.Host.Step();
        rig.Host.Release("Escape");
        rig.Host.Step();
        Assert.Null(rig.Panel.capture);
        Assert.True(rig.Panel.isOpen);
        Assert.Equal(InputBindings.DefaultKeys(InputBindings.Pedal), rig.Options.NamesOf(InputBindings.Pedal, BindingDevice.Keyboard));

        rig.Tap("Escape");   // now it closes the window, and only the window
        Assert.False(rig.Panel.isOpen);
        // The settings panel underneath is still open, so one tap of Escape closed one layer and
        // not both.
        Assert.True(rig.Menu.anim.GetBool("Settings"));
    }

    /// <summary>
    /// The rows fail at different depths: text that does not parse, valid JSON whose root is not an
    /// object, and an object whose fields have the wrong types.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"windowWidth\": \"wide\", \"vsync\": 7, \"fullscreen\": \"yes\" }")]
    public void A_bad_settings_file_gives_the_defaults_with_a_log_line_and_the_next_save_mends_it(string file)
    {
        using var rig = new OptionsRig(file);
        rig.OpenOptions();
        Assert.Contains(rig.World.Log.Texts(LogLevel.Warning), l => l.Contains(SettingsStore.FileName));

        // Applied by hand to bring out the window values in use. The list is exact and ordered:
        // size, vsync, fullscreen.
        rig.Options.ApplyWindow();
        Assert.Equal(["size 1280x720", "vsync True", "fullscreen False"], rig.Window.calls);
        Assert.True(rig.Button("Sound Tab").Submit());
        Assert.True(rig.Button("Master Volume Down").Submit());
        var (saved, log) = rig.Reload();
        // The reload logs nothing, which shows that saving one changed volume rewrote the whole
        // file in a readable form.
        Assert.Empty(log);
        Assert.Equal(0.9, saved.MasterVolume);
        Assert.Equal((1280, 720, true), (saved.WindowWidth, saved.WindowHeight, saved.Vsync));
    }
}
