using System.Numerics;
using Torvik.Game.Bike;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Records;

/// <summary>
/// The best run's ghost beside the player: a see-through copy of that run's bike and rider. Each
/// frame it plays the ghost's world up to the live run's game time (so it stops while the game is
/// paused) and puts every copied part where the ghost world draws it.
/// </summary>
public sealed class GhostRider : Behaviour
{
    public static readonly Color GhostColor = new(0.62f, 0.86f, 1f, 0.38f);

    /// <summary>Near the player's bike the ghost fades down to this opacity, so it does not veil the rider.</summary>
    public const float NearAlpha = 0.12f;

    /// <summary>The player's bike; optional.</summary>
    public Transform? player;

    [NonSerialized] private GhostRun? _run;
    [NonSerialized] private readonly List<(MeshRenderer Source, MeshRenderer Copy)> _parts = new();
    [NonSerialized] private double _time;
    [NonSerialized] private bool _failed;
    [NonSerialized] private Material? _look;

    public GhostRun? run => _run;

    /// <summary>The copied parts (in the live world), in the order of the ghost bike's renderers.</summary>
    public IEnumerable<MeshRenderer> copies => _parts.Select(p => p.Copy);

    /// <summary>Copies the ghost bike's drawn parts under this object, in one see-through material.</summary>
    public void Attach(GhostRun ghost)
    {
        _run = ghost;
        var look = _look = new Material(GhostColor) { emissive = new Color(0.1f, 0.18f, 0.26f), specular = 0.2f };
        var root = ghost.World.Find(BikeFactory.RootName);
        if (root == null) return;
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
        if (IsAlive(player) && _look != null && _run != null)
        {
            // Fully seen from 4 m away, faint when the two bikes overlap.
            float d = Vector3.Distance(RenderPose.Position(player!), RenderPose.Position(_run.bike.transform));
            _look.alpha = NearAlpha + (GhostColor.a - NearAlpha) * Mathf.Clamp01((d - 1f) / 3f);
        }
        var parent = transform.localToWorldMatrix;
        Matrix4x4.Invert(parent, out var toLocal);
        foreach (var (source, copy) in _parts)
        {
            bool shown = source.isVisible;
            if (copy.gameObject.activeSelf != shown) copy.gameObject.SetActive(shown);
            if (!shown) continue;
            var m = RenderPose.WorldMatrix(source.transform) * toLocal;
            if (!Matrix4x4.Decompose(m, out var scale, out var rotation, out var position)) continue;
            var t = copy.transform;
            t.localPosition = position;
            t.localRotation = rotation;
            t.localScale = scale;
        }
    }
}
