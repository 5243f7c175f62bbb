using System.Numerics;
using Torvik.Game.Bike;
using Torvik.Game.Languages;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Rendering;
using Torvik.Platform.UI;
using UI = Torvik.Platform.UI.UI;

namespace Torvik.Game.Scenes.Course;

/// <summary>
/// A practice run from a checkpoint: the bike starts at rest just past that gate, facing along the
/// track, and the run's checkpoint count and time start as they were when the gate was passed
/// (set once the controller's own start-up has zeroed them). The gates behind leave the minimap,
/// and PRACTICE shows under the checkpoints. Built in every world that builds the course, so a
/// recording of a practice run replays from the same place.
/// </summary>
public sealed class PracticeStart : Behaviour
{
    /// <summary>How far past the gate the bike's root is put, metres: clear of the gate's volume (1.2 m deep) with the whole bike.</summary>
    public const float PastGate = 2.4f;

    public TorvikController bike = null!;
    public List<GameObject> gates = new();
    [NonSerialized] public CheckpointStart start;

    /// <summary>The "PRACTICE" line on the riding display.</summary>
    [NonSerialized] public Text? label;

    /// <summary>
    /// Puts the bike past the gate the start names, before the scene's first frame; null (and the
    /// run starts from the start line, with a log line) when the course has no such gate, or the
    /// gate would already win it.
    /// </summary>
    public static PracticeStart? Apply(GameWorld world, BikeRig rig, SplitTimes splits, CheckpointStart start)
    {
        var build = world.Services.Get<CourseBuild>();
        var gates = build?.Checkpoints.ToList() ?? Gates(world);
        var c = rig.controller;
        if (start.Gate > gates.Count || start.Count >= c.pointSayisi)
        {
            world.Log.Warn($"A practice from gate {start.Gate} ({start.Count} of {c.pointSayisi} checkpoints) does not fit this course; the run starts from the start line.");
            return null;
        }
        var gate = gates[start.Gate - 1].transform;
        Vector3 at;
        float heading, pitch = 0f;
        if (build?.Layout is { Samples.Count: > 2 } layout)
        {
            int i = layout.Ahead(layout.Nearest(gate.position), PastGate);
            var s = layout.Samples[i];
            at = s.Position;
            heading = s.Heading;
            // Along a slope the bike leans with it: the rise between the samples either side.
            var a = layout.Samples[Math.Max(0, i - 1)];
            var b = layout.Samples[Math.Min(layout.Samples.Count - 1, i + 1)];
            float run = b.Distance - a.Distance;
            if (run > 1e-3f) pitch = -MathF.Atan2(b.Position.Y - a.Position.Y, run) * Mathf.Rad2Deg;
        }
        else
        {
            heading = gate.eulerAngles.Y;
            at = gate.position + Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0f, heading, 0f)) * PastGate;
        }
        rig.root.transform.position = at;
        rig.root.transform.rotation = Mathf.Euler(pitch, heading, 0f);
        splits.StartFrom(start);

        var practice = rig.root.AddComponent<PracticeStart>();
        practice.bike = c;
        practice.gates = gates;
        practice.start = start;
        practice.label = Label(world);
        return practice;
    }

    protected override void Start()
    {
        // After the controller's start-up, which zeroes the run's counters.
        bike.gecilenpointSayisi = start.Count;
        bike.zaman = start.Time;
        for (int i = 0; i < start.Gate && i < gates.Count; i++)
        {
            var marker = gates[i].GetComponentInParent<MinimapMarker>();
            if (marker == null || marker.gameObject != gates[i]) continue;
            marker.enabled = false;
            marker.Hide();
        }
    }

    private static List<GameObject> Gates(GameWorld world)
    {
        var list = new List<GameObject>();
        foreach (var o in world.objects)
            if (!o.isDestroyed && !o.isTemplate && o.tag == Tags.Checkpoint) list.Add(o);
        return list;
    }

    /// <summary>PRACTICE in a pill under the riding display's checkpoints.</summary>
    private static Text Label(GameWorld world)
    {
        var canvas = UI.CreateCanvas(world, "Practice", 10);
        canvas.navigable = false;
        canvas.minimumSize = CourseHud.TopRoom;
        var pill = UI.Panel(canvas.gameObject, "PracticePill", Place.At(Anchor.TopLeft, 16, 152, 250, 34), Color.FromHex(0x8E44EC, 0.85f), 17);
        pill.GetComponent<Image>()!.raycastTarget = false;
        var text = LocalText.Label(pill, "PracticeText", Tx.Practice.Label, 16, UI.TextColor, TextAlign.MiddleCenter, Place.Inset(12, 0, 12, 0), bold: true);
        text.shrinkToFit = true;
        return text;
    }
}
