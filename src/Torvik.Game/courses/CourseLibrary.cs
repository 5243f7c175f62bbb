using Torvik.Platform.Services;

namespace Torvik.Game.Courses;

/// <summary>
/// Finds the course files: "content/courses" beside the program, or in the source tree when run
/// from a build folder. A course file given on the command line takes the place of its scene's.
/// </summary>
public static class CourseLibrary
{
    private static readonly Dictionary<string, string> Overrides = new();

    public static string Folder { get; } = FindFolder();

    private static string FindFolder()
    {
        var dir = AppContext.BaseDirectory;
        for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content", "courses");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(dir, "content", "courses");
    }

    /// <summary>The file of a course scene ("1" … "24", "Free").</summary>
    public static string PathOf(string sceneName) =>
        Overrides.TryGetValue(sceneName, out var p) ? p : ShippedPathOf(sceneName);

    /// <summary>The file the game ships for a course scene, whatever is played in its place.</summary>
    public static string ShippedPathOf(string sceneName) => Path.Combine(Folder, sceneName + ".json");

    /// <summary>
    /// True when the scene is played from a file other than its own: a --course-file whose bytes
    /// differ from the shipped file's. Runs of such a course are not the player's: they earn no
    /// progress and keep their records apart.
    /// </summary>
    public static bool PlaysOtherFile(string sceneName)
    {
        if (!Overrides.TryGetValue(sceneName, out var path)) return false;
        var played = RegularFile.Read(path, CourseLoader.MaxFileBytes);
        var shipped = RegularFile.Read(ShippedPathOf(sceneName), CourseLoader.MaxFileBytes);
        return !(played.Ok && shipped.Ok && played.Data.AsSpan().SequenceEqual(shipped.Data));
    }

    /// <summary>Plays another file in a scene's place (course authors' --course-file).</summary>
    public static void Override(string sceneName, string path) => Overrides[sceneName] = Path.GetFullPath(path);

    private static readonly Dictionary<string, CourseDefinition?> Cache = new();

    /// <summary>The course of a scene, loaded once; throws <see cref="CourseFileException"/> for a bad file.</summary>
    public static CourseDefinition Load(string sceneName)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(sceneName, out var c) && c != null && !Overrides.ContainsKey(sceneName)) return c;
        }
        var course = CourseLoader.LoadFile(PathOf(sceneName));
        lock (Cache) Cache[sceneName] = course;
        return course;
    }

    /// <summary>The hash (<see cref="Records.ReplayData.HashOf"/>) of the file a course scene is built from now, or null when it cannot be read.</summary>
    public static ulong? FileHash(string sceneName)
    {
        var read = RegularFile.Read(PathOf(sceneName), CourseLoader.MaxFileBytes);
        return read.Ok ? Records.ReplayData.HashOf(read.Data) : null;
    }

    /// <summary>The title of a course for the course list, or "" when its file cannot be read.</summary>
    public static string TitleOf(string sceneName)
    {
        try { return Load(sceneName).Title; }
        catch (CourseFileException) { return ""; }
    }
}
