using System.Text;
using Torvik.Game.Progress;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Reliability;

/// <summary>
/// prefs.json.bak is the last good copy of the player's progress. When prefs.json is gone the
/// backup brings the progress back, and the launches after keep it; a prefs.json that holds less
/// than the backup (a fresh start, a file put back from elsewhere) never costs the backup: it is
/// kept aside, byte for byte, before a new backup is written.
/// </summary>
public class PrefsBackupTests
{
    private static readonly (string Key, int Value)[] Progress =
        [(SaveKeys.Selected, 2), (SaveKeys.FirstStartDone, 1), (SaveKeys.Tilt, 0), (SaveKeys.Money, 900), ("1", 1), ("2", 1), (SaveKeys.Owned(2), 1)];

    [Fact]
    public void AMissingPrefsFileComesBackFromItsBackupAndStays()
    {
        using var folder = new TempFolder();
        PlayedBefore(folder.Path);
        File.Delete(folder.File(PreferencesStore.FileName));

        var first = Launch(folder.Path);
        Launch(folder.Path);

        Assert.Contains(first, w => w.StartsWith(folder.File(PreferencesStore.FileName) + " is missing; restored 7 value(s)", StringComparison.Ordinal));
        var prefs = new PreferencesStore(folder.Path, new Log());
        foreach (var (key, value) in Progress) Assert.Equal(value, prefs.GetInt(key));
        var backup = new Dictionary<string, int>();
        Assert.True(PreferencesStore.TryParse(File.ReadAllBytes(folder.File(PreferencesStore.FileName + PreferencesStore.BackupSuffix)), backup, out _));
        Assert.Equal(900, backup[SaveKeys.Money]);
    }

    [Fact]
    public void AFreshPrefsFileNeverOverwritesABackupThatHoldsMore()
    {
        using var folder = new TempFolder();
        PlayedBefore(folder.Path);
        string backupPath = folder.File(PreferencesStore.FileName + PreferencesStore.BackupSuffix);
        byte[] backup = File.ReadAllBytes(backupPath);
        File.WriteAllText(folder.File(PreferencesStore.FileName), """{ "free": 0, "ilkgiris": 1, "secilen": 1, "tilt": 1 }""");

        var warnings = Launch(folder.Path);

        string older = Assert.Single(Directory.GetFiles(folder.Path, PreferencesStore.FileName + PreferencesStore.BackupSuffix + ".older-*"));
        Assert.Equal(backup, File.ReadAllBytes(older));
        Assert.Contains(warnings, w => w.Contains("kept it aside as " + older, StringComparison.Ordinal));
        // The valid file is the player's: play goes on from it.
        Assert.Equal(0, new PreferencesStore(folder.Path, new Log()).GetInt(SaveKeys.Money));
    }

    /// <summary>prefs.json of a player with progress, and its backup (written when a later start loads it).</summary>
    private static void PlayedBefore(string dir)
    {
        var prefs = new PreferencesStore(dir, new Log());
        foreach (var (key, value) in Progress) prefs.SetInt(key, value);
        prefs.Flush();
        _ = new PreferencesStore(dir, new Log());
        Assert.True(File.Exists(Path.Combine(dir, PreferencesStore.FileName + PreferencesStore.BackupSuffix)));
    }

    /// <summary>One start of the game in the menu, a second of frames and a clean exit; the warnings it logged.</summary>
    private static List<string> Launch(string dir)
    {
        var log = new Log();
        using (var host = new HeadlessHost(new HostOptions { DataDir = dir, StartScene = SceneNames.Menu, Log = log, Setup = GameSetup.Configure }))
            host.RunFrames(60);
        return log.Texts(LogLevel.Warning);
    }
}
