/*
 * Examines the ProcessStartInfo that UrlLauncher builds, without starting a process, so no browser
 * opens during the tests.
 */
using Torvik.Desktop.Window;

namespace Torvik.Desktop.Tests.Window;

public class UrlLauncherTests
{
    [Theory]
    [InlineData("https://example.com")]
    [InlineData("http://example.com/path?q=1&r=2#top")]
    [InlineData("https://example.com/a;b=c")]      // a semicolon is a plain character without a shell
    [InlineData("HTTPS://Example.COM/Mixed")]
    [InlineData("https://127.0.0.1:8080/")]
    public void The_opener_gets_the_address_as_its_only_argument_without_a_shell(string url)
    {
        var psi = UrlLauncher.StartInfoFor(url);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(url, Assert.Single(psi.ArgumentList));
        // ProcessStartInfo takes either Arguments or ArgumentList, and Process.Start throws when
        // both are filled.
        Assert.Equal("", psi.Arguments);
        Assert.DoesNotContain(psi.FileName, new[] { "sh", "bash", "/bin/sh", "cmd", "cmd.exe", "powershell" });
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", psi.FileName);
    }
}
