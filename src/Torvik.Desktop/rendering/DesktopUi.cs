using System.Numerics;
using Torvik.Desktop.Input;
using Torvik.Platform;
using Torvik.Platform.UI;
using Color = Torvik.Platform.Color;
using Image = Torvik.Platform.UI.Image;
using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// The UI on the window. <see cref="Poll"/> (before the frame runs) feeds the mouse and touch
/// points to the world's <see cref="UISystem"/> at the current window size; <see cref="Draw"/>
/// (after the 3D scene, inside BeginDrawing/EndDrawing) lays every canvas out at the current size
/// and draws its list: images as rounded rectangles with gradients, borders and code-drawn icons,
/// texts with a TrueType font, and the keyboard focus ring. An element whose transform is turned
/// about the view axis (the course list's spinning highlight) is drawn turned about its pivot.
/// </summary>
public sealed class DesktopUi : IDisposable
{
    private const int MaxCornerSegments = 16;

    private readonly GameWorld _world;
    private readonly UISystem _ui;
    private Fonts? _fonts;
    private readonly FontsPreparing? _preparedFonts;
    private readonly bool[] _touchDown = new bool[UISystem.MaxPointers];
    private GlfwMouse? _glfw;
    private bool _glfwTried;
    private bool _mouseDown;
    private readonly Vector2[] _touchAt = new Vector2[UISystem.MaxPointers];
    private readonly Vector2[] _outer = new Vector2[4 * (MaxCornerSegments + 1)];
    private readonly Vector2[] _inner = new Vector2[4 * (MaxCornerSegments + 1)];
    private readonly PlainShapes _plain = new();

    public DesktopUi(GameWorld world) : this(world, null) { }

    /// <param name="world">The world whose canvases are drawn.</param>
    /// <param name="fonts">The fonts' files and atlases, made before the window opened; null finds and makes them on first use.</param>
    internal DesktopUi(GameWorld world, FontsPreparing? fonts)
    {
        _world = world;
        _ui = UISystem.Of(world);
        _preparedFonts = fonts;
    }

    /// <summary>Feeds this poll's mouse (pointer 0) and any further touch points to the UI.</summary>
    public void Poll()
    {
        if (!RL.Raylib.IsWindowReady()) return;
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        var mouse = RL.Raylib.GetMousePosition();
        bool held = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        if (!_glfwTried)
        {
            _glfwTried = true;
            var glfw = GlfwInside.TryOpen(_world.Log);
            if (glfw != null)
            {
                _glfw = GlfwMouse.Create(glfw);
                ScreenshotKey.Hook(glfw);
            }
        }
        bool wentDown = _glfw?.LeftDownSinceLastLook() == true || RL.Raylib.IsMouseButtonPressed(RL.MouseButton.Left);
        var feeds = MouseFeeds(_mouseDown, held, wentDown);
        for (int i = 0; i < feeds.Length; i++) _ui.SetPointer(mouse, feeds[i], w, h);
        _mouseDown = held;

        // Touch point 0 is the mouse on the desktop; further points are extra fingers.
        int count = Math.Min(RL.Raylib.GetTouchPointCount(), UISystem.MaxPointers);
        for (int i = 1; i < UISystem.MaxPointers; i++)
        {
            bool down = i < count;
            if (down) _touchAt[i] = RL.Raylib.GetTouchPosition(i);
            if (down || _touchDown[i]) _ui.SetPointer(i, _touchAt[i], down, w, h);
            _touchDown[i] = down;
        }
    }

    private static readonly bool[] Tap = [true, false];
    private static readonly bool[] Up = [false];
    private static readonly bool[] Down = [true];

    /// <summary>
    /// The button states to hand the UI for one poll. A quick tap on a touchpad goes down and up
    /// between two polls, so the button reads up again; when the press was still seen
    /// (<paramref name="wentDown"/>), the UI gets a down and an up in this one poll and the control
    /// under the pointer is clicked.
    /// </summary>
    internal static bool[] MouseFeeds(bool fedDown, bool held, bool wentDown)
    {
        if (!held && !fedDown && wentDown) return Tap;
        return held ? Down : Up;
    }

    /// <summary>
    /// Makes ready up to <paramref name="faces"/> font faces no text has needed yet (while a loading
    /// panel is up, so a later first use of a size costs its frame nothing). False once all are ready.
    /// </summary>
    public bool PrepareFonts(int faces = 1)
    {
        if (!RL.Raylib.IsWindowReady()) return false;
        _fonts ??= Fonts.Create(_world.Log, _preparedFonts);
        for (int i = 0; i < faces; i++)
            if (!_fonts.PrepareNextFace()) return false;
        return true;
    }

