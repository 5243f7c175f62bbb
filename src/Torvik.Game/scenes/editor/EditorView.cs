using System.Diagnostics;
using System.Numerics;
using Torvik.Game.Courses;
using Torvik.Game.Editor;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.Physics;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Scenes.Editor;

/// <summary>
/// The course as it will be ridden, built by the game's course builder from the document (from a
/// copy with its problems set aside while it has any), built again in the frame after each edit;
/// over it the selected piece or prop glows, and the pieces with problems show red.
/// </summary>
public sealed class EditorView : Behaviour
{
    [NonSerialized] internal EditorSession session = null!;

    [NonSerialized] private readonly List<GameObject> _built = new();
    [NonSerialized] private int _builtVersion = -1;
    [NonSerialized] private EditTarget _marked = new(TargetKind.Course, -2);
    [NonSerialized] private int _markedVersion = -1;
    [NonSerialized] private MeshRenderer? _highlight;
    [NonSerialized] private MeshRenderer? _problems;

    /// <summary>The course the view shows now, and how the builder laid out its track (null before the first build).</summary>
    public CourseBuild? Build { get; private set; }

    /// <summary>How long the last build took, milliseconds.</summary>
    public double BuildMilliseconds { get; private set; }

    /// <summary>Builds again if the document changed since the last build, and marks the selection.</summary>
    public void Refresh()
    {
        var editor = session.Editor;
        if (editor == null) return;
        if (_builtVersion != editor.Version) Rebuild(editor);
        if (_marked != editor.Selection || _markedVersion != editor.Version) Mark(editor);
    }

    protected override void LateUpdate() => Refresh();

