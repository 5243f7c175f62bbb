/*
 * Builds an older layout, with settings and log together in the data folder, under a temporary
 * home, then runs the game once in a window and checks where each file ended up. Settings must
 * arrive in the config folder with their content, and the old log in the state folder as the
 * previous session's.
 */
namespace Torvik.Desktop.Tests.Window;

/// <summary>The window's files in the XDG folders, and an older layout brought over.</summary>
public class PlayerFilesTests
{
    [WindowFact]
    public void AnOldLayoutIsMovedToTheXdgFoldersAndRaylibWritesToTheLogNotTheTerminal()
    {
        var home = TorvikProcess.TempFolder();
        string data = Path.Combine(home, ".local", "share", "torvik");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"cameraDistance\": 1.3 }");
        File.WriteAllText(Path.Combine(data, "torvik.log"), "a line from before\n");

        var (rc, stdout, stderr) = TorvikProcess.Run(["--scene", "showcase", "--frames", "5", "--windowed"], env =>
        {
            env["HOME"] = home;
            // Any of these inherited from the tester's environment could point the child away from
            // the temporary home, so the folders must follow from HOME alone.
            foreach (var name in new[] { "TORVIK_DATA_DIR", "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_STATE_HOME" }) env.Remove(name);
        });
        Assert.True(rc == 0, stderr);
        // Raylib prints to standard output by default, so an empty one, together with the "raylib:
        // " entry in the log below, shows its messages were redirected.
        Assert.Equal("", stdout);

        string settings = Path.Combine(home, ".config", "torvik", "settings.json");
        Assert.Contains("\"cameraDistance\": 1.3", File.ReadAllText(settings));
        Assert.False(File.Exists(Path.Combine(data, "settings.json")));

        string state = Path.Combine(home, ".local", "state", "torvik");
        Assert.Equal("a line from before\n", File.ReadAllText(Path.Combine(state, "torvik.old.log")));
        string log = File.ReadAllText(Path.Combine(state, "torvik.log"));
        Assert.Contains("Moved " + Path.Combine(data, "settings.json"), log);
        Assert.Contains("Info: raylib: ", log);
        Assert.False(File.Exists(Path.Combine(data, "torvik.log")));
    }
}
