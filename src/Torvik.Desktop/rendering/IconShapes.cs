/*
 * Turns a codepoint or an IconKind into raylib 2D draw calls built from triangles, rings, lines
 * and rectangles. IsTextMark decides through TextMetrics whether a codepoint counts as a mark;
 * DrawTextMark and Draw then pick a shape by switch, and both lead to the same private helpers.
 * Those helpers work in multiples of u around the centre, with y growing downwards as on screen,
 * so positive angles turn clockwise. Fan, Star and StarOutline share one static point buffer,
 * which each fills and uses up within a single call, so calls must not overlap on different
 * threads.
 */
using System.Numerics;
using Torvik.Platform.UI;
using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// Marks drawn from shapes rather than taken from a font: the images' icons and the symbols that
/// appear inside texts (arrows, stars, ticks, bullets, the padlock, the ellipsis), so no text
/// depends on a glyph the font in use may lack. Every shape fits a square of half-size u around
/// its centre.
/// </summary>
internal static class IconShapes
{
    /// <summary>
    /// Scratch points, reused so that drawing allocates no array. Nothing in it outlives a call.
    /// Its length is also the most corners Fan can take; the stars need ten.
    /// </summary>
    private static readonly Vector2[] Shape = new Vector2[16];

    /// <summary>The symbols of a text drawn here instead of from the font, with their advance in ems.</summary>
    public static bool IsTextMark(int codepoint, out float advance)
    {
        // The advance table alone decides what is a mark, zero or less meaning that the font draws
        // it. A new mark needs an advance there and a case in DrawTextMark: with only the advance,
        // it would take up room and draw nothing.
        advance = TextMetrics.MarkAdvance(codepoint);
        return advance > 0f;
    }

    /// <summary>Draws a text mark centred at <paramref name="c"/> for text whose capitals are 2u tall.</summary>
    public static void DrawTextMark(int codepoint, Vector2 c, float u, RL.Color col)
    {
        // Arrows and triangles are modelled pointing right and turned from there: π/2 takes (1, 0)
        // to (0, 1), which is down on screen, so up is -π/2.
        switch (codepoint)
        {
            case 0x2190: Arrow(c, u, MathF.PI, col); break;
            case 0x2191: Arrow(c, u, -MathF.PI / 2f, col); break;
            case 0x2192: Arrow(c, u, 0f, col); break;
            case 0x2193: Arrow(c, u, MathF.PI / 2f, col); break;
            case 0x25B6: Triangle(c, u, 0f, col); break;
            case 0x25BC: Triangle(c, u, MathF.PI / 2f, col); break;
            case 0x25C0: Triangle(c, u, MathF.PI, col); break;
            case 0x25B2: Triangle(c, u, -MathF.PI / 2f, col); break;
            case 0x2605: Star(c, u * 1.1f, col); break;
            case 0x2606: StarOutline(c, u * 1.1f, col); break;
            case 0x2713:
            case 0x2714: Check(c, u, col); break;
            case 0x2022: RL.Raylib.DrawCircleV(c, u * 0.38f, col); break;
            // With u = 10 the dots have radius 1.4 and sit 8.2 below the centre, reaching 9.6,
            // just inside the capitals' foot at 10. The floor of 0.75 keeps them visible in small
            // text, where 0.14u would be less.
            case 0x2026:
                // Sits on the line like full stops.
                for (int i = -1; i <= 1; i++) RL.Raylib.DrawCircleV(c + new Vector2(i * 0.62f * u, 0.82f * u), MathF.Max(0.75f, 0.14f * u), col);
                break;
            case 0x1F512: Lock(c, u * 1.05f, col); break;
        }
    }

