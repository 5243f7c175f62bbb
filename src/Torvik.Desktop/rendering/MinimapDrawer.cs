using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Rendering;
using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>Draws the minimap in its corner: a dark rounded square, the course outline, the markers and the bike's arrow.</summary>
internal static class MinimapDrawer
{
    public static void Draw(Minimap map, IReadOnlyList<MinimapMarker> markers, int width, int height, PlainShapes plain)
    {
        if (!map.visible || map.isDestroyed || !map.gameObject.activeInHierarchy) return;
        float k = map.ScaleFor(width, height);
        var square = map.ScreenRect(width, height);
        float size = square.width, x0 = square.x, y0 = square.y;

        // All plain colour: drawn with the program that does not sample a texture.
        plain.Begin();
        RL.Raylib.DrawRectangleRounded(new RL.Rectangle(x0, y0, size, size), 0.12f, 8, RaylibConvert.ToRaylib(map.backgroundColor));

        // World x/z to the square, keeping proportions, z up the map.
        if (!map.TryGetExtent(out var lo, out var hi))
        {
            var c = map.target != null && Component.IsAlive(map.target) ? RenderPose.Position(map.target) : Vector3.Zero;
            lo = new Vector2(c.X - 50, c.Z - 50);
            hi = new Vector2(c.X + 50, c.Z + 50);
        }
        float pad = size * 0.1f;
        float span = MathF.Max(MathF.Max(hi.X - lo.X, hi.Y - lo.Y), 1f);
        float s = (size - 2 * pad) / span;
        var mid = (lo + hi) * 0.5f;
        var centre = new Vector2(x0 + size * 0.5f, y0 + size * 0.5f);
        Vector2 ToMap(float wx, float wz)
        {
            var p = new Vector2(centre.X + (wx - mid.X) * s, centre.Y - (wz - mid.Y) * s);
            return Vector2.Clamp(p, new Vector2(x0 + 3 * k, y0 + 3 * k), new Vector2(x0 + size - 3 * k, y0 + size - 3 * k));
        }

        // Everything else goes out as one batch of triangles (a draw call per shape is slow on software GL).
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.Begin(RL.DrawMode.Triangles);

        var outline = RaylibConvert.ToRaylib(map.outlineColor);
        float thick = MathF.Max(2.5f * k, 1.5f);
        // Course outlines have a point every metre: on the map, pieces shorter than a couple of
        // pixels are joined (thousands of tiny triangles cost a software driver dearly).
        float minStep = MathF.Max(2f * k, 1.5f);
        foreach (var line in map.outlines)
        {
            if (line.Length < 2) continue;
            var from = ToMap(line[0].X, line[0].Y);
            for (int i = 1; i < line.Length; i++)
            {
                var to = ToMap(line[i].X, line[i].Y);
                if (i + 1 < line.Length && Vector2.DistanceSquared(from, to) < minStep * minStep) continue;
                Segment(from, to, thick, outline);
                from = to;
            }
        }

        var ring = new RL.Color((byte)0, (byte)0, (byte)0, (byte)160);
        // By index: a foreach through the read-only list would box its enumerator every frame.
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (!m.isShown) continue;
            var p = RenderPose.Position(m.transform);
            var q = ToMap(p.X, p.Z);
            float r = MathF.Max(m.size * 0.5f * k, 2f);
            Disc(q, r + 1.5f * k, ring);
            Disc(q, r, RaylibConvert.ToRaylib(m.color));
        }

        if (map.target != null && Component.IsAlive(map.target))
        {
            var pose = RenderPose.WorldMatrix(map.target);
            var p = pose.Translation;
            var f = Vector3.TransformNormal(Vector3.UnitZ, pose);
            var d = new Vector2(f.X, -f.Z);
            d = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : new Vector2(0, -1);
            var side = new Vector2(-d.Y, d.X);
            var c = ToMap(p.X, p.Z);
            float a = 9f * k;
            var tip = c + d * a;
            var left = c - d * a * 0.6f + side * a * 0.65f;
            var right = c - d * a * 0.6f - side * a * 0.65f;
            var back = c - d * a * 0.25f;
            var dark = new RL.Color((byte)0, (byte)0, (byte)0, (byte)170);
            float o = 1.8f * k;
            Triangle(tip + d * o, left + (left - c) * 0.2f, back, dark);
            Triangle(tip + d * o, back, right + (right - c) * 0.2f, dark);
            var col = RaylibConvert.ToRaylib(map.targetColor);
            Triangle(tip, left, back, col);
            Triangle(tip, back, right, col);
        }

        RL.Rlgl.End();
        RL.Rlgl.DrawRenderBatchActive();
        plain.End();
        RL.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A thick line as a quad, stretched by half its thickness at each end so joints close.</summary>
    private static void Segment(Vector2 a, Vector2 b, float thick, RL.Color c)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        d /= len;
        var n = new Vector2(-d.Y, d.X) * (thick * 0.5f);
        a -= d * (thick * 0.5f);
        b += d * (thick * 0.5f);
        Triangle(a + n, a - n, b - n, c);
        Triangle(a + n, b - n, b + n, c);
    }

    private static void Disc(Vector2 centre, float r, RL.Color c)
    {
        const int Sides = 14;
        var prev = centre + new Vector2(r, 0);
        for (int i = 1; i <= Sides; i++)
        {
            float a = i * MathF.PI * 2f / Sides;
            var next = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            Triangle(centre, prev, next, c);
            prev = next;
        }
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RL.Color col)
    {
        RL.Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        RL.Rlgl.Vertex2f(a.X, a.Y);
        RL.Rlgl.Vertex2f(b.X, b.Y);
        RL.Rlgl.Vertex2f(c.X, c.Y);
    }
}
