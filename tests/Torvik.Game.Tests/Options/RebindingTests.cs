/*
 * Exercises the rules for a key that is already in use, on default bindings, on an old settings
 * file and over long random runs. Most cases go through the panel: OnControlsPage opens it, Rebind
 * presses a slot and supplies a key, and Keys and CellText read back the bindings and the labels.
 * The random test calls PlayerOptions directly and checks the rules after each step. Slot 0 is the
 * main key and slot 1 the second.
 */
using Torvik.Game.Options;
using Torvik.Game.Sounds;
using Torvik.Platform.Audio;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Options;

/// <summary>
/// Each action has a main and a second key; rebinding one never leaves any action without a key,
/// swaps or moves a key another action held and says so, and refuses to take an action's only key.
/// </summary>
public class RebindingTests
{
    /// <summary>
    /// Constants, because attribute arguments such as those of InlineData must be known at compile
    /// time.
    /// </summary>
    private const string Pedal = InputBindings.Pedal, SteerLeft = InputBindings.SteerLeft, SteerRight = InputBindings.SteerRight;
    private const string Pause = InputBindings.Pause, Restart = InputBindings.Restart;

    /// <summary>Presses one of the controls page's slots, then a key, as the player does.</summary>
    private static void Rebind(OptionsRig rig, string action, int slot, string key)
    {
        Assert.True(rig.Button($"Bind {action} Keyboard" + (slot == 0 ? "" : " Second")).Submit());
        rig.Host.Step();
        rig.Presses.key = key;
        rig.Host.Step();
        // The capture ends whatever became of the key, whether bound, swapped, refused or used to
        // clear the slot.
        Assert.Null(rig.Panel.capture);
    }

    private static OptionsRig OnControlsPage(Action<PlayerOptions>? before = null)
    {
        var rig = new OptionsRig();
        rig.OpenOptions();
        // Runs before the controls page is shown, so the page opens on bindings that the caller
        // has already changed.
        before?.Invoke(rig.Options);
        Assert.True(rig.Button("Controls Tab").Submit());
        rig.Host.Step();
        return rig;
    }

    private static string Keys(OptionsRig rig, string action) => string.Join(",", rig.Options.NamesOf(action, BindingDevice.Keyboard));

    private static string CellText(OptionsRig rig, string action, int slot) =>
        rig.Button($"Bind {action} Keyboard" + (slot == 0 ? "" : " Second")).GetComponentInChildren<Text>()!.text;

    /// <summary>
    /// A taken key is paid for with the key it replaces, put in the same slot of the other action.
    /// Pedal holds Up,W and steer left holds Left,A: giving A to the pedal's main slot makes them
    /// A,W and Left,Up. Restart's second slot is empty, so P simply moves and pause keeps Escape. A
    /// null message means that no other action was touched and no notice shows.
    /// </summary>
    [Theory]
    [InlineData(Pedal, 0, "J", "J,W", null, null, null)]
    [InlineData(Pedal, 1, "J", "Up,J", null, null, null)]
    [InlineData(Pedal, 0, "A", "A,W", SteerLeft, "Left,Up", "SWAPPED: A IS PEDAL NOW, STEER LEFT TAKES ↑")]
    [InlineData(SteerRight, 1, "S", "Right,S", "brake", "Down,D", "SWAPPED: S IS STEER RIGHT NOW, BRAKE TAKES D")]
    [InlineData(Pedal, 0, "W", "W,Up", null, null, "PEDAL'S TWO KEYS SWAPPED PLACES")]
    [InlineData(Restart, 1, "P", "R,P", Pause, "Escape", "P MOVED OVER FROM PAUSE, WHICH KEEPS ESC")]
    public void Binding_a_slot_keeps_the_other_key_and_says_what_it_did_to_another_action(string action, int slot, string key,
        string keys, string? other, string? otherKeys, string? message)
    {
        using var rig = OnControlsPage();
        Rebind(rig, action, slot, key);
        Assert.Equal(keys, Keys(rig, action));
        if (other != null) Assert.Equal(otherKeys, Keys(rig, other));
        Assert.Equal(message, rig.Panel.notice!.message);
        // Saved as shown.
        var saved = rig.Reload().Settings.Bindings.Keys;
        Assert.Equal(keys, string.Join(",", saved[action]));
        if (other != null) Assert.Equal(otherKeys, string.Join(",", saved[other]));
    }

    [Fact]
    public void Another_action_s_only_key_is_refused_with_the_no_sound_and_nothing_changes()
    {
        // Clearing D leaves steer right with Right alone. Restart's second slot is empty and has
        // nothing to give in exchange, so taking Right would leave steer right without a key; that
        // is why this is refused while moving P from pause is not.
        using var rig = OnControlsPage(o => o.ClearSecond(SteerRight, BindingDevice.Keyboard));
        Assert.Equal("Right", Keys(rig, SteerRight));
        Rebind(rig, Restart, 1, "Right");
        Assert.Equal("R", Keys(rig, Restart));
        Assert.Equal("Right", Keys(rig, SteerRight));
        Assert.Equal("→ IS STEER RIGHT'S ONLY KEY: GIVE STEER RIGHT ANOTHER ONE FIRST", rig.Panel.notice!.message);
        Assert.True(AudioMixer.Of(rig.World).IsPlaying(SoundSynth.Refused()));
    }

