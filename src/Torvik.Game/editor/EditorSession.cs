using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Services;

namespace Torvik.Game.Editor;

/// <summary>
/// What the editor keeps while the player rides a test or visits the menu: the course being
/// edited, where the camera was, the list's scroll, a running check and where a test ride starts.
/// A world service, so it outlives the editor's scene; the editor scene picks it up again.
/// </summary>
public sealed class EditorSession
{
    /// <summary>The course open in the editor; null before one is opened.</summary>
    public CourseEditor? Editor { get; private set; }

    /// <summary>The camera's orbit: the point it looks at, its turn and tilt (degrees) and distance; unset until the editor first frames the course.</summary>
    public Vector3 Target { get; set; }
    public float Yaw { get; set; }
    public float Pitch { get; set; } = 40f;
    public float Distance { get; set; } = 80f;
    public bool CameraSet { get; set; }

    /// <summary>The first row the piece list shows.</summary>
    public int ListScroll { get; set; }

    /// <summary>The check running or last run on this course.</summary>
    public CheckRunner? Check { get; set; }

    /// <summary>The piece a test ride starts at (0: the start line).</summary>
    public int RideFrom { get; set; }

    /// <summary>The player came from MY COURSES: back in the menu, the course list opens there again.</summary>
    public bool BackToMyCourses { get; set; }

    /// <summary>A line for the status bar, and the game time it was said.</summary>
    public string Notice { get; private set; } = "";
    public double NoticeAt { get; private set; } = double.NegativeInfinity;

    public static EditorSession Of(GameWorld world)
    {
        var s = world.Services.Get<EditorSession>();
        if (s != null) return s;
        s = new EditorSession();
        world.Services.Set(s);
        return s;
    }

    public void Say(GameWorld world, string line)
    {
        Notice = line;
        NoticeAt = world.Time.timeAsDouble;
    }

    /// <summary>Puts a course in the editor, forgetting the last one's camera, check and scroll.</summary>
    public void Open(CourseEditor editor)
    {
        Check?.Cancel();
        Check = null;
        Editor = editor;
        CameraSet = false;
        ListScroll = 0;
        RideFrom = 0;
        Notice = "";
    }

    /// <summary>A new course in the player's courses folder (in memory when the saves are), named so no other is.</summary>
    public CourseEditor OpenNew(GameWorld world)
    {
        var folder = PlayerCourses.FolderOf(world);
        string title = PlayerCourses.NewTitle(PlayerCourses.List(folder));
        var editor = new CourseEditor(CourseDocument.New(title), folder != null ? PlayerCourses.NewPath(folder, title) : null, onDisk: false);
        Open(editor);
        return editor;
    }

    /// <summary>
    /// Opens a course file; a file that does not exist yet becomes a new course saved there. Null,
    /// with the reason, for a file that cannot be edited (not a JSON object, unreadable).
    /// </summary>
    public CourseEditor? OpenFile(string path, out string problem)
    {
        problem = "";
        var full = System.IO.Path.GetFullPath(path);
        if (RegularFile.KindOf(full) == FileKind.Missing)
        {
            string title = System.IO.Path.GetFileNameWithoutExtension(full);
            if (title.Length == 0 || title.Length > 40) title = "My Course";
            var fresh = new CourseEditor(CourseDocument.New(title), full, onDisk: false);
            Open(fresh);
            return fresh;
        }
        var read = RegularFile.Read(full, Courses.CourseLoader.MaxFileBytes);
        if (!read.Ok)
        {
            problem = read.Problem($"the {Courses.CourseLoader.MaxFileBytes} bytes a course file may have") ?? "the file has gone";
            return null;
        }
        var doc = CourseDocument.Read(read.Data, out problem);
        if (doc == null) return null;
        var editor = new CourseEditor(doc, full);
        Open(editor);
        return editor;
    }
}
