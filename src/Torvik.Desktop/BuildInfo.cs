using System.Reflection;

namespace Torvik.Desktop;

/// <summary>
/// The game's version and the commit it was built from, as the build stamped them on the program
/// (the version is set once, in Directory.Build.props; the SDK adds "+commit" when it builds from git).
/// </summary>
public static class BuildInfo
{
    public static string Version { get; } = Parse(Informational()).Version;

    /// <summary>The commit's short id, or null for a build made outside git.</summary>
    public static string? Commit { get; } = Parse(Informational()).Commit;

    /// <summary>What <c>torvik --version</c> prints: "torvik 1.0.0 (0123abc)".</summary>
    public static string VersionLine => $"torvik {Version} ({Commit ?? "unknown commit"})";

    private static string Informational() =>
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>"1.0.0+0123abcdef…" into the version and the commit's first seven characters.</summary>
    internal static (string Version, string? Commit) Parse(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, null);
        string commit = informational[(plus + 1)..];
        if (commit.Length == 0) return (informational[..plus], null);
        return (informational[..plus], commit.Length > 7 ? commit[..7] : commit);
    }
}
