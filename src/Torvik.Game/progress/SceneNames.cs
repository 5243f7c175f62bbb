namespace Torvik.Game.Progress;

/// <summary>The scene names of the build. Each course bears its number as its name.</summary>
public static class SceneNames
{
    public const string Menu = "Menu";
    public const string Free = "Free";
    public const int CourseCount = 24;

    /// <summary>The scene name of course N, "1" … "24".</summary>
    public static string Course(int n)
    {
        if (n < 1 || n > CourseCount) throw new ArgumentOutOfRangeException(nameof(n), n, "Courses are numbered 1 to 24.");
        return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The course number of a scene name, or 0 when the name is not a course.</summary>
    public static int CourseNumber(string sceneName)
    {
        for (int n = 1; n <= CourseCount; n++) if (Course(n) == sceneName) return n;
        return 0;
    }

    public static bool IsCourse(string sceneName) => CourseNumber(sceneName) > 0;

    /// <summary>The build list in order: "Menu", "1" … "24", "Free".</summary>
    public static IReadOnlyList<string> BuildOrder { get; } = BuildList();

    private static string[] BuildList()
    {
        var list = new List<string> { Menu };
        for (int n = 1; n <= CourseCount; n++) list.Add(Course(n));
        list.Add(Free);
        return list.ToArray();
    }
}