    /// <summary>
    /// Draws every active canvas, in order, over what is on screen. Without <paramref name="shown"/>
    /// the canvases are only laid out (pointers find their controls) and nothing is drawn.
    /// </summary>
    public void Draw(bool shown = true)
    {
        if (!RL.Raylib.IsWindowReady()) return;
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        _ui.Layout(w, h);
        if (!shown) return;
        _fonts ??= Fonts.Create(_world.Log, _preparedFonts);
        float dpi = MathF.Max(1f, RL.Raylib.GetWindowScaleDPI().X);

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        // Shapes go through the plain program, text through raylib's (which samples the glyphs).
        bool plain = false;
        foreach (ref readonly var item in _ui.drawItems)
        {
            bool text = item.kind == UIDrawKind.Text;
            if (text == plain)
            {
                if (text) _plain.End(); else _plain.Begin();
                plain = !text;
            }
            bool turned = item.kind != UIDrawKind.FocusRing && BeginTurn(item);
            switch (item.kind)
            {
                case UIDrawKind.Image: DrawImage(item); break;
                case UIDrawKind.Text when item.graphic is Text: _fonts.Draw(item, dpi); break;
                case UIDrawKind.FocusRing: DrawFocusRing(item); break;
            }
            if (turned) RL.Rlgl.PopMatrix();
        }
        if (plain) _plain.End();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _fonts?.Dispose();
        _fonts = null;
        _plain.Dispose();
    }

    internal static RL.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    // ---- Turned elements ----

    /// <summary>
    /// How far an element's transform turns it about the view axis, in degrees counter-clockwise
    /// as the player sees it (engine z points into the screen, y up): 0 for an unturned element.
    /// </summary>
    internal static float ScreenTurn(Transform t)
    {
        var right = Vector3.Transform(Vector3.UnitX, t.rotation);
        if (right.X * right.X + right.Y * right.Y < 1e-8f) return 0f;   // turned edge-on: nothing sensible to draw
        return MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
    }

    /// <summary>
    /// For a turned element, turns what follows about its pivot (the matrix applies to every
    /// vertex raylib batches, shapes and glyphs alike); true when a matrix was pushed.
    /// </summary>
    private static bool BeginTurn(in UIDrawItem item)
    {
        if (item.graphic is not { } g) return false;
        float deg = ScreenTurn(g.transform);
        if (MathF.Abs(deg) < 0.01f) return false;
        var r = item.rect;
        var pivot = g.GetComponent<UIRect>()?.pivot ?? new Vector2(0.5f, 0.5f);
        float px = r.x + pivot.X * r.width, py = r.y + pivot.Y * r.height;
        RL.Rlgl.PushMatrix();
        RL.Rlgl.Translatef(px, py, 0f);
        // The window's y runs down, so a turn the player sees counter-clockwise is a negative angle here.
        RL.Rlgl.Rotatef(-deg, 0f, 0f, 1f);
        RL.Rlgl.Translatef(-px, -py, 0f);
        return true;
    }

    // ---- Images ----

    private void DrawImage(in UIDrawItem item)
    {
        if (item.graphic is not Image img) return;
        var r = item.rect;
        if (!(r.width > 0f && r.height > 0f)) return;
        float s = item.scale;
        float radius = MathF.Min(MathF.Max(0f, img.cornerRadius * s), MathF.Min(r.width, r.height) * 0.5f);

        if (!img.iconOnly)
        {
            var top = item.Shade(img.color);
            var bottom = img.gradientColor is { } g ? item.Shade(g) : top;
            float fill = Mathf.Clamp01(img.fillAmount);
            if ((top.a > 0f || bottom.a > 0f) && fill > 0f)
            {
                var fr = fill < 1f ? r with { width = r.width * fill } : r;
                FillRounded(fr, MathF.Min(radius, MathF.Min(fr.width, fr.height) * 0.5f), top, bottom, r.y, r.height);
            }
        }
        if (img.borderWidth > 0f)
        {
            var bc = item.Shade(img.borderColor);
            if (bc.a > 0f) StrokeRounded(r, radius, MathF.Max(1f, img.borderWidth * s), bc);
        }
        if (img.icon != IconKind.None)
        {
            var ic = item.Shade(img.iconColor);
            if (ic.a > 0f) IconShapes.Draw(img.icon, r.center, MathF.Min(r.width, r.height) * MathF.Max(0f, img.iconScale) * 0.5f, ToRaylib(ic));
        }
    }

    private void DrawFocusRing(in UIDrawItem item)
    {
        var c = item.color;
        var r = item.rect;
        float radius = MathF.Min(18f * item.scale, MathF.Min(r.width, r.height) * 0.5f);
        float width = MathF.Max(2f, 3f * item.scale);
        StrokeRounded(r, radius, width, c);
        // A thin white edge round the gold, so the ring never reads as a control's own gold border.
        float edge = MathF.Max(2f, 2.5f * item.scale);
        StrokeRounded(r.Inflate(edge), radius + edge, edge, new Color(1f, 1f, 1f, 0.9f * c.a));
    }

    private static int CornerSegments(float radius) => radius < 0.5f ? 0 : Math.Clamp((int)(radius / 2.5f), 3, MaxCornerSegments);

