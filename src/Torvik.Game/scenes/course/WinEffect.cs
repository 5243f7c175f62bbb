/*
 * Builds the celebration's object tree under the bike's root and hands it back inactive. Build
 * hangs two nodes on one root: a crown whose six stars share one mesh and one material, and a
 * confetti node whose sixty flakes share a mesh but have a material each. Node creates these
 * children in the parent's world, on the layer that raycasts ignore, and StarMesh computes the
 * star's geometry. The movement is left to the SpinEffect and ConfettiBurst components added here.
 */
using System.Numerics;
using Torvik.Game.Behaviours;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Scenes.Course;

/// <summary>
/// The celebration of a won run, above the bike: a crown of gold stars turning round it and a
/// fountain of confetti. Built hidden; the controller shows it on the winning checkpoint.
/// </summary>
internal static class WinEffect
{
    private static readonly Color[] Confetti =
    {
        Color.FromHex(0xFF4D6D), Color.FromHex(0xFFC83D), Color.FromHex(0x3DDC97),
        Color.FromHex(0x4CC9F0), Color.FromHex(0xB388FF), Color.FromHex(0xFF8A3D),
    };

    public static GameObject Build(GameObject bikeRoot)
    {
        var world = bikeRoot.world;
        var fx = new GameObject(world, "WinEffect") { layer = Layers.IgnoreRaycast };
        fx.transform.SetParent(bikeRoot.transform, false);
        fx.transform.localPosition = new Vector3(0, 2.1f, 0);

        // The crown of stars.
        var crown = Node(fx, "Stars", Vector3.Zero);
        var spin = crown.AddComponent<SpinEffect>();
        spin.degreesPerSecond = 70f;
        var gold = new Material(Color.FromHex(0xFFC83D)) { emissive = new Color(0.45f, 0.32f, 0.05f), specular = 0.8f, glossiness = 60f };
        var star = StarMesh();
        for (int i = 0; i < 6; i++)
        {
            // Stars stand 60° apart on a circle of radius 1.15 round the crown's centre; star 1,
            // for example, lands at x ≈ 1.0, z ≈ 0.58.
            float a = MathF.Tau * i / 6f;
            var s = Node(crown, "Star", new Vector3(MathF.Sin(a) * 1.15f, 0, MathF.Cos(a) * 1.15f));
            var r = s.AddComponent<MeshRenderer>();
            r.mesh = star;
            r.material = gold;
            r.castShadow = false;
            var own = s.AddComponent<SpinEffect>();
            own.degreesPerSecond = 200f;
            own.bobHeight = 0.18f;
            own.bobPerSecond = 0.8f;
            // Phases run from 0 to 5/6 in equal steps, the one setting in which the six stars
            // differ.
            own.phase = i / 6f;
        }

        // The confetti fountain.
        var burst = Node(fx, "Confetti", new Vector3(0, 0.3f, 0));
        burst.AddComponent<ConfettiBurst>();
        var flake = MeshBuilder.Box(new Vector3(0.09f, 0.006f, 0.14f));
        for (int i = 0; i < 60; i++)
        {
            var f = Node(burst, "Flake", Vector3.Zero);
            var r = f.AddComponent<MeshRenderer>();
            r.mesh = flake;
            // The six colours repeat along the flakes, ten flakes to a colour: flake 7 takes entry
            // 1.
            var c = Confetti[i % Confetti.Length];
            r.material = new Material(c) { emissive = c.Scale(0.25f), doubleSided = true, specular = 0.3f };
            r.castShadow = false;
        }

        fx.SetActive(false);
        return fx;
    }

    private static GameObject Node(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(parent.world, name) { layer = Layers.IgnoreRaycast };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>A five-pointed star standing upright, facing ±z: a flat prism with crisp faces.</summary>
    internal static Mesh StarMesh(float outer = 0.3f, float inner = 0.13f, float thickness = 0.08f)
    {
        // Ten points at 36° steps, from the top and clockwise as seen from +z; even ones are tips
        // at the outer radius, odd ones notches at the inner.
        var outline = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * i / 5f;
            float r = i % 2 == 0 ? outer : inner;
            outline[i] = new Vector3(MathF.Sin(a) * r, MathF.Cos(a) * r, 0f);
        }
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var idx = new List<int>();
        float h = thickness * 0.5f;
        foreach (float side in new[] { 1f, -1f })
        {
            // A fan round the centre; the winding is set per side so each face looks outward.
            int c = pos.Count;
            pos.Add(new Vector3(0, 0, side * h));
            nor.Add(new Vector3(0, 0, side));
            for (int i = 0; i < 10; i++) { pos.Add(outline[i] + new Vector3(0, 0, side * h)); nor.Add(new Vector3(0, 0, side)); }
            for (int i = 0; i < 10; i++)
            {
                int a = c + 1 + i, b = c + 1 + (i + 1) % 10;
                // The outline runs clockwise seen from +z, so the front fan takes b before a to
                // turn counter-clockwise, and the back fan keeps the outline's order.
                if (side > 0) { idx.Add(c); idx.Add(b); idx.Add(a); } else { idx.Add(c); idx.Add(a); idx.Add(b); }
            }
        }
        for (int i = 0; i < 10; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % 10];
            // A perpendicular to the edge, flipped when it points towards the centre, so that it
            // faces outward whichever way the outline runs.
            var n = Vector3.Normalize(new Vector3(p1.Y - p0.Y, -(p1.X - p0.X), 0f));
            if (Vector3.Dot(n, (p0 + p1) * 0.5f) < 0f) n = -n;
            int k = pos.Count;
            // Each side gets four vertices of its own: a vertex holds one normal, so sharing the
            // caps' vertices would lose the crisp edges.
            pos.Add(p0 + new Vector3(0, 0, h)); pos.Add(p1 + new Vector3(0, 0, h));
            pos.Add(p1 - new Vector3(0, 0, h)); pos.Add(p0 - new Vector3(0, 0, h));
            for (int j = 0; j < 4; j++) nor.Add(n);
            // Wind each side so that its face normal agrees with n.
            var face = Vector3.Cross(pos[k + 1] - pos[k], pos[k + 2] - pos[k]);
            if (Vector3.Dot(face, n) >= 0f) { idx.Add(k); idx.Add(k + 1); idx.Add(k + 2); idx.Add(k); idx.Add(k + 2); idx.Add(k + 3); }
            else { idx.Add(k); idx.Add(k + 2); idx.Add(k + 1); idx.Add(k); idx.Add(k + 3); idx.Add(k + 2); }
        }
        var mesh = new Mesh("star");
        mesh.Set(pos.ToArray(), nor.ToArray(), new Vector2[pos.Count], idx.ToArray());
        return mesh;
    }
}
