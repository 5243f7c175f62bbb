using Torvik.Desktop.Input;
using Torvik.Desktop.Rendering;

namespace Torvik.Desktop.Tests.Input;

/// <summary>What the game reads past raylib: a press and a release between two polls still press the control under the pointer; F12 is the game's.</summary>
public class QuickTapTests
{
    [Theory]
    // fed down before, held now, went down since the last poll → what the UI gets
    [InlineData(false, false, true, "down,up")]   // a tap that came and went between two polls
    [InlineData(false, true, true, "down")]       // an ordinary press
    [InlineData(true, true, false, "down")]       // held
    [InlineData(true, false, false, "up")]        // an ordinary release
    [InlineData(false, false, false, "up")]       // nothing
    public void A_tap_between_two_polls_is_handed_over_as_a_press_and_a_release(bool fedDown, bool held, bool wentDown, string feeds)
    {
        var got = DesktopUi.MouseFeeds(fedDown, held, wentDown).Select(d => d ? "down" : "up");
        Assert.Equal(feeds, string.Join(",", got));
    }

    [Fact]
    public void The_window_library_s_functions_are_named_in_the_shipped_raylib()
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var found = ElfSymbols.Read(path, ["glfwGetCurrentContext", "glfwSetInputMode", "glfwGetMouseButton", "glfwSetKeyCallback", "IsMouseButtonDown"]);
        Assert.Equal(5, found.Count);
        Assert.All(found.Values, v => Assert.True(v > 0));
        Assert.Throws<KeyNotFoundException>(() => ElfSymbols.Read(path, ["noSuchFunctionAnywhere"]));
    }

    /// <summary>F12 stays with the game (raylib would write its own screenshot into the working folder); every other key goes on.</summary>
    [Theory]
    // key, GLFW action (1 press, 0 release, 2 repeat) → kept from raylib, noted as a press
    [InlineData(301, 1, true, true)]
    [InlineData(301, 2, true, false)]
    [InlineData(301, 0, true, false)]
    [InlineData(300, 1, false, false)]   // F11 goes on: full screen is raylib's to see
    [InlineData(257, 1, false, false)]   // Enter
    [InlineData(32, 0, false, false)]    // Space let go
    public void Only_the_screenshot_key_is_kept_from_raylib(int key, int action, bool kept, bool press)
    {
        ScreenshotKey.TakeNoted();
        Assert.Equal(kept, ScreenshotKey.Keep(key, action));
        Assert.Equal(press, ScreenshotKey.TakeNoted());
        Assert.False(ScreenshotKey.TakeNoted());
    }

    [Fact]
    public void A_file_that_is_not_a_library_is_refused()
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("torvik-elf-").FullName, "fake.so");
        File.WriteAllText(path, "not a library at all, just some text that is long enough to have a header's worth of bytes");
        Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(path, ["glfwGetMouseButton"]));
    }
}
