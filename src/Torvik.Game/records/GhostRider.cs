using System.Numerics;
using Torvik.Game.Bike;
using Torvik.Platform;
using Torvik.Platform.Animation;
using Torvik.Platform.Rendering;
using Torvik.Platform.UI;

namespace Torvik.Game.Records;

/// <summary>
/// A ghost beside the player (the best run's, or a pace to race): a see-through copy of that run's
/// bike and rider with its name above its head. Each frame it plays the ghost's world up to the
/// live run's game time (so it stops while the game is paused) and puts every copied part where
/// the ghost world draws it. It fades as it nears the player's bike (so it does not veil the
/// rider) and as it nears the camera, and is gone before the camera could be inside it, so it
/// never fills the screen. See-through, it is drawn after the solid player's bike.
/// </summary>
public sealed class GhostRider : Behaviour
{
    public static readonly Color GhostColor = new(0.62f, 0.86f, 1f, 0.38f);

    /// <summary>Near the player's bike the ghost fades down to this opacity, so it does not veil the rider.</summary>
    public const float NearAlpha = 0.12f;

    /// <summary>Within this many metres of the camera the ghost is not drawn at all; it is fully seen from <see cref="CameraFar"/>.</summary>
    public const float CameraNear = 0.8f;
    public const float CameraFar = 3f;

    /// <summary>Below this opacity the copies are switched off rather than drawn.</summary>
    public const float HiddenAlpha = 0.01f;

    /// <summary>The player's bike; optional.</summary>
    public Transform? player;

    /// <summary>Height above the ghost bike's root where its name is shown when it has no rider, metres.</summary>
    public const float LabelHeight = 2.25f;

    /// <summary>Height above the ghost rider's head bone where its name is shown, metres (clear of the helmet).</summary>
    public const float LabelOverHead = 0.3f;

    [NonSerialized] private Transform? _head;

    /// <summary>The name shown above its head; optional.</summary>
    [NonSerialized] public Text? label;

    [NonSerialized] private GhostRun? _run;
    [NonSerialized] private readonly List<(MeshRenderer Source, MeshRenderer Copy)> _parts = new();
    [NonSerialized] private double _time;
    [NonSerialized] private bool _failed;
    [NonSerialized] private Material? _look;

    public GhostRun? run => _run;

    /// <summary>Game seconds of the ghost's run played so far (or asked for).</summary>
    public double time => _time;

    /// <summary>Puts the ghost at a moment of its run: one that joins a run already going catches up with it.</summary>
    public void StartAt(double seconds)
    {
        _time = Math.Max(0, seconds);
        if (_run == null || _failed) return;
        _run.AdvanceTo(_time);
        Sync();
    }

