/*
 * Pins the text that --version prints through Launcher.Run, and how BuildInfo.Parse splits a
 * stamped version into number and commit.
 */
using System.Text.RegularExpressions;

namespace Torvik.Desktop.Tests.Cli;

public class VersionTests
{
    [Fact]
    public void VersionPrintsTheVersionAndCommitAndNothingElse()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = Launcher.Run(["--version"], stdout, stderr);
        Assert.Equal(Launcher.ExitOk, exit);
        Assert.Equal("", stderr.ToString());
        // The line end may be \n or \r\n, since it depends on the platform.
        Assert.Matches(new Regex(@"^torvik \d+\.\d+\.\d+ \(([0-9a-f]{7}|unknown commit)\)\r?\n$"), stdout.ToString());
        Assert.StartsWith($"torvik {BuildInfo.Version} ", stdout.ToString());
    }

    /// <summary>
    /// The commit is what follows the plus, cut to seven characters; a shorter one stays whole, and
    /// a missing or empty one gives null. A suffix such as -beta.1 stays in the version.
    /// </summary>
    [Theory]
    [InlineData("1.2.3+0123456789abcdef", "1.2.3", "0123456")]
    [InlineData("1.2.3+abc", "1.2.3", "abc")]
    [InlineData("1.2.3", "1.2.3", null)]
    [InlineData("1.2.3+", "1.2.3", null)]
    [InlineData("2.0.0-beta.1+fedcba9876", "2.0.0-beta.1", "fedcba9")]
    public void ReadsTheStampedVersion(string informational, string version, string? commit)
    {
        Assert.Equal((version, commit), BuildInfo.Parse(informational));
    }
}
