namespace Torvik.Game.Tests.Languages;

/// <summary>The repository's source files, found from the test's build folder.</summary>
internal static class SourceTree
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Torvik.slnx")) && Directory.Exists(Path.Combine(d.FullName, "src"))) return d.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Every C# file of the game and the desktop program (not the engine, not the tests), with its path from the root.</summary>
    public static IEnumerable<(string Path, string Text)> GameSources()
    {
        foreach (var project in new[] { "Torvik.Game", "Torvik.Desktop" })
        {
            var dir = Path.Combine(Root, "src", project);
            foreach (var f in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(Root, f).Replace('\\', '/');
                if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
                yield return (rel, File.ReadAllText(f));
            }
        }
    }
}