    /// <summary>The outline of a rounded rectangle, corner arcs of <paramref name="segments"/> steps, going round once.</summary>
    private static int Outline(ScreenRect r, float radius, int segments, Vector2[] into)
    {
        if (segments == 0)
        {
            into[0] = new(r.x, r.y);
            into[1] = new(r.xMax, r.y);
            into[2] = new(r.xMax, r.yMax);
            into[3] = new(r.x, r.yMax);
            return 4;
        }
        int n = 0;
        // Corner centres, clockwise on screen from the top-left, each with the angle its arc starts at.
        Span<Vector2> centres = [new(r.x + radius, r.y + radius), new(r.xMax - radius, r.y + radius), new(r.xMax - radius, r.yMax - radius), new(r.x + radius, r.yMax - radius)];
        for (int c = 0; c < 4; c++)
        {
            float a0 = MathF.PI + c * MathF.PI / 2f;
            for (int i = 0; i <= segments; i++)
            {
                float a = a0 + i * (MathF.PI / 2f) / segments;
                into[n++] = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        return n;
    }

    /// <summary>
    /// Fills a rounded rectangle. Its outline is cut into one large triangle and the caps left
    /// between it and the outline, each cut the same way again: a software driver works a triangle
    /// out in small blocks of pixels and pays again for every block an edge crosses, so the long
    /// thin slices of a fan from the middle (most of all on round buttons) cost it several times
    /// what a few large triangles do. The colours are the same: the gradient is linear in height.
    /// </summary>
    private void FillRounded(ScreenRect r, float radius, Color top, Color bottom, float gradY, float gradH)
    {
        int n = Outline(r, radius, CornerSegments(radius), _outer);
        RL.Rlgl.CheckRenderBatchLimit(n * 3);
        RL.Rlgl.SetTexture(RL.Rlgl.GetTextureIdDefault());
        RL.Rlgl.Begin(RL.DrawMode.Triangles);
        int third = n / 3, twoThirds = 2 * n / 3;
        Triangle(0, third, twoThirds, top, bottom, gradY, gradH);
        Cap(0, third, n, top, bottom, gradY, gradH);
        Cap(third, twoThirds, n, top, bottom, gradY, gradH);
        Cap(twoThirds, n, n, top, bottom, gradY, gradH);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    /// <summary>The outline's points from <paramref name="from"/> to <paramref name="to"/> (the last one wrapping round), filled against the chord between them.</summary>
    private void Cap(int from, int to, int n, Color top, Color bottom, float gradY, float gradH)
    {
        if (to - from < 2) return;
        int mid = (from + to) / 2;
        Triangle(from, mid, to % n, top, bottom, gradY, gradH);
        Cap(from, mid, n, top, bottom, gradY, gradH);
        Cap(mid, to, n, top, bottom, gradY, gradH);
    }

    private void Triangle(int a, int b, int c, Color top, Color bottom, float gradY, float gradH)
    {
        Vertex(_outer[a], top, bottom, gradY, gradH);
        Vertex(_outer[c], top, bottom, gradY, gradH);
        Vertex(_outer[b], top, bottom, gradY, gradH);
    }

    private static void Vertex(Vector2 p, Color top, Color bottom, float gradY, float gradH)
    {
        var c = ToRaylib(gradH > 0f ? Color.Lerp(top, bottom, (p.Y - gradY) / gradH) : top);
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        RL.Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A band of the given thickness just inside a rounded rectangle's edge.</summary>
    private void StrokeRounded(ScreenRect r, float radius, float thickness, Color color)
    {
        thickness = MathF.Min(thickness, MathF.Min(r.width, r.height) * 0.5f);
        int segs = Math.Max(CornerSegments(radius), radius > 0.5f ? 3 : 0);
        var inner = new ScreenRect(r.x + thickness, r.y + thickness, r.width - 2 * thickness, r.height - 2 * thickness);
        int n = Outline(r, radius, segs, _outer);
        int m = segs == 0 ? 4 : OutlineInner(inner, MathF.Max(0f, radius - thickness), segs);
        if (m != n) return;
        var c = ToRaylib(color);
        RL.Rlgl.CheckRenderBatchLimit(n * 6);
        RL.Rlgl.SetTexture(RL.Rlgl.GetTextureIdDefault());
        RL.Rlgl.Begin(RL.DrawMode.Triangles);
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Quad(_outer[i], _outer[j], _inner[j], _inner[i]);
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    private int OutlineInner(ScreenRect r, float radius, int segments)
    {
        // Same number of points as the outer outline even where the inner corner is sharp.
        int n = 0;
        Span<Vector2> centres = [new(r.x + radius, r.y + radius), new(r.xMax - radius, r.y + radius), new(r.xMax - radius, r.yMax - radius), new(r.x + radius, r.yMax - radius)];
        for (int c = 0; c < 4; c++)
        {
            float a0 = MathF.PI + c * MathF.PI / 2f;
            for (int i = 0; i <= segments; i++)
            {
                float a = a0 + i * (MathF.PI / 2f) / segments;
                _inner[n++] = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        return n;
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        RL.Rlgl.Vertex2f(a.X, a.Y); RL.Rlgl.Vertex2f(c.X, c.Y); RL.Rlgl.Vertex2f(b.X, b.Y);
        RL.Rlgl.Vertex2f(a.X, a.Y); RL.Rlgl.Vertex2f(d.X, d.Y); RL.Rlgl.Vertex2f(c.X, c.Y);
    }
}
