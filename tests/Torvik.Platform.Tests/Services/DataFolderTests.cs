/*
 * Checks how the folder for saved data is picked and made ready. Resolve gets its environment
 * through a lookup function backed by a dictionary, so a test sets variables without touching
 * those of the process. FromArguments is tried on bare argument lists, and Prepare runs against a
 * real temporary folder, because there the result on disk matters as well as the returned path.
 */
using Torvik.Platform.Services;

namespace Torvik.Platform.Tests.Services;

public class DataFolderTests
{
    /// <summary>A relative HOME is not a home: the saves never land under whatever folder the game was started from.</summary>
    [Theory]
    [InlineData("relative/home")]
    [InlineData(".")]
    [InlineData("~")]
    public void ARelativeHomeIsNoHome(string home)
    {
        var vars = new Dictionary<string, string?> { ["HOME"] = home };
        string data = DataFolder.Resolve(null, name => vars.GetValueOrDefault(name));
        var folders = UserFolders.Resolve(null, name => vars.GetValueOrDefault(name), windows: false, Environment.GetFolderPath, Directory.Exists);

        foreach (string folder in new[] { data, folders.Config, folders.State })
        {
            // The folder is passed as the message, so a failure shows which path was wrong.
            Assert.True(Path.IsPathFullyQualified(folder), folder);
            // GetFullPath puts the relative value below the working folder: "." becomes that
            // folder itself, and "~", which .NET does not expand, a subfolder of that name.
            Assert.False(folder.StartsWith(Path.GetFullPath(home), StringComparison.Ordinal), $"{folder} is under the working folder");
        }
        if (OperatingSystem.IsLinux()) Assert.True(Posix.AccountHome() is { } account && Path.IsPathFullyQualified(account), "no home in the user database");
    }

    [Theory]
    [InlineData("/d/arg", "/d/env", "/d/xdg", "/home/p", "/d/arg")]
    [InlineData(null, "/d/env", "/d/xdg", "/home/p", "/d/env")]
    [InlineData(null, "", "/d/xdg", "/home/p", "/d/xdg/torvik")]               // blank means unset
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/torvik")] // XDG ignores relative paths
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/torvik")]
    public void ResolvesArgumentThenEnvironmentThenXdgThenHome(string? arg, string? env, string? xdg, string home, string expected)
    {
        var vars = new Dictionary<string, string?> { ["TORVIK_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        string resolved = DataFolder.Resolve(arg, name => vars.GetValueOrDefault(name));
        // GetFullPath gives the expected path a drive on Windows, so the rows hold there too.
        Assert.Equal(Path.GetFullPath(expected), resolved);
    }

    /// <summary>
    /// The flag with no value after it gives null, the same as no flag.
    /// </summary>
    [Theory]
    [InlineData("/a", "--data-dir", "/a")]
    [InlineData("/b", "--fullscreen", "--data-dir=/b")]
    [InlineData(null, "--data-dir")]
    [InlineData(null, "--level", "3")]
    public void ReadsDataDirArgument(string? expected, params string[] args) =>
        Assert.Equal(expected, DataFolder.FromArguments(args));

    [Fact]
    public void PrepareCreatesTheFolder_AndToleratesFailureWithOneLogLine()
    {
        using var temp = new TempFolder();
        var log = new Log();
        string wanted = Path.Combine(temp.Path, "nested", "torvik");
        // "nested" does not exist yet, so missing parents have to be created too.
        Assert.Equal(wanted, DataFolder.Prepare(wanted, _ => null, log));
        Assert.True(Directory.Exists(wanted));

        // A folder cannot be made below a plain file.
        File.WriteAllText(temp.File("file"), "x");
        string impossible = Path.Combine(temp.Path, "file", "torvik");
        // The wanted path comes back even when it could not be made; the log is the only sign of
        // the failure.
        Assert.Equal(impossible, DataFolder.Prepare(impossible, _ => null, log));
        string error = Assert.Single(log.Texts(LogLevel.Error));
        Assert.Contains(impossible, error);
    }
}