    private void Rebuild(CourseEditor editor)
    {
        _builtVersion = editor.Version;
        var course = editor.Problems.Viewable;
        if (course == null) return;   // nothing of it loads: the last view stays
        var clock = Stopwatch.StartNew();
        var objects = world.objects;
        foreach (var o in _built) world.DestroyImmediate(o);
        _built.Clear();
        int before = world.objectCount;
        try
        {
            Build = CourseGeometry.Build(world, course);
            editor.BuildProblem = null;
        }
        catch (CourseFileException e)
        {
            editor.BuildProblem = new Problem(EditTarget.Course, e.Field, e.Problem, e.Key, e.Args);
        }
        for (int i = before; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.isDestroyed) continue;
            if (o.transform.parent == null) _built.Add(o);
            // Nothing rides the view: the still shapes (track, floor, walls, gates) would only cost
            // the physics the time of taking them in. The moving hazards keep their bodies and move.
            if (o.GetComponentInParent<Rigidbody>() != null) continue;
            foreach (var c in o.GetComponents<Collider>()) world.DestroyImmediate(c);
        }
        BuildMilliseconds = clock.Elapsed.TotalMilliseconds;
    }

    // ---- Marks over the course ----

    private static readonly Material Glow = new(new Color(1f, 0.62f, 0.1f, 0.85f)) { unlit = true, emissive = new Color(1f, 0.55f, 0.1f), doubleSided = true };
    private static readonly Material Wrong = new(new Color(0.95f, 0.15f, 0.12f, 0.75f)) { unlit = true, emissive = new Color(0.8f, 0.1f, 0.08f), doubleSided = true };

    private void Mark(CourseEditor editor)
    {
        _marked = editor.Selection;
        _markedVersion = editor.Version;
        _highlight ??= Marker("Selected", Glow);
        _problems ??= Marker("Problems", Wrong);
        var build = Build;
        if (build == null) return;
        _highlight.mesh = TargetMesh(build, editor.Selection, 0.35f);
        var parts = new List<MeshPart>();
        foreach (var p in editor.Problems.All.Select(p => p.Target).Distinct())
        {
            if (p == editor.Selection || p.Kind == TargetKind.Course) continue;
            if (TargetMesh(build, p, 0.12f) is { } m) parts.Add(new MeshPart(m, Vector3.Zero));
        }
        _problems.mesh = parts.Count > 0 ? MeshBuilder.Merge(parts) : null;
    }

    private MeshRenderer Marker(string name, Material material)
    {
        var go = new GameObject(world, name);
        var r = go.AddComponent<MeshRenderer>();
        r.material = material;
        r.castShadow = false;
        r.receiveShadow = false;
        return r;
    }

    /// <summary>A band over a piece (across the track for a checkpoint, obstacle or hazard), or a ring round a prop.</summary>
    private static Mesh? TargetMesh(CourseBuild build, EditTarget target, float lift)
    {
        var layout = build.Layout;
        if (target.Kind == TargetKind.Prop)
        {
            if (target.Index >= build.Course.Props.Count) return null;
            var prop = build.Course.Props[target.Index];
            float radius = MathF.Max(2.5f, prop.Size * (prop.Kind is "bowl" or "pipe" ? 1.2f : 2.2f));
            var ring = new List<StripPoint>();
            for (int k = 0; k <= 32; k++)
            {
                float a = k / 32f * MathF.PI * 2f;
                ring.Add(new StripPoint(prop.Position + new Vector3(MathF.Sin(a) * radius, lift + 0.05f, MathF.Cos(a) * radius), 0.6f));
            }
            return MeshBuilder.Strip(ring);
        }
        if (target.Kind != TargetKind.Piece) return null;
        foreach (var m in layout.Markers)
        {
            if (m.PieceIndex != target.Index || m.Piece.Kind == PieceKind.Ramp) continue;
            var fwd = new Vector3(MathF.Sin(m.Heading * Mathf.Deg2Rad), 0, MathF.Cos(m.Heading * Mathf.Deg2Rad));
            var up = new Vector3(0, lift + 0.06f, 0);
            return MeshBuilder.Strip(new List<StripPoint> { new(m.Position - fwd * 0.9f + up, m.Width + 1.2f), new(m.Position + fwd * 0.9f + up, m.Width + 1.2f) });
        }
        var pts = new List<StripPoint>();
        var samples = layout.Samples;
        for (int i = 0; i < samples.Count; i++)
        {
            if (samples[i].PieceIndex != target.Index) continue;
            if (pts.Count == 0 && i > 0) pts.Add(Point(samples[i - 1], lift));
            pts.Add(Point(samples[i], lift));
        }
        return pts.Count >= 2 ? MeshBuilder.Strip(pts) : null;
    }

    private static StripPoint Point(TrackSample s, float lift) => new(s.Position + new Vector3(0, lift + 0.06f, 0), s.Width + 0.8f, s.Bank);

    // ---- Picking ----

    /// <summary>The piece or prop drawn nearest a point of the screen (within a few pixels), or null.</summary>
    public EditTarget? Pick(OrbitCamera camera, System.Numerics.Vector2 mouse, float width, float height)
    {
        var build = Build;
        if (build == null) return null;
        EditTarget? best = null;
        float bestD = 28f * 28f * MathF.Max(1f, height / 720f);
        void Try(Vector3 p, EditTarget t, float bias)
        {
            if (camera.ToScreen(p, width, height) is not { } s) return;
            float d = System.Numerics.Vector2.DistanceSquared(s, mouse) * bias;
            if (d < bestD) { bestD = d; best = t; }
        }
        foreach (var smp in build.Layout.Samples) if (smp.PieceIndex >= 0) Try(smp.Position, EditTarget.Piece(smp.PieceIndex), 1f);
        // The pieces with no length of their own win where they stand.
        foreach (var m in build.Layout.Markers) if (m.Piece.Kind != PieceKind.Ramp) Try(m.Position + new Vector3(0, 0.5f, 0), EditTarget.Piece(m.PieceIndex), 0.4f);
        for (int i = 0; i < build.Course.Props.Count; i++) Try(build.Course.Props[i].Position, EditTarget.Prop(i), 0.6f);
        return best;
    }
}