    /// <summary>Draws an image's icon in a square of half-size <paramref name="u"/> around <paramref name="c"/>.</summary>
    public static void Draw(IconKind kind, Vector2 c, float u, RL.Color col)
    {
        // Below this the whole icon would be less than one pixel across; zero and negative sizes
        // end here too.
        if (u < 0.5f) return;
        switch (kind)
        {
            case IconKind.ArrowRight: Arrow(c, u, 0f, col); break;
            case IconKind.ArrowDown: Arrow(c, u, MathF.PI / 2f, col); break;
            case IconKind.ArrowLeft: Arrow(c, u, MathF.PI, col); break;
            case IconKind.ArrowUp: Arrow(c, u, -MathF.PI / 2f, col); break;
            case IconKind.Circle: RL.Raylib.DrawCircleV(c, u, col); break;
            case IconKind.Ring: RL.Raylib.DrawRing(c, u * 0.66f, u, 0f, 360f, 40, col); break;
            case IconKind.Star: Star(c, u, col); break;
            case IconKind.Lock: Lock(c, u, col); break;
            case IconKind.Gear: Gear(c, u, col); break;
            case IconKind.Play:
                Fan(c, u, 0f, col, [new(-0.55f, -0.8f), new(0.85f, 0f), new(-0.55f, 0.8f)]);
                break;
            case IconKind.Pause:
                // Two fans, one per bar, because a single fan can fill only one convex shape.
                Fan(c, u, 0f, col, [new(-0.65f, -0.8f), new(-0.2f, -0.8f), new(-0.2f, 0.8f), new(-0.65f, 0.8f)]);
                Fan(c, u, 0f, col, [new(0.2f, -0.8f), new(0.65f, -0.8f), new(0.65f, 0.8f), new(0.2f, 0.8f)]);
                break;
            case IconKind.Bike: Bike(c, u, col); break;
        }
    }

    /// <summary>A convex shape given in units of u around the centre, turned by an angle, filled as a fan.</summary>
    private static void Fan(Vector2 c, float u, float angle, RL.Color col, ReadOnlySpan<Vector2> unitPoints)
    {
        // The sine and cosine are taken once, then each point is rotated, scaled by u and moved to
        // the centre. Points past the buffer's length are dropped, and fewer than three draw
        // nothing.
        float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
        int n = Math.Min(unitPoints.Length, Shape.Length);
        for (int i = 0; i < n; i++)
        {
            var p = unitPoints[i];
            Shape[i] = c + new Vector2(p.X * cs - p.Y * sn, p.X * sn + p.Y * cs) * u;
        }
        // Callers list corners clockwise as seen on screen. DrawTriangle wants them
        // counter-clockwise, hence i + 1 before i; a list in the other order would be culled as
        // back-facing. Four corners give triangles 0-2-1 and 0-3-2.
        for (int i = 1; i + 1 < n; i++) RL.Raylib.DrawTriangle(Shape[0], Shape[i + 1], Shape[i], col);
    }

    private static void Arrow(Vector2 c, float u, float angle, RL.Color col)
    {
        // Shaft and head meet at x = -0.05 without overlapping, so a translucent colour is not
        // blended twice there.
        Fan(c, u, angle, col, [new(-0.85f, -0.22f), new(-0.05f, -0.22f), new(-0.05f, 0.22f), new(-0.85f, 0.22f)]);
        Fan(c, u, angle, col, [new(-0.05f, -0.8f), new(0.9f, 0f), new(-0.05f, 0.8f)]);
    }

