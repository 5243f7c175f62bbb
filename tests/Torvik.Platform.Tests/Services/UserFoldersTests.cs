/*
 * Checks how UserFolders.Resolve picks the data, config and state folders, and how
 * MoveFromOldPlace brings a file over from an earlier folder. Resolve gets its argument, variable
 * lookup, platform flag, known folders and folder-exists check from the test, so the Linux and
 * Windows rules can both be run on either system. One test instead feeds it the real environment
 * and compares the result with .NET's own folders. The move tests work on real files inside a
 * TempFolder and check the returned folder, the files left on disk and the log.
 */
using Torvik.Platform.Services;

namespace Torvik.Platform.Tests.Services;

public class UserFoldersTests
{
    /// <summary>
    /// Known folders come back as "" and no folder exists, so the result can rest only on the
    /// argument and the variables given.
    /// </summary>
    private static UserFolders Linux(string? arg, params (string Name, string? Value)[] vars)
    {
        // A name passed twice would throw here. A null value reads back just like a missing name,
        // so a null in the test rows means "not set".
        var env = vars.ToDictionary(v => v.Name, v => v.Value);
        return UserFolders.Resolve(arg, name => env.GetValueOrDefault(name), windows: false, _ => "", _ => false);
    }

    /// <summary>
    /// An absolute XDG value gets "torvik" added: /x/data becomes /x/data/torvik. Unset, empty,
    /// blank and relative values fall back to the default below HOME. TORVIK_DATA_DIR beats all
    /// three and is used as it is, so /t/env stays /t/env for data, config and state.
    /// </summary>
    [Theory]
    // data, config, state
    [InlineData(null, null, null, null, "/home/p/.local/share/torvik", "/home/p/.config/torvik", "/home/p/.local/state/torvik")]
    [InlineData("/x/data", "/x/config", "/x/state", null, "/x/data/torvik", "/x/config/torvik", "/x/state/torvik")]
    [InlineData("rel/data", "rel/config", "rel/state", null, "/home/p/.local/share/torvik", "/home/p/.config/torvik", "/home/p/.local/state/torvik")]
    [InlineData(null, "", "  ", null, "/home/p/.local/share/torvik", "/home/p/.config/torvik", "/home/p/.local/state/torvik")]
    [InlineData("/x/data", "/x/config", "/x/state", "/t/env", "/t/env", "/t/env", "/t/env")]
    public void FollowsTheXdgFoldersOnLinux(string? xdgData, string? xdgConfig, string? xdgState, string? torvikDir,
        string data, string config, string state)
    {
        var f = Linux(null, ("HOME", "/home/p"), ("XDG_DATA_HOME", xdgData), ("XDG_CONFIG_HOME", xdgConfig),
            ("XDG_STATE_HOME", xdgState), ("TORVIK_DATA_DIR", torvikDir));
        // The expected paths go through GetFullPath because on Windows it puts a drive in front of
        // a path such as /x/data/torvik.
        Assert.Equal(new UserFolders(Path.GetFullPath(data), Path.GetFullPath(config), Path.GetFullPath(state)), f);
        Assert.Equal(torvikDir != null, f.Single);
    }

    /// <summary>
    /// The argument beats both TORVIK_DATA_DIR and XDG_CONFIG_HOME, and nothing is added to it: the
    /// config folder is /games/torvik, not /games/torvik/torvik.
    /// </summary>
    [Fact]
    public void AnExplicitDataFolderHoldsEverything()
    {
        var f = Linux("/games/torvik", ("HOME", "/home/p"), ("XDG_CONFIG_HOME", "/x/config"), ("TORVIK_DATA_DIR", "/t/env"));
        Assert.True(f.Single);
        Assert.Equal(Path.GetFullPath("/games/torvik"), f.Config);
    }

