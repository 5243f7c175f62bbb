/*
 * Checks which addresses and folders are handed to the system to open. The opener gets its launch
 * step as a delegate, so the tests record what would be started and start nothing. Whatever is
 * refused returns false and leaves one Info line, while a launch that throws is caught and logged
 * as a warning. OpenFolder uses the same launch step, with the folder turned into a file address.
 */
using Torvik.Platform.Services;

namespace Torvik.Platform.Tests.Services;

public class UrlOpenerTests
{
    /// <summary>
    /// The list's own Add method is the launch step, so the list holds exactly the strings that
    /// were handed over, in order.
    /// </summary>
    private static (UrlOpener opener, List<string> launched, Log log) Make()
    {
        var launched = new List<string>();
        var log = new Log();
        return (new UrlOpener(log, launched.Add), launched, log);
    }

    /// <summary>
    /// The rows cover addresses without a scheme, with another scheme or without a host, and ones
    /// holding spaces, quotes, backticks or line breaks. The leading space needs a check of the
    /// text itself, because Uri trims it and would accept the rest.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com")]
    [InlineData("/relative/path")]
    [InlineData("//example.com/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("http://")]
    [InlineData("https://")]
    [InlineData("http:///path-only")]
    [InlineData("https://example.com/ ; rm -rf ~")]
    [InlineData("https://example.com/\"&&calc\"")]
    [InlineData("https://example.com/'$(reboot)'")]
    [InlineData("https://example.com/`id`")]
    [InlineData(" https://example.com/")]
    [InlineData("https://example.com/\nsecond line")]
    [InlineData("https://exa mple.com/")]
    [InlineData("--help")]
    public void Anything_but_an_absolute_http_or_https_address_is_logged_and_ignored(string? url)
    {
        var (opener, launched, log) = Make();
        Assert.False(opener.Open(url));
        Assert.Empty(launched);
        var lines = log.Texts(LogLevel.Info);
        Assert.Single(lines);
        // The refused address may hold a line break, which must not split the log entry in two.
        Assert.DoesNotContain('\n', lines[0]);
    }

    [Theory]
    [InlineData("https://example.com")]
    [InlineData("http://example.com/path?q=1&r=2#top")]
    [InlineData("https://example.com/a;b=c")]      // a semicolon is a plain character without a shell
    [InlineData("HTTPS://Example.COM/Mixed")]
    [InlineData("https://127.0.0.1:8080/")]
    public void An_http_or_https_address_goes_to_the_opener_as_it_is(string url)
    {
        var (opener, launched, _) = Make();
        Assert.True(opener.Open(url));
        // The text is passed on as given and not as Uri would rewrite it, with the scheme and host
        // in lower case.
        Assert.Equal(url, Assert.Single(launched));
    }

    [Fact]
    public void With_no_opener_an_address_is_logged_and_nothing_is_started()
    {
        var log = new Log();
        Assert.False(new UrlOpener(log).Open("https://example.com/"));
        Assert.Single(log.Texts(LogLevel.Info));
    }

    [Fact]
    public void A_failing_launch_is_logged_and_reported()
    {
        var log = new Log();
        // Win32Exception is what Process.Start throws when a program cannot be started.
        var opener = new UrlOpener(log, _ => throw new System.ComponentModel.Win32Exception("no opener"));
        Assert.False(opener.Open("https://example.com/"));
        Assert.Contains(log.Texts(LogLevel.Warning), l => l.Contains("no opener"));
    }

    [Fact]
    public void The_world_has_one_opener_in_its_services()
    {
        var world = new GameWorld();
        var opener = UrlOpener.Of(world);
        Assert.Same(opener, UrlOpener.Of(world));
        Assert.Same(opener, world.Services.Get<UrlOpener>());
    }

    [Fact]
    public void A_folder_that_is_there_goes_to_the_opener_as_one_file_address()
    {
        using var folder = new TempFolder();
        // The space and the # need escaping: a bare # would begin a fragment, and the path would
        // end before it.
        var inner = Directory.CreateDirectory(Path.Combine(folder.Path, "my courses #1")).FullName;
        var (opener, launched, _) = Make();
        Assert.True(opener.OpenFolder(inner));
        var url = Assert.Single(launched);
        Assert.StartsWith("file:///", url);
        // LocalPath undoes the escaping, so this compares real paths. The address ends in a
        // separator, which marks it as a folder.
        Assert.Equal(inner + Path.DirectorySeparatorChar, new Uri(url).LocalPath);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/folder")]
    [InlineData("missing")]
    [InlineData("a file")]
    [InlineData("line\nbreak")]
    public void Anything_but_a_folder_that_is_there_by_its_full_path_is_not_opened(string? which)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("a file"), "x");
        // "missing" and "a file" become full paths in the temporary folder, so they are refused
        // for what is on disk and not for being relative.
        string? path = which switch
        {
            null or "" or "relative/folder" => which,
            "line\nbreak" => folder.Path + "/line\nbreak",
            _ => folder.File(which),
        };
        // A folder whose name holds a line break is there, and still not handed over.
        if (which == "line\nbreak" && OperatingSystem.IsLinux()) Directory.CreateDirectory(path!);
        var (opener, launched, log) = Make();
        Assert.False(opener.OpenFolder(path));
        Assert.Empty(launched);
        Assert.Single(log.Texts(LogLevel.Info));
    }
}
