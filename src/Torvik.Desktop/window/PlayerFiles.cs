using Torvik.Platform.Services;

namespace Torvik.Desktop.Window;

/// <summary>
/// The window's files in their folders (see <see cref="UserFolders"/>): saves in the data folder,
/// settings.json and gamecontrollerdb.txt in the config folder, torvik.log in the state folder.
/// Settings and logs that an older version kept in the data folder are moved over on the first
/// start; one that cannot be moved is used where it is.
/// </summary>
internal sealed record PlayerFiles(UserFolders Folders, string LogFolder, string SettingsFolder)
{
    /// <summary>Makes the folders and brings files over from the old layout. Never throws; problems are logged.</summary>
    public static PlayerFiles Settle(string? explicitDir, Log log)
    {
        var folders = UserFolders.ForProcess(explicitDir);
        folders.Prepare(log);
        if (folders.Single) return new PlayerFiles(folders, folders.Data, folders.Data);

        string logFolder = UserFolders.MoveFromOldPlace(LogFile.FileName, folders.Data, folders.State, log);
        if (logFolder == folders.State) UserFolders.MoveFromOldPlace(LogFile.OldFileName, folders.Data, folders.State, log);
        string settingsFolder = UserFolders.MoveFromOldPlace(SettingsStore.FileName, folders.Data, folders.Config, log);
        return new PlayerFiles(folders, logFolder, settingsFolder);
    }

    public string Data => Folders.Data;

    public string Config => Folders.Config;
}
