using System.Numerics;
using Torvik.Game.Courses;
using Torvik.Game.Editor;
using Torvik.Game.Languages;
using Torvik.Game.Look;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Scenes.Editor;

/// <summary>
/// The editor's test ride: the course being edited, built by the game's course builder with the
/// player's bike at rest at the start or at a chosen piece (the checkpoints before it counted),
/// and none of the run extras: nothing it does is saved (no progress, money or records). Escape,
/// or the results' MENU, goes back to the editor where it was; R rides again from the same place.
/// </summary>
public static class TestRideScene
{
    /// <summary>How far before the chosen piece the bike stands, metres (as at the start line).</summary>
    public const float StartBack = 2.5f;

    public static void Build(GameWorld world)
    {
        var session = EditorSession.Of(world);
        var editor = session.Editor;
        if (editor == null || !editor.Playable || editor.Problems.Viewable is not { } course)
            throw new CourseFileException(editor?.FileName ?? "course", -1, "", "the course has problems to put right before it can be ridden", Tx.CourseFile.NeedsFixing);

        RideTrial.Of(world).Begin();
        var build = CourseScene.Build(world, course, extras: false);
        var bike = world.FindFirst<TorvikController>()!;
        int from = Math.Clamp(session.RideFrom, 0, course.Pieces.Count - 1);
        if (from > 0 && StartOf(build.Layout, from) is { } start)
        {
            bike.transform.position = start.Position;
            bike.transform.rotation = Mathf.Euler(0, start.Heading, 0);
        }

        var ride = new GameObject(world, "Test Ride").AddComponent<TestRide>();
        ride.bike = bike;
        ride.passed = from > 0 ? course.Pieces.Take(from).Count(p => p.Kind == PieceKind.Checkpoint) : 0;
        ride.gates = build.Checkpoints;
        ride.label = Overlay(world, from, course);
        RedirectResults(world, bike);
    }

    /// <summary>Where a ride from a piece starts: on the track a little before the piece, facing along it (null when the piece is not on the track).</summary>
    public static (Vector3 Position, float Heading)? StartOf(TrackLayout layout, int piece)
    {
        var samples = layout.Samples;
        float at = float.NaN;
        foreach (var m in layout.Markers) if (m.PieceIndex == piece) { at = m.Distance; break; }
        if (float.IsNaN(at))
        {
            for (int i = 0; i < samples.Count; i++)
            {
                if (samples[i].PieceIndex != piece) continue;
                at = i > 0 ? samples[i - 1].Distance : samples[i].Distance;
                break;
            }
        }
        if (float.IsNaN(at)) return null;
        // The surface a little before the piece; past a gap, the first surface after it.
        int k = 0;
        while (k < samples.Count - 1 && samples[k + 1].Distance <= at - StartBack) k++;
        while (k < samples.Count - 1 && !samples[k].Surface) k++;
        var s = samples[k];
        return (s.Position - new Vector3(0, s.Lift, 0), s.Heading);
    }

    private static Text Overlay(GameWorld world, int from, CourseDefinition course)
    {
        var canvas = UI.CreateCanvas(world, "Test Ride Overlay", 20);
        var pill = UI.Panel(canvas.gameObject, "Pill", Place.At(Anchor.Bottom, 0, 18, 660, 36), MenuSceneStyle.Ink.WithAlpha(0.7f), 20f);
        pill.GetComponent<Image>()!.raycastTarget = false;
        string kind = from > 0 ? course.Pieces[from].Kind.ToString().ToUpperInvariant() : "";
        var t = UI.Label(pill, "Text", "", 20, MenuSceneStyle.Gold, TextAlign.MiddleCenter, Place.Inset(16, 0, 16, 0), bold: true);
        LocalText.Bind(t, l => l.Format(Tx.Editor.TestLine, from > 0 ? l.Format(Tx.Editor.TestFromPiece, from, kind) : l[Tx.Editor.TestFromStart]));
        t.shrinkToFit = true;
        return t;
    }

    /// <summary>
    /// The results card's MENU reads EDITOR and goes back to the editor: the test ride is the
    /// editor's. There is no next course after it: the results step switches on a stand-in in
    /// NEXT's place, so the card offers REPLAY and EDITOR.
    /// </summary>
    private static void RedirectResults(GameWorld world, TorvikController bike)
    {
        foreach (var b in world.FindAll<Button>(includeInactive: true))
        {
            var name = b.gameObject.name;
            if (name is not ("Menu" or "Next") || b.transform.parent?.gameObject.name != "Card") continue;
            b.onClick.Clear();
            b.onClick.Add(() => world.Scenes.LoadScene(EditorScenes.Editor));
            // The card is hidden while it is built: its labels are found among the inactive.
            if (b.GetComponentInChildren<Text>(includeInactive: true) is { } label) LocalText.Bind(label, Tx.Editor.BackToEditor);
        }
        var standIn = new GameObject(world, "No Next Course");
        standIn.SetActive(false);
        bike.next = standIn;
    }

    /// <summary>The ride's keys, and the checkpoints behind a ride that starts part way.</summary>
    private sealed class TestRide : Behaviour
    {
        public TorvikController bike = null!;
        public int passed;
        public List<GameObject> gates = new();
        public Text label = null!;

        protected override void Start()
        {
            // The bike's start-up has run (it was made first): the gates behind it count as passed.
            if (passed <= 0) return;
            bike.gecilenpointSayisi = passed;
            for (int i = 0; i < passed && i < gates.Count; i++) gates[i].SetActive(false);
            world.FindFirst<SplitTimes>()?.StartFrom(new CheckpointStart(passed, passed, 0f));
        }

        protected override void Update()
        {
            if (world.Scenes.loadPending) return;
            if (Input.GetKeyDown("Escape") && !bike.finalmenu.activeSelf) world.Scenes.LoadScene(EditorScenes.Editor);
            else if (Input.GetKeyDown("R") || Input.GetKeyDown(Torvik.Platform.Input.ControlMapper.RestartKey)) world.Scenes.LoadScene(EditorScenes.TestRide);
        }
    }
}

/// <summary>
/// Keeps a ride that is not the player's out of the saves: from <see cref="Begin"/> until the scene
/// ends, what the ride changes in the preferences stays in memory and is then undone.
/// </summary>
public sealed class RideTrial : IFrameSystem
{
    private readonly GameWorld _world;
    private bool _on;

    private RideTrial(GameWorld world) => _world = world;

    public static RideTrial Of(GameWorld world)
    {
        var t = world.GetSystem<RideTrial>();
        if (t != null) return t;
        t = new RideTrial(world);
        world.AddSystem(t, FrameStage.Game);
        return t;
    }

    public void Begin() => _on = _world.Prefs.BeginTrial() || _on;

    void IFrameSystem.SceneCleared()
    {
        if (_on) _world.Prefs.EndTrial();
        _on = false;
    }
}
