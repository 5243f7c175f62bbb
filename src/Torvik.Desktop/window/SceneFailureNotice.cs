using Torvik.Game.Courses;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Desktop.Window;

/// <summary>
/// When a scene cannot be built (a course file that went bad while its author plays it, say), the
/// failure is in the log and the player goes back to the first scene (the menu), where a banner
/// across the top says what was wrong until it is clicked away or some seconds pass.
/// Installed while the world is set up, so a failing first scene is caught too.
/// </summary>
internal sealed class SceneFailureNotice
{
    /// <summary>Name of the banner's canvas object.</summary>
    public const string ObjectName = "SceneFailureNotice";

    /// <summary>Game seconds the banner stays up.</summary>
    public const float ShowSeconds = 12f;

    private readonly GameWorld _world;
    private string? _message;
    private int _showAtLoad;

    private SceneFailureNotice(GameWorld world) => _world = world;

    public static SceneFailureNotice Install(GameWorld world)
    {
        var notice = new SceneFailureNotice(world);
        world.SceneBuildFailed += notice.Failed;
        world.Scenes.SceneLoaded += notice.Loaded;
        return notice;
    }

    /// <summary>The last failure's message, for the banner.</summary>
    public string? message => _message;

    private void Failed(Scene scene, Exception e)
    {
        // The problem itself is the loader's: in English the words --validate prints, else the player's language.
        var lang = Torvik.Game.Languages.Lang.Of(_world);
        _message = e is CourseFileException c
            ? lang.Format(Torvik.Game.Languages.Tx.Window.CourseUnplayable, c.Key is null ? e.Message : c.File + ": " + c.Where(lang))
            : lang.Format(Torvik.Game.Languages.Tx.Window.SceneFailed, scene.name, e.Message);
        // The first scene failing has nowhere to go back to: the banner shows in it.
        _showAtLoad = _world.Scenes.loadCount;
        if (scene.buildIndex != 0)
        {
            _showAtLoad++;
            _world.Scenes.LoadScene(0);
        }
    }

    private void Loaded(Scene scene)
    {
        if (_message == null || _world.Scenes.loadCount < _showAtLoad) return;
        Show(_message);
        _message = null;
    }

    private void Show(string text)
    {
        var canvas = UI.CreateCanvas(_world, ObjectName, sortingOrder: 1000);
        canvas.navigable = false;   // the menu keeps the keyboard focus
        var panel = UI.Panel(canvas.gameObject, "Banner", new Place(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 12), new(-24, 120)), new Color(0.45f, 0.08f, 0.07f, 0.94f), 12f);
        var label = UI.Label(panel, "Message", text, 24f, UI.TextColor, TextAlign.MiddleLeft, Place.Inset(24, 8, 150, 8));
        label.wrap = true;
        label.shrinkToFit = true;
        var go = canvas.gameObject;
        Torvik.Game.Languages.LocalText.Button(panel, "Close", Torvik.Game.Languages.Tx.Window.Ok, () => _world.Destroy(go), Place.At(Anchor.Right, 20, 0, 110, 56), fontSize: 26f);
        _world.Destroy(go, ShowSeconds);
    }
}
