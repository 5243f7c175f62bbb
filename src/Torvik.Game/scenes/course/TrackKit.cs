using System.Numerics;
using Torvik.Game.Courses;
using Torvik.Game.Progress;
using Torvik.Platform;
using Torvik.Platform.Physics;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Scenes.Course;

/// <summary>
/// The pieces of a course that the run rules know, built the one way for the courses and for the
/// test grounds: checkpoint gates ("Finish" volumes with a minimap marker), obstacles and moving
/// hazards ("Engel"), and kill volumes ("Engel2").
/// </summary>
public static class TrackKit
{
    /// <summary>
    /// A gate across a track <paramref name="width"/> wide: a "Finish" trigger volume a metre wider
    /// than the track, 4 m high and 1.2 m deep, with a minimap marker, under an arch of two posts and
    /// a banner (chequered on the course's last gate). Nothing of it is solid.
    /// </summary>
    public static GameObject Gate(GameWorld world, Transform? parent, Vector3 position, float heading, float width, bool finish, TrackKitLook look)
    {
        var go = new GameObject(world, finish ? "Finish" : "Checkpoint") { tag = Tags.Checkpoint, layer = Layers.IgnoreRaycast };
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.transform.rotation = Mathf.Euler(0, heading, 0);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(width + 1f, 4f, 1.2f);
        box.center = new Vector3(0, 2f, 0);
        var marker = go.AddComponent<MinimapMarker>();
        marker.color = finish ? new Color(1f, 1f, 1f) : new Color(1f, 0.85f, 0.2f);

        // The arch: two posts and a banner, a separate child so the trigger stays a plain box.
        var arch = new GameObject(world, "Gate");
        arch.transform.SetParent(go.transform, false);
        float half = width * 0.5f + 0.35f;
        var mesh = MeshBuilder.Merge(
            new MeshPart(MeshBuilder.Box(new Vector3(0.3f, 3.4f, 0.3f)), new Vector3(-half, 1.7f, 0)),
            new MeshPart(MeshBuilder.Box(new Vector3(0.3f, 3.4f, 0.3f)), new Vector3(half, 1.7f, 0)));
        var r = arch.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = look.Gate;
        var top = new GameObject(world, "Banner");
        top.transform.SetParent(arch.transform, false);
        var tr = top.AddComponent<MeshRenderer>();
        tr.mesh = MeshBuilder.Box(new Vector3(half * 2f + 0.3f, 0.7f, 0.15f));
        tr.material = finish ? look.Banner : look.Gate;
        top.transform.localPosition = new Vector3(0, 3.3f, 0);
        return go;
    }

    /// <summary>
    /// A solid "Engel" obstacle standing at <paramref name="position"/>, turned to <paramref name="heading"/>:
    /// a "barrier" (a block 1.6 × <paramref name="size"/> wide, 1 m high), a "cone", a "log" across the
    /// track (2.2 × size long) or a "crate" (size on each side). <paramref name="barrier"/> gives a
    /// barrier of another size.
    /// </summary>
    public static GameObject Obstacle(GameWorld world, Transform? parent, Vector3 position, float heading, string style, float size, Material look, Vector3? barrier = null)
    {
        var go = new GameObject(world, "Obstacle " + style) { tag = Tags.Obstacle };
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.rotation = Mathf.Euler(0, heading, 0);
        var r = go.AddComponent<MeshRenderer>();
        var box = go.AddComponent<BoxCollider>();
        Vector3 dims;
        switch (style)
        {
            case "cone":
                dims = new Vector3(0.6f, 0.75f, 0.6f) * MathF.Max(1f, size);
                r.mesh = PropMeshes.Get("cone");
                go.transform.localScale = new Vector3(MathF.Max(1f, size));
                box.size = new Vector3(0.6f, 0.75f, 0.6f);
                box.center = new Vector3(0, 0.37f, 0);
                break;
            case "log":
                dims = new Vector3(size * 2.2f, 0.6f, 0.6f);
                r.mesh = MeshBuilder.Cylinder(0.3f, size * 2.2f, 12, MeshAxis.X);
                r.material = new Material(new Color(0.5f, 0.33f, 0.2f)) { texture = TextureKind.Stripes, color2 = new Color(0.42f, 0.28f, 0.16f), textureScale = 3f };
                box.size = dims;
                box.center = new Vector3(0, 0.3f, 0);
                break;
            case "crate":
                dims = new Vector3(size, size, size);
                r.mesh = MeshBuilder.Box(dims);
                r.material = new Material(new Color(0.7f, 0.5f, 0.28f)) { texture = TextureKind.Grid, color2 = new Color(0.45f, 0.3f, 0.16f), textureScale = 2f };
                box.size = dims;
                box.center = new Vector3(0, size * 0.5f, 0);
                break;
            default:
                dims = barrier ?? new Vector3(size * 1.6f, 1f, 0.35f);
                r.mesh = MeshBuilder.Box(dims);
                box.size = dims;
                box.center = new Vector3(0, dims.Y * 0.5f, 0);
                break;
        }
        if (r.material == null) r.material = look;
        if (style is "crate" or "barrier" or "log")
        {
            // Meshes are centred: lift them so they stand on the track.
            var child = new GameObject(world, "Shape");
            child.transform.SetParent(go.transform, false);
            child.transform.localPosition = new Vector3(0, dims.Y * 0.5f, 0);
            var cr = child.AddComponent<MeshRenderer>();
            cr.mesh = r.mesh;
            cr.material = r.material;
            r.mesh = null;
        }
        go.transform.position = position;
        return go;
    }

    /// <summary>A barrier of <paramref name="size"/>, its base centred on <paramref name="position"/>.</summary>
    public static GameObject Barrier(GameWorld world, Transform? parent, Vector3 position, float heading, Vector3 size, Material look) =>
        Obstacle(world, parent, position, heading, "barrier", 0f, look, size);

