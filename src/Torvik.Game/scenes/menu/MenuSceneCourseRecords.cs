using Torvik.Game.Languages;
using Torvik.Game.Look;
using Torvik.Game.Ports;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Replay;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Scenes.Menu;

/// <summary>
/// Shows each course's best time and medal in the corners of its course button; the medal's star
/// carries its initial in the player's language. With the keys' focus on a course that keeps a best
/// run, Tab (the gamepad's X) watches it as the tile's play button does, and the hint line says so.
/// </summary>
internal sealed class MenuSceneCourseRecords : Behaviour
{
    /// <summary>Per course 1..24 (element 0 unused): the medal star, its initial, the best time's pill and its label.</summary>
    public Image[] medals = null!;
    public Text[] initials = null!;
    public Image[] pills = null!;
    public Text[] times = null!;

    /// <summary>Per course: the small play button beside the best time that watches the best run.</summary>
    public Button[] watches = null!;

    /// <summary>Where a run that cannot be watched says why.</summary>
    public NoticeLine? notice;

    /// <summary>The key that watches the focused course's best run (the gamepad's X raises it too).</summary>
    public const string WatchKey = "Tab";

    /// <summary>Per course: the course's own button, the one the keys' focus walks.</summary>
    public Button[] tiles = null!;

    /// <summary>The course list's hint line, and what it says when no watch key applies.</summary>
    public Text? hint;
    public TextKey idleHint;

    private enum HintShown { Idle, Keyboard, Gamepad }

    [NonSerialized] private HintShown _shown;

    protected override void Start()
    {
        var store = CourseRecords.Of(world);
        for (int n = 1; n < medals.Length; n++)
        {
            string course = SceneNames.Course(n);
            bool has = store.TryGet(course, out var record);
            var medal = has ? CourseRecords.MedalOf(course, record) : Medal.None;
            medals[n].enabled = medal != Medal.None;
            medals[n].iconColor = has ? CourseRecords.ColorOf(medal) : CourseRecords.NoMedalColor;
            initials[n].enabled = medal != Medal.None;
            LocalText.Bind(initials[n], l => CourseRecords.InitialOf(l, medal));
            pills[n].enabled = has;
            times[n].enabled = has;
            times[n].text = has ? CourseRecords.Seconds(Lang.Of(world), record.Time) : "";
            watches[n].gameObject.SetActive(has && store.HasGhost(course));
        }
    }

    protected override void Update()
    {
        int course = FocusedWithBest();
        if (course > 0 && Input.GetKeyDown(WatchKey)) WatchBest(SceneNames.Course(course));
        bool pad = world.Services.Get<IGamepadInfo>()?.ConnectedGamepad != null;
        var shown = course == 0 ? HintShown.Idle : pad ? HintShown.Gamepad : HintShown.Keyboard;
        if (shown == _shown || hint == null) return;
        _shown = shown;
        LocalText.Bind(hint, shown switch
        {
            HintShown.Keyboard => Tx.Menu.WatchKeyKeyboard,
            HintShown.Gamepad => Tx.Menu.WatchKeyGamepad,
            _ => idleHint,
        });
    }

    /// <summary>The course whose tile has the keys' focus, shown, with a best run to watch; else 0.</summary>
    private int FocusedWithBest()
    {
        var ui = UISystem.Of(world);
        if (!ui.focusVisible || ui.focused is not { } focused) return 0;
        for (int n = 1; n < tiles.Length; n++)
            if (ReferenceEquals(tiles[n], focused)) return watches[n].gameObject.activeSelf ? n : 0;
        return 0;
    }

    /// <summary>The course's best run in the replay viewer, over the menu; a run that cannot be shown says why.</summary>
    internal void WatchBest(string course)
    {
        if (!CourseRecords.Of(world).TryGetGhost(course, out var best))
        {
            watches[SceneNames.CourseNumber(course)].gameObject.SetActive(false);
            return;
        }
        if (ReplayViewer.Of(world).Open(best) is { } problem) notice?.Show(problem);
    }
}
