namespace Torvik.Platform.Services;

/// <summary>
/// Where the game keeps its files for the player. <see cref="Data"/> holds the saves (progress,
/// records, ghosts, screenshots), <see cref="Config"/> the settings and gamepad mappings,
/// <see cref="State"/> the log. On Linux these follow the XDG base directories:
/// $XDG_DATA_HOME/torvik (~/.local/share/torvik), $XDG_CONFIG_HOME/torvik (~/.config/torvik),
/// $XDG_STATE_HOME/torvik (~/.local/state/torvik), a relative XDG value being ignored as the
/// standard says; these agree with .NET's own ApplicationData and LocalApplicationData there.
/// On Windows: %APPDATA%\torvik for the settings and %LOCALAPPDATA%\torvik for saves and the log.
/// An explicit folder (--data-dir or TORVIK_DATA_DIR) keeps all three in that one folder.
/// </summary>
public sealed record UserFolders(string Data, string Config, string State)
{
    public const string ConfigHomeVariable = "XDG_CONFIG_HOME";
    public const string StateHomeVariable = "XDG_STATE_HOME";

    /// <summary>True when everything lives in one folder (an explicit data folder).</summary>
    public bool Single => Data == Config && Data == State;

    /// <summary>The folders for the real process (its environment, its operating system).</summary>
    public static UserFolders ForProcess(string? explicitDir) =>
        Resolve(explicitDir, DataFolder.ProcessEnvironment, OperatingSystem.IsWindows(), Environment.GetFolderPath, Directory.Exists);

    /// <summary>Works the folders out; the only disk look-up is whether an old Windows data folder exists.</summary>
    public static UserFolders Resolve(string? explicitDir, Func<string, string?> environment, bool windows,
        Func<Environment.SpecialFolder, string> specialFolder, Func<string, bool> folderExists)
    {
        string? named = !string.IsNullOrWhiteSpace(explicitDir) ? explicitDir : environment(DataFolder.EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(named))
        {
            string one = DataFolder.Resolve(named, environment);
            return new UserFolders(one, one, one);
        }

        // Where the saves have always been found; on Linux that is still the XDG data folder.
        string data = DataFolder.Resolve(null, environment);
        if (windows)
        {
            string roaming = specialFolder(Environment.SpecialFolder.ApplicationData);
            string local = specialFolder(Environment.SpecialFolder.LocalApplicationData);
            if (string.IsNullOrWhiteSpace(roaming) || string.IsNullOrWhiteSpace(local)) return new UserFolders(data, data, data);
            string localFolder = Path.Combine(local, DataFolder.AppFolderName);
            // Saves made before the Windows folders were used stay where they are.
            if (!folderExists(data)) data = localFolder;
            return new UserFolders(data, Path.Combine(roaming, DataFolder.AppFolderName), localFolder);
        }

        string? home = DataFolder.Home(environment);
        string config = XdgFolder(environment, ConfigHomeVariable, home, ".config") ?? data;
        string state = XdgFolder(environment, StateHomeVariable, home, Path.Combine(".local", "state")) ?? data;
        return new UserFolders(data, config, state);
    }

    /// <summary>$VARIABLE/torvik when that is an absolute path, else HOME/fallback/torvik; null with no home.</summary>
    private static string? XdgFolder(Func<string, string?> environment, string variable, string? home, string fallback)
    {
        string? value = environment(variable);
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value)) return Path.Combine(value, DataFolder.AppFolderName);
        return home is null ? null : Path.Combine(home, fallback, DataFolder.AppFolderName);
    }

    /// <summary>Creates the folders that are missing. A failure is logged; play goes on unsaved there.</summary>
    public void Prepare(Log log)
    {
        DataFolder.TryCreate(Data, log);
        if (Config != Data) DataFolder.TryCreate(Config, log);
        if (State != Data && State != Config) DataFolder.TryCreate(State, log);
    }

    /// <summary>
    /// Brings a file the game used to keep in <paramref name="from"/> over to <paramref name="to"/>
    /// and returns the folder to use it in. The file is copied to a temporary name in the new folder,
    /// flushed, renamed into place (so the new name never holds half a file, even across disks)
    /// and only then removed from the old folder. A file already in the new folder wins and the old
    /// one is left alone. If the move cannot be made the old folder is returned: the file is used
    /// where it is, and nothing is lost.
    /// </summary>
    public static string MoveFromOldPlace(string fileName, string from, string to, Log log)
    {
        string oldPath = Path.Combine(from, fileName), newPath = Path.Combine(to, fileName);
        if (Path.GetFullPath(oldPath) == Path.GetFullPath(newPath)) return to;
        // Only a regular file is moved: anything else there is left alone, never opened.
        if (RegularFile.KindOf(oldPath) != FileKind.Regular || RegularFile.KindOf(newPath, followLinks: false) != FileKind.Missing) return to;
        string temp = AtomicFile.TempPathFor(newPath);
        try
        {
            Directory.CreateDirectory(to);
            using (var source = new FileStream(oldPath, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var target = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                source.CopyTo(target);
                target.Flush(flushToDisk: true);
            }
            File.Move(temp, newPath, overwrite: false);
            FileSystemWriter.Instance.SyncDirectory(to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            log.Warn($"Could not move {oldPath} to {to}: {e.Message} It is used where it is.");
            return from;
        }
        if (!TryDelete(oldPath)) log.Info($"Moved {fileName} to {to}; the old copy {oldPath} could not be removed and is no longer read.");
        else log.Info($"Moved {oldPath} to {newPath}.");
        return to;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