    /// <summary>Names the ghost with a label over its head, on a canvas of its own under the riding display.</summary>
    public void Label(string text)
    {
        var canvas = UI.CreateCanvas(world, "Ghost Label", 8);
        canvas.navigable = false;
        canvas.transform.SetParent(transform, false);
        var t = UI.Label(canvas.gameObject, "Name", text, 16, new Color(0.85f, 0.95f, 1f), TextAlign.BottomCenter,
            new Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(200, 26)), bold: true);
        t.outline = true;
        t.raycastTarget = false;
        label = t;
        Sync();
    }

    /// <summary>The copied parts (in the live world), in the order of the ghost bike's renderers.</summary>
    public IEnumerable<MeshRenderer> copies => _parts.Select(p => p.Copy);

    /// <summary>Copies the ghost bike's drawn parts under this object, in one see-through material.</summary>
    public void Attach(GhostRun ghost)
    {
        _run = ghost;
        var look = _look = new Material(GhostColor) { emissive = new Color(0.1f, 0.18f, 0.26f), specular = 0.2f };
        var root = ghost.World.Find(BikeFactory.RootName);
        if (root == null) return;
        _head = root.GetComponentInChildren<FigureAnimator>(true)?.GetBoneTransform(HumanBone.Head);
        foreach (var source in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            var go = new GameObject(world, "Ghost " + source.gameObject.name) { layer = Layers.Ghost };
            go.transform.SetParent(transform, false);
            var copy = go.AddComponent<MeshRenderer>();
            copy.mesh = source.mesh;
            copy.material = look;
            copy.castShadow = false;
            copy.receiveShadow = false;
            _parts.Add((source, copy));
        }
        Sync();
    }

    protected override void LateUpdate()
    {
        if (_run == null || _failed) return;
        _time += Time.deltaTime;
        try
        {
            _run.AdvanceTo(_time);
        }
        catch (Exception e)
        {
            // A ghost that cannot go on simply leaves; the run itself is not affected.
            _failed = true;
            Log.Warn($"The ghost stopped: {e.GetType().Name}: {e.Message}");
            gameObject.SetActive(false);
            return;
        }
        Sync();
    }

    private void Sync()
    {
        PlaceLabel();
        var parent = transform.localToWorldMatrix;
        Matrix4x4.Invert(parent, out var toLocal);
        foreach (var (source, copy) in _parts)
        {
            if (!source.isVisible) continue;
            var m = RenderPose.WorldMatrix(source.transform) * toLocal;
            if (!Matrix4x4.Decompose(m, out var scale, out var rotation, out var position)) continue;
            var t = copy.transform;
            t.localPosition = position;
            t.localRotation = rotation;
            t.localScale = scale;
        }

        float alpha = Opacity();
        if (_look != null) _look.alpha = alpha;
        foreach (var (source, copy) in _parts)
        {
            bool shown = source.isVisible && alpha >= HiddenAlpha;
            if (copy.gameObject.activeSelf != shown) copy.gameObject.SetActive(shown);
        }
    }

    /// <summary>
    /// The ghost's opacity this frame: full from 4 m off the player's bike down to
    /// <see cref="NearAlpha"/> when the two overlap, and scaled down to nothing as its nearest part
    /// comes within <see cref="CameraFar"/> … <see cref="CameraNear"/> of the camera.
    /// </summary>
    private float Opacity()
    {
        float alpha = GhostColor.a;
        if (IsAlive(player) && _run != null)
        {
            float d = Vector3.Distance(RenderPose.Position(player!), RenderPose.Position(_run.bike.transform));
            alpha = NearAlpha + (GhostColor.a - NearAlpha) * Mathf.Clamp01((d - 1f) / 3f);
        }
        var cam = Camera.Current(world);
        if (cam == null) return alpha;
        float near = CameraDistance(RenderPose.Position(cam.transform));
        return alpha * Mathf.Clamp01((near - CameraNear) / (CameraFar - CameraNear));
    }

    /// <summary>How far the nearest drawn part of the ghost is from a point (0 inside one).</summary>
    internal float CameraDistance(Vector3 eye)
    {
        float nearest = float.PositiveInfinity;
        foreach (var (source, copy) in _parts)
        {
            if (!source.isVisible || copy.mesh == null) continue;
            var b = copy.mesh.bounds.Transformed(RenderPose.WorldMatrix(copy.transform));
            var closest = Vector3.Clamp(eye, b.min, b.max);
            nearest = MathF.Min(nearest, Vector3.Distance(eye, closest));
        }
        return nearest;
    }

    /// <summary>The label over the ghost's head, where the camera sees that point; hidden behind the camera.</summary>
    private void PlaceLabel()
    {
        if (!IsAlive(label) || _run == null) return;
        var canvas = label!.GetComponentInParent<Canvas>();
        var cam = Camera.Current(world);
        var rect = label.GetComponent<UIRect>();
        if (canvas == null || cam == null || rect == null) return;
        var head = _head != null && IsAlive(_head.gameObject)
            ? RenderPose.Position(_head) + new Vector3(0f, LabelOverHead, 0f)
            : RenderPose.Position(_run.bike.transform) + new Vector3(0f, LabelHeight, 0f);
        var view = RenderPose.WorldMatrix(cam.transform);
        Matrix4x4.Decompose(view, out _, out var turn, out var at);
        var d = head - at;
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, turn));
        float y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, turn));
        float z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, turn));
        // Not behind the camera, and not when the ghost itself has faded away near it.
        bool seen = z > cam.nearClip && (_look == null || _look.alpha >= HiddenAlpha);
        if (label.gameObject.activeSelf != seen) label.gameObject.SetActive(seen);
        if (!seen) return;
        var size = canvas.size;
        float tan = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        float aspect = size.Y > 0 ? size.X / size.Y : 16f / 9f;
        float sx = (x / (z * tan * aspect) + 1f) * 0.5f * size.X;
        float sy = (1f - y / (z * tan)) * 0.5f * size.Y;
        rect.anchoredPosition = new Vector2(sx, sy);
        label.color = label.color.WithAlpha(_look?.alpha > 0 ? Math.Clamp(_look.alpha / GhostColor.a, 0.35f, 1f) : 1f);
    }
}