    /// <summary>
    /// A star is not convex, so it is fanned from its centre instead of going through Fan. Ten
    /// points lie 36° apart from straight up, even ones at radius u and odd ones at 0.42u; the
    /// modulo joins the last point to the first.
    /// </summary>
    private static void Star(Vector2 c, float u, RL.Color col)
    {
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = (i & 1) == 0 ? u : u * 0.42f;
            Shape[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        for (int i = 0; i < 10; i++) RL.Raylib.DrawTriangle(c, Shape[(i + 1) % 10], Shape[i], col);
    }

    private static void Lock(Vector2 c, float u, RL.Color col)
    {
        var body = new RL.Rectangle(c.X - 0.75f * u, c.Y - 0.1f * u, 1.5f * u, 1.0f * u);
        RL.Raylib.DrawRectangleRounded(body, 0.25f, 6, col);
        // Angles 180 to 360 are the upper half of the ring on screen, centred on the body's top
        // edge, so the shackle stands on the body.
        RL.Raylib.DrawRing(new Vector2(c.X, c.Y - 0.1f * u), 0.3f * u, 0.5f * u, 180f, 360f, 24, col);
        // These two small blocks are as wide as the ring's band (0.3u to 0.5u) and straddle the
        // body's top edge, closing the seam under each leg.
        RL.Raylib.DrawRectangleRec(new RL.Rectangle(c.X - 0.5f * u, c.Y - 0.12f * u, 0.2f * u, 0.1f * u), col);
        RL.Raylib.DrawRectangleRec(new RL.Rectangle(c.X + 0.3f * u, c.Y - 0.12f * u, 0.2f * u, 0.1f * u), col);
    }

    private static void Gear(Vector2 c, float u, RL.Color col)
    {
        RL.Raylib.DrawRing(c, 0.3f * u, 0.72f * u, 0f, 360f, 36, col);
        // The origin is the pivot inside each tooth, placed u below its top edge. Every tooth
        // therefore turns about the gear's centre and spans radius 0.64u to u, overlapping the
        // ring's rim at 0.72u so no gap shows.
        float tw = 0.32f * u, tl = 0.36f * u;
        for (int i = 0; i < 8; i++)
            RL.Raylib.DrawRectanglePro(new RL.Rectangle(c.X, c.Y, tw, tl), new Vector2(tw * 0.5f, u), i * 45f, col);
    }

    private static void Bike(Vector2 c, float u, RL.Color col)
    {
        Vector2 P(float x, float y) => c + new Vector2(x, y) * u;
        // Strokes stay at least 1.5 thick, which takes over below a u of about 13.6.
        float t = MathF.Max(1.5f, 0.11f * u);
        RL.Raylib.DrawRing(P(-0.55f, 0.3f), 0.3f * u, 0.4f * u, 0f, 360f, 32, col);
        RL.Raylib.DrawRing(P(0.55f, 0.3f), 0.3f * u, 0.4f * u, 0f, 360f, 32, col);
        var rear = P(-0.55f, 0.3f); var crank = P(-0.05f, 0.3f); var head = P(0.38f, -0.3f); var seat = P(-0.25f, -0.3f);
        RL.Raylib.DrawLineEx(rear, crank, t, col);
        RL.Raylib.DrawLineEx(crank, head, t, col);
        RL.Raylib.DrawLineEx(head, seat, t, col);
        RL.Raylib.DrawLineEx(seat, rear, t, col);
        // Seat tube and post in one stroke: it passes almost through the seat joint on its way up
        // to the saddle.
        RL.Raylib.DrawLineEx(crank, P(-0.3f, -0.48f), t, col);
        RL.Raylib.DrawLineEx(P(-0.45f, -0.5f), P(-0.12f, -0.5f), t * 1.3f, col);
        RL.Raylib.DrawLineEx(head, P(0.55f, 0.3f), t, col);
        RL.Raylib.DrawLineEx(head, P(0.45f, -0.55f), t, col);
        RL.Raylib.DrawLineEx(P(0.35f, -0.58f), P(0.62f, -0.58f), t, col);
        RL.Raylib.DrawCircleV(crank, t, col);
    }

    private static void Triangle(Vector2 c, float u, float angle, RL.Color col) =>
        Fan(c, u, angle, col, [new(-0.6f, -0.75f), new(0.75f, 0f), new(-0.6f, 0.75f)]);

    /// <summary>
    /// Uses the same ten points as Star, but strokes the edges between them. The line is centred on
    /// the outline, so half its thickness falls outside the points.
    /// </summary>
    private static void StarOutline(Vector2 c, float u, RL.Color col)
    {
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = (i & 1) == 0 ? u : u * 0.42f;
            Shape[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        float t = MathF.Max(1f, 0.16f * u);
        for (int i = 0; i < 10; i++) RL.Raylib.DrawLineEx(Shape[i], Shape[(i + 1) % 10], t, col);
    }

    private static void Check(Vector2 c, float u, RL.Color col)
    {
        float t = MathF.Max(1.5f, 0.3f * u);
        var knee = c + new Vector2(-0.25f, 0.65f) * u;
        RL.Raylib.DrawLineEx(c + new Vector2(-0.8f, 0.05f) * u, knee, t, col);
        RL.Raylib.DrawLineEx(knee, c + new Vector2(0.85f, -0.8f) * u, t, col);
        // The two strokes end square at the knee; a disc of half their thickness fills the notch
        // between them.
        RL.Raylib.DrawCircleV(knee, t * 0.5f, col);
    }
}