    [Fact]
    public void Both_slots_are_shown_and_Delete_clears_only_a_second_one()
    {
        using var rig = OnControlsPage();
        Assert.Equal(("↑", "W"), (CellText(rig, Pedal, 0), CellText(rig, Pedal, 1)));
        // "+" marks an empty second slot.
        Assert.Equal(("R", "+"), (CellText(rig, Restart, 0), CellText(rig, Restart, 1)));

        // Delete is taken as a command during a capture and is not bound as a key.
        Rebind(rig, Pedal, 1, "Delete");
        Assert.Equal("Up", Keys(rig, Pedal));
        Assert.Equal("PEDAL'S SECOND KEY CLEARED", rig.Panel.notice!.message);
        // Gives the page a frame to redraw its labels before they are read.
        rig.Host.Step();
        Assert.Equal(("↑", "+"), (CellText(rig, Pedal, 0), CellText(rig, Pedal, 1)));
        Assert.False(rig.Options.ClearSecond(Pedal, BindingDevice.Keyboard));   // the main key stays
        Assert.Equal("Up", Keys(rig, Pedal));
    }

    [Fact]
    public void Bindings_saved_before_the_second_slot_still_load_and_show()
    {
        // One action has a single key, one has three and one has an empty list, which the loader
        // must accept as they are.
        const string file = """
            { "bindings": { "keys": { "pedal": ["J"], "brake": ["K", "L", "Space"], "steerLeft": [] } } }
            """;
        using var rig = new OptionsRig(file);
        rig.OpenOptions();
        Assert.True(rig.Button("Controls Tab").Submit());
        rig.Host.Step();
        Assert.Equal(("J", "+"), (CellText(rig, Pedal, 0), CellText(rig, Pedal, 1)));
        Assert.Equal(("K", "L"), (CellText(rig, "brake", 0), CellText(rig, "brake", 1)));
        Assert.Equal("K,L,Space", Keys(rig, "brake"));   // a third key still works, though not shown
        // An empty main slot shows "—", unlike the "+" of an empty second slot.
        Assert.Equal(("—", "+"), (CellText(rig, SteerLeft, 0), CellText(rig, SteerLeft, 1)));
        // An action left keyless by an old file takes a key in its main slot, from either slot.
        Rebind(rig, SteerLeft, 1, "Q");
        Assert.Equal("Q", Keys(rig, SteerLeft));
    }

    /// <summary>
    /// The fixed seeds make a failure repeatable, and the step number in the message tells how far
    /// the run got.
    /// </summary>
    [Theory]
    [InlineData(1UL, BindingDevice.Keyboard)]
    [InlineData(2UL, BindingDevice.Keyboard)]
    [InlineData(3UL, BindingDevice.Gamepad)]
    public void No_run_of_rebindings_ever_leaves_an_action_without_a_key_or_two_actions_on_one(ulong seed, BindingDevice device)
    {
        using var rig = new OptionsRig();
        var o = rig.Options;
        var random = new GameRandom(seed);
        // The pools are small on purpose of the test: with 13 keys or 11 controls, a random pick
        // often hits one in use and so reaches the swap, move and refusal cases.
        var pool = device == BindingDevice.Keyboard
            ? new[] { "Up", "Down", "Left", "Right", "W", "A", "S", "D", "P", "R", "J", "K", "Space" }
            : new[] { "A", "B", "X", "Y", "LeftTrigger", "RightTrigger", "DPadLeft", "DPadRight", "Start", "Back", "LB" };
        for (int step = 0; step < 400; step++)
        {
            string action = InputBindings.Actions[random.Range(0, InputBindings.Actions.Count)];
            // About one step in six clears a second key, which creates the single-key actions that
            // a later binding must not rob. A step that changes nothing is fine, since only the
            // resulting state is checked.
            if (random.Range(0, 6) == 0) o.ClearSecond(action, device);
            else o.Bind(action, device, random.Range(0, 2), pool[random.Range(0, pool.Length)]);

            // Rebuilt after each step. TryAdd fails when a name is already there, so it catches a
            // key shared by two actions and also one held twice by the same action.
            var holder = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var a in InputBindings.Actions)
            {
                var names = o.NamesOf(a, device);
                Assert.True(names.Count >= 1, $"step {step}: {a} has no key");
                foreach (var n in names) Assert.True(holder.TryAdd(n, a), $"step {step}: {n} is both {holder.GetValueOrDefault(n)}'s and {a}'s");
            }
        }
    }
}
