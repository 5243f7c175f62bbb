namespace Torvik.Platform.Services;

/// <summary>
/// Finds the folder that holds the player's saves and settings: an explicit <c>--data-dir</c>,
/// else TORVIK_DATA_DIR, else $XDG_DATA_HOME/torvik, else ~/.local/share/torvik.
/// The environment comes in as a lookup so tests never touch the process environment.
/// </summary>
public static class DataFolder
{
    public const string ArgumentName = "--data-dir";
    public const string EnvironmentVariable = "TORVIK_DATA_DIR";
    public const string AppFolderName = "torvik";

    /// <summary>The value of <c>--data-dir X</c> or <c>--data-dir=X</c> in the command line, or null.</summary>
    public static string? FromArguments(IReadOnlyList<string> args)
    {
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == ArgumentName && i + 1 < args.Count) found = args[++i];
            else if (a.StartsWith(ArgumentName + "=", StringComparison.Ordinal)) found = a[(ArgumentName.Length + 1)..];
        }
        return string.IsNullOrWhiteSpace(found) ? null : found;
    }

    /// <summary>Works out the data folder (absolute) without touching the disk.</summary>
    public static string Resolve(string? explicitDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);

        string? fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);

        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);

        string? home = Home(environment);
        if (home is null) return Path.GetFullPath(AppFolderName + "-data");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>
    /// The player's home folder: $HOME, else the system's idea of it, else the account's home in the
    /// user database; null when none is known. A relative HOME is no home (it would put the saves
    /// wherever the game happens to be started from).
    /// </summary>
    internal static string? Home(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        if (!IsAbsolute(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!IsAbsolute(home)) home = Posix.AccountHome();
        return IsAbsolute(home) ? home : null;
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path);

    /// <summary>Resolves the folder and creates it if missing. A failure is logged; the path is returned anyway.</summary>
    public static string Prepare(string? explicitDir, Func<string, string?> environment, Log log)
    {
        string path = Resolve(explicitDir, environment);
        TryCreate(path, log);
        return path;
    }

    /// <summary>Creates the folder if it is missing. Returns false (and logs) when that fails.</summary>
    public static bool TryCreate(string path, Log log)
    {
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not create the data folder {path}: {e.Message.TrimEnd('.')}. Progress will not be saved.");
            return false;
        }
    }

    /// <summary>Reads the real process environment; for the host, not for tests.</summary>
    public static string? ProcessEnvironment(string name) => Environment.GetEnvironmentVariable(name);
}
