using System.Globalization;
using Torvik.Game.Courses;
using Torvik.Game.Languages;
using Torvik.Game.Records;
using Torvik.Platform;
using Torvik.Platform.Services;

namespace Torvik.Game.Editor;

/// <summary>
/// The player's own courses: the course files in the data folder's <c>courses/</c>, made in the
/// editor or dropped there. Each is listed with what it is (title, theme, checked or not) or with
/// the problem that keeps it from being played; nothing in a file can stop the list.
/// </summary>
public static class PlayerCourses
{
    public const string FolderName = "courses";

    /// <summary>Most files listed; a folder holding more shows the first by name.</summary>
    public const int MaxListed = 300;

    /// <summary>One file of the folder, as the MY COURSES page shows it.</summary>
    public sealed record Entry(string Path, string Title, string Theme, bool Arena, bool Checked, string? Problem, ulong? FileHash)
    {
        public string FileName => System.IO.Path.GetFileName(Path);

        /// <summary>The file loads as a course: it may be played.</summary>
        public bool Playable => Problem == null;

        /// <summary>What is wrong in the player's language (the English <see cref="Problem"/> where the tables have no text of it); a file the editor cannot read is told without a place, as in English.</summary>
        public string? ProblemIn(Lang lang) => Problem == null ? null : Refusal is { } r ? (Editable ? r.Where(lang) : r.Text(lang)) : Problem;

        /// <summary>The loader's refusal behind <see cref="Problem"/>, when it was one.</summary>
        public CourseFileException? Refusal { get; init; }

        /// <summary>The file holds a JSON object: the editor can open it (to put its problems right).</summary>
        public bool Editable { get; init; } = true;
    }

    /// <summary>The folder of the player's courses in a world's data folder, or null when the saves are in memory only.</summary>
    public static string? FolderOf(GameWorld world) =>
        world.Prefs.FilePath is { } prefs ? System.IO.Path.Combine(System.IO.Path.GetDirectoryName(prefs)!, FolderName) : null;

    /// <summary>Every course file of the folder (none when it does not exist), by file name.</summary>
    public static List<Entry> List(string? folder)
    {
        var list = new List<Entry>();
        if (folder == null || !Directory.Exists(folder)) return list;
        string[] files;
        try { files = Directory.GetFiles(folder, "*.json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return list; }
        Array.Sort(files, StringComparer.OrdinalIgnoreCase);
        foreach (var file in files.Take(MaxListed)) list.Add(Read(file));
        return list;
    }

    /// <summary>One file as the list shows it; a bad file gives its problem, never an exception.</summary>
    public static Entry Read(string path)
    {
        string name = System.IO.Path.GetFileName(path);
        var read = RegularFile.Read(path, CourseLoader.MaxFileBytes);
        if (!read.Ok)
        {
            // The loader's own refusal of the file, so the row tells it in the player's language.
            var refused = CourseLoader.RefusalOf(read, name);
            return new Entry(path, System.IO.Path.GetFileNameWithoutExtension(name), "", false, false, refused?.Problem ?? "the file does not exist", null) { Editable = false, Refusal = refused };
        }
        ulong hash = ReplayData.HashOf(read.Data);
        var doc = CourseDocument.Read(read.Data, out var problem);
        if (doc == null) return new Entry(path, System.IO.Path.GetFileNameWithoutExtension(name), "", false, false, problem, hash) { Editable = false, Refusal = RefusalOf(read.Data, name) };
        string title = doc.Title.Length > 0 ? doc.Title : System.IO.Path.GetFileNameWithoutExtension(name);
        string? loadProblem = null;
        CourseFileException? refusal = null;
        try { CourseLoader.Parse(read.Data, name); }
        catch (CourseFileException e) { loadProblem = e.Message.StartsWith(name + ": ", StringComparison.Ordinal) ? e.Message[(name.Length + 2)..] : e.Message; refusal = e; }
        catch (Exception e) { loadProblem = "the file cannot be read: " + e.Message; }
        return new Entry(path, title, doc.Theme, doc.IsArena, loadProblem == null && CourseCheck.Proven(doc), loadProblem, hash) { Refusal = refusal };
    }

    /// <summary>The loader's refusal of bytes the editor cannot read (it refuses them too), for the player's text of it.</summary>
    private static CourseFileException? RefusalOf(byte[] data, string name)
    {
        try { CourseLoader.Parse(data, name); }
        catch (CourseFileException e) { return e; }
        return null;
    }

    /// <summary>A file name in the folder for a new course, from its title: "my-course.json", "my-course-2.json", …</summary>
    public static string NewPath(string folder, string title)
    {
        var slug = new string(title.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray()).Trim('-');
        while (slug.Contains("--", StringComparison.Ordinal)) slug = slug.Replace("--", "-", StringComparison.Ordinal);
        if (slug.Length == 0) slug = "course";
        if (slug.Length > 40) slug = slug[..40].TrimEnd('-');
        for (int n = 1; ; n++)
        {
            string file = System.IO.Path.Combine(folder, (n == 1 ? slug : slug + "-" + n.ToString(CultureInfo.InvariantCulture)) + ".json");
            if (!File.Exists(file) && !Directory.Exists(file)) return file;
        }
    }

    /// <summary>A title no course of the folder has yet: "My Course", "My Course 2", …</summary>
    public static string NewTitle(IReadOnlyList<Entry> courses)
    {
        for (int n = 1; ; n++)
        {
            string title = n == 1 ? "My Course" : "My Course " + n.ToString(CultureInfo.InvariantCulture);
            if (!courses.Any(c => string.Equals(c.Title, title, StringComparison.OrdinalIgnoreCase))) return title;
        }
    }

    /// <summary>
    /// Deletes a course file of the folder (only a regular file directly in it). Its records and
    /// ghost stay in course-files/, where a copy of the same file finds them again.
    /// </summary>
    public static bool Delete(string folder, string path, Log log)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (!string.Equals(System.IO.Path.GetDirectoryName(full), System.IO.Path.GetFullPath(folder).TrimEnd(System.IO.Path.DirectorySeparatorChar), StringComparison.Ordinal)
            || RegularFile.KindOf(full) != FileKind.Regular)
        {
            log.Warn($"Not deleting {full}: it is not a course file of {folder}.");
            return false;
        }
        try
        {
            File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not delete {full}: {e.Message}");
            return false;
        }
    }

    /// <summary>The best time and medal of a player's course (kept by its file's hash with the other course files' records).</summary>
    public static CourseRecord? Best(GameWorld world, Entry entry)
    {
        if (entry.FileHash is not { } hash) return null;
        return CourseRecords.OfCourseFiles(world).Store.TryGet(CourseFileRecords.KeyOf(hash), out var r) ? r : null;
    }
}