    /// <summary>
    /// Only the data folder depends on whether the old folder below HOME exists: if it does, data
    /// stays there, otherwise it goes to the local folder. Config is roaming and state is local in
    /// both rows.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnWindowsTheSettingsRoamAndSavesStayWhereTheyWere(bool oldFolderExists)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/old" };
        string KnownFolder(Environment.SpecialFolder f) => f switch
        {
            Environment.SpecialFolder.ApplicationData => @"C:\Users\p\AppData\Roaming",
            Environment.SpecialFolder.LocalApplicationData => @"C:\Users\p\AppData\Local",
            _ => "",
        };
        var folders = UserFolders.Resolve(null, n => env.GetValueOrDefault(n), windows: true, KnownFolder, _ => oldFolderExists);
        // Path.Combine uses the separator of the system the test runs on, so a literal with
        // backslashes would not match on Linux.
        string data = oldFolderExists ? Path.GetFullPath("/old/.local/share/torvik") : Path.Combine(@"C:\Users\p\AppData\Local", "torvik");
        Assert.Equal(data, folders.Data);
        Assert.Equal(Path.Combine(@"C:\Users\p\AppData\Roaming", "torvik"), folders.Config);
        Assert.Equal(Path.Combine(@"C:\Users\p\AppData\Local", "torvik"), folders.State);
    }

    /// <summary>
    /// Compares parent folders, since .NET's paths lack the final "torvik". State is left out
    /// because SpecialFolder has no entry for it.
    /// </summary>
    [Fact]
    public void OnLinuxTheFoldersAgreeWithDotnetsOwn()
    {
        // Returning early counts as a pass, not as a skipped test.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["HOME"] = Environment.GetEnvironmentVariable("HOME") };
        foreach (var name in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME" }) env[name] = Environment.GetEnvironmentVariable(name);
        // Without an absolute HOME there is no common base to compare, so the test ends here.
        if (env["HOME"] is not { } home || !Path.IsPathRooted(home)) return;
        var f = UserFolders.Resolve(null, n => env.GetValueOrDefault(n), windows: false, _ => "", _ => false);
        Assert.Equal(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), Path.GetDirectoryName(f.Config));
        Assert.Equal(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Path.GetDirectoryName(f.Data));
    }

    [Fact]
    public void AnOldFileIsMovedOnce()
    {
        using var temp = new TempFolder();
        // The target is two levels deep and neither level exists yet, so the move has to create
        // both.
        string from = temp.File("data"), to = Path.Combine(temp.Path, "config", "torvik");
        Directory.CreateDirectory(from);
        File.WriteAllText(Path.Combine(from, "settings.json"), "{\"vsync\": false}");
        var log = new Log();

        Assert.Equal(to, UserFolders.MoveFromOldPlace("settings.json", from, to, log));
        Assert.False(File.Exists(Path.Combine(from, "settings.json")));
        Assert.Equal("{\"vsync\": false}", File.ReadAllText(Path.Combine(to, "settings.json")));
        // The target holds this one file and nothing else, so the move leaves no helper or backup
        // copy behind.
        Assert.Equal(["settings.json"], Directory.GetFiles(to).Select(Path.GetFileName));
        Assert.Contains(log.Texts(LogLevel.Info), t => t.StartsWith("Moved "));

        // Next start: nothing left to move.
        log.Clear();
        // With the source gone the call still answers with the new folder, so a caller can make it
        // at each start, and it logs nothing.
        Assert.Equal(to, UserFolders.MoveFromOldPlace("settings.json", from, to, log));
        Assert.Empty(log.Texts());
    }

    /// <summary>
    /// With the file in both places the new folder is returned, and neither copy is overwritten or
    /// deleted.
    /// </summary>
    [Fact]
    public void AFileAlreadyInTheNewPlaceWinsAndTheOldOneIsLeftAlone()
    {
        using var temp = new TempFolder();
        string from = temp.File("data"), to = temp.File("config");
        Directory.CreateDirectory(from);
        Directory.CreateDirectory(to);
        File.WriteAllText(Path.Combine(from, "settings.json"), "old");
        File.WriteAllText(Path.Combine(to, "settings.json"), "new");

        Assert.Equal(to, UserFolders.MoveFromOldPlace("settings.json", from, to, new Log()));
        Assert.Equal("old", File.ReadAllText(Path.Combine(from, "settings.json")));
        Assert.Equal("new", File.ReadAllText(Path.Combine(to, "settings.json")));
    }

    /// <summary>
    /// The returned folder tells the caller where the file really is. When the target cannot be
    /// made, that is the old folder, with the contents intact and exactly one warning logged.
    /// </summary>
    [Fact]
    public void WhenTheMoveFailsTheFileIsUsedWhereItIs()
    {
        using var temp = new TempFolder();
        string from = temp.File("data");
        Directory.CreateDirectory(from);
        File.WriteAllText(Path.Combine(from, "torvik.log"), "lines");
        // A folder cannot be made below a plain file.
        File.WriteAllText(temp.File("blocker"), "");
        string to = Path.Combine(temp.Path, "blocker", "state");
        var log = new Log();

        Assert.Equal(from, UserFolders.MoveFromOldPlace("torvik.log", from, to, log));
        Assert.Equal("lines", File.ReadAllText(Path.Combine(from, "torvik.log")));
        Assert.Contains("used where it is", Assert.Single(log.Texts(LogLevel.Warning)));
    }
}