    /// <summary>A moving "Engel" hazard on the track at a marker: a swinging weight under its beam, a rotating arm, a rolling log or a sliding block.</summary>
    public static MovingHazard Hazard(GameWorld world, Transform? parent, TrackMarker m, Material look)
    {
        var p = m.Piece;
        var go = new GameObject(world, "Hazard " + p.Style) { tag = Tags.Obstacle };
        if (parent != null) go.transform.SetParent(parent, false);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var h = go.AddComponent<MovingHazard>();
        h.style = p.Style;
        h.period = p.Period;
        h.phase = p.Phase;
        h.size = p.Size;
        h.offset = p.Offset;
        h.halfWidth = m.Width * 0.5f;
        h.anchor = m.Position;
        h.heading = m.Heading;
        h.trackDistance = m.Distance;
        var r = go.AddComponent<MeshRenderer>();
        r.material = look;
        switch (p.Style)
        {
            case "swing":
            {
                h.amplitude = p.Amplitude > 0 ? p.Amplitude : 55f;
                h.rope = 4f;
                r.mesh = MeshBuilder.Merge(
                    new MeshPart(MeshBuilder.Sphere(p.Size * 0.5f, 16, 12), Vector3.Zero),
                    new MeshPart(MeshBuilder.Cylinder(0.05f, h.rope, 6), new Vector3(0, h.rope * 0.5f, 0), Quaternion.Identity, new Color(0.3f, 0.3f, 0.3f)));
                go.AddComponent<SphereCollider>().radius = p.Size * 0.5f;
                // The beam the weight hangs from, across the track.
                var beam = new GameObject(world, "Beam");
                if (parent != null) beam.transform.SetParent(parent, false);
                beam.transform.position = m.Position + Right(m.Heading) * p.Offset + new Vector3(0, h.rope + p.Size * 0.5f + 0.3f, 0);
                beam.transform.rotation = Mathf.Euler(0, m.Heading, 0);
                var br = beam.AddComponent<MeshRenderer>();
                br.mesh = MeshBuilder.Merge(
                    new MeshPart(MeshBuilder.Box(new Vector3(m.Width + 1.4f, 0.3f, 0.3f)), Vector3.Zero),
                    new MeshPart(MeshBuilder.Box(new Vector3(0.3f, h.rope + 1.5f, 0.3f)), new Vector3(-(m.Width * 0.5f + 0.7f), -(h.rope + 1.5f) * 0.5f, 0)),
                    new MeshPart(MeshBuilder.Box(new Vector3(0.3f, h.rope + 1.5f, 0.3f)), new Vector3(m.Width * 0.5f + 0.7f, -(h.rope + 1.5f) * 0.5f, 0)));
                br.material = new Material(new Color(0.35f, 0.35f, 0.4f));
                break;
            }
            case "rotate":
            {
                h.size = p.Size;
                r.mesh = MeshBuilder.Merge(
                    new MeshPart(MeshBuilder.Box(new Vector3(p.Size, 0.3f, 0.3f)), new Vector3(p.Size * 0.5f, 0, 0)),
                    new MeshPart(MeshBuilder.Cylinder(0.2f, 1.5f, 10), new Vector3(0, -0.4f, 0), Quaternion.Identity, new Color(0.3f, 0.3f, 0.35f)));
                var c = go.AddComponent<BoxCollider>();
                c.size = new Vector3(p.Size, 0.3f, 0.3f);
                c.center = new Vector3(p.Size * 0.5f, 0, 0);
                h.offset = -(m.Width * 0.5f + 0.4f) * MathF.Sign(p.Offset == 0 ? 1 : p.Offset);
                break;
            }
            case "roll":
            {
                h.amplitude = p.Amplitude > 0 ? p.Amplitude : m.Width * 0.5f + p.Size * 0.5f + 0.6f;
                r.mesh = MeshBuilder.Cylinder(p.Size * 0.5f, 1.6f, 14, MeshAxis.Z);
                r.material = new Material(new Color(0.5f, 0.33f, 0.2f)) { texture = TextureKind.Stripes, color2 = new Color(0.4f, 0.26f, 0.15f), textureScale = 3f };
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = p.Size * 0.5f;
                c.height = 1.6f;
                c.direction = 2;
                break;
            }
            default:
            {
                // A block that slides from one edge to the other, leaving the track at each end.
                h.amplitude = p.Amplitude > 0 ? p.Amplitude : m.Width * 0.5f + p.Size * 0.5f + 0.6f;
                var dims = new Vector3(p.Size, p.Size, 1.2f);
                r.mesh = MeshBuilder.Box(dims);
                go.AddComponent<BoxCollider>().size = dims;
                break;
            }
        }
        h.Pose(0, out var pos, out var rot);
        go.transform.position = pos;
        go.transform.rotation = rot;
        return h;
    }

    /// <summary>An invisible "Engel2" trigger volume of <paramref name="size"/> centred on <paramref name="centre"/>.</summary>
    public static GameObject KillVolume(GameWorld world, Transform? parent, Vector3 centre, Vector3 size)
    {
        var kill = new GameObject(world, "Kill volume") { tag = Tags.KillVolume, layer = Layers.IgnoreRaycast };
        if (parent != null) kill.transform.SetParent(parent, false);
        kill.transform.position = centre;
        var box = kill.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return kill;
    }

    /// <summary>The right-hand direction of a heading in degrees (0 is +z).</summary>
    public static Vector3 Right(float heading) => new(MathF.Cos(heading * Mathf.Deg2Rad), 0f, -MathF.Sin(heading * Mathf.Deg2Rad));
}
