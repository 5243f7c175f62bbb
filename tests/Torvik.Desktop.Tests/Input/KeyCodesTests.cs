/*
 * Checks that KeyCodes turns key names into numeric key codes and back, and that the names offered
 * by KeyNames and InputBindings are ones it can translate.
 */
using Torvik.Desktop.Input;
using Torvik.Platform.Input;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Tests.Input;

public class KeyCodesTests
{
    /// <summary>
    /// Case does not matter ("a" and "A" both give 65), and Esc is a second name for Escape's 256.
    /// </summary>
    [Theory]
    [InlineData("A", 65)]
    [InlineData("a", 65)]
    [InlineData("W", 87)]
    [InlineData("Space", 32)]
    [InlineData("Left", 263)]
    [InlineData("UP", 265)]
    [InlineData("Escape", 256)]
    [InlineData("Esc", 256)]
    [InlineData("Enter", 257)]
    [InlineData("1", 49)]
    [InlineData("Kp8", 328)]
    [InlineData("F12", 301)]
    [InlineData("LeftShift", 340)]
    public void Names_map_to_desktop_key_codes(string name, int code)
    {
        Assert.True(KeyCodes.TryGetKey(name, out var got));
        Assert.Equal(code, (int)got);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Foo")]
    [InlineData("RightTrigger")]
    [InlineData(null)]
    public void Unknown_names_map_to_nothing(string? name) => Assert.False(KeyCodes.TryGetKey(name, out _));

    [Fact]
    public void Every_name_round_trips_and_every_default_binding_is_a_key()
    {
        foreach (var name in KeyNames.Names)
        {
            Assert.True(KeyCodes.TryGetKey(name, out var key));
            // NameOf gives back one spelling per key, so a second name for the same key, such as
            // Esc beside Escape, would fail here if it were added to Names.
            Assert.Equal(name, KeyCodes.NameOf(key));
            Assert.True(InputBindings.IsValidName(name));
        }
        foreach (var action in InputBindings.Actions)
            foreach (var key in InputBindings.DefaultKeys(action))
                Assert.True(KeyCodes.TryGetKey(key, out _), key);
    }
}
