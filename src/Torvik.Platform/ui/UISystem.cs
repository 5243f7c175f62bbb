using System.Numerics;
using System.Runtime.InteropServices;
using Torvik.Platform.Input;

namespace Torvik.Platform.UI;

/// <summary>
/// The world's UI: lays out every canvas at a window size, keeps the draw list the renderer walks,
/// hit-tests mouse and touch pointers topmost first, turns presses into clicks and holds, moves the
/// keyboard / gamepad focus, and runs the panel animators' transitions on unscaled time (also
/// while the world is paused). Installed lazily with <see cref="Of"/>. Steady-state frames
/// allocate nothing.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    /// <summary>The input source on-screen controls feed (axes and keys).</summary>
    public const int InputSource = InputSources.Pointer;

    /// <summary>Pointer ids 0 (the mouse or first touch) up to this, exclusive.</summary>
    public const int MaxPointers = 16;

    /// <summary>Seconds a button shows its pressed look after a keyboard press.</summary>
    public const float SubmitFlashSeconds = 0.12f;

    public static readonly Color FocusRingColor = new(1f, 0.84f, 0.25f, 1f);

    private struct Pointer
    {
        public Vector2 position;
        public bool down;
        public bool suppressed;     // held across a scene change: ignored until let go
        public Button? press;       // the button the press went down on
        public Button? refused;     // the disabled button the press went down on
        public Button? over;        // the live button under the pointer
        public OnScreenButton? hold;
        public OnScreenStick? stick;
    }

    private readonly record struct NavEntry(Button button, ScreenRect rect, int order);

    private struct WalkState
    {
        public ScreenRect canvasRect;
        public int order;
        public bool navigable;
        public float scale;
        public float alpha;
        public bool raycast;
        public bool interactable;
        public Color dim;           // disabled buttons darken everything they hold, keeping its colours
        public Graphic? tintTarget;
        public Color tint;
    }

    private readonly GameWorld _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<PanelAnimator> _animators = new();
    private readonly List<OnScreenButton> _holdButtons = new();
    private readonly List<string> _holdAxes = new();
    private readonly List<string> _holdKeys = new();
    private readonly List<UIDrawItem> _items = new(256);
    private readonly List<NavEntry> _nav = new(32);
    private readonly Pointer[] _pointers = new Pointer[MaxPointers];
    private int _registered;
    private Button? _focused;
    private Button? _flash;
    private float _flashLeft;
    private UIDrawItem _ring;
    private bool _hasRing;

    internal UISystem(GameWorld world) => _world = world;

    /// <summary>The world's UI system (every world has one).</summary>
    public static UISystem Of(GameWorld world) => world.GetSystem<UISystem>() ?? throw new MissingReferenceException("the world's UI system");

    /// <summary>Played on every button click (unless the button has its own sound or is silent); the audio side sets it.</summary>
    public Action? ClickSound { get; set; }

    /// <summary>
    /// Raised by <see cref="PressBack"/> (Escape, the gamepad's B) when no cancel button on the
    /// topmost canvas takes it. Scene-scoped: the handlers are dropped when the scene ends.
    /// </summary>
    public event Action? Back;

    /// <summary>
    /// The player's interface scale (1 as designed): every canvas is drawn this much larger or
    /// smaller, a larger one only as far as its <see cref="Canvas.minimumSize"/> has room.
    /// </summary>
    public float interfaceScale { get; set; } = 1f;

    public int screenWidth { get; private set; } = 1280;
    public int screenHeight { get; private set; } = 720;

    /// <summary>What to draw, in order, from the last layout.</summary>
    public ReadOnlySpan<UIDrawItem> drawItems => CollectionsMarshal.AsSpan(_items);

    public IReadOnlyList<Canvas> canvases => _canvases;

    /// <summary>The focused button, when it was on screen and live in the last layout.</summary>
    public Button? focused => _focused != null && InNav(_focused, TopNavOrder()) ? _focused : null;

    /// <summary>Whether the focus ring shows (after keyboard navigation; a pointer press hides it).</summary>
    public bool focusVisible { get; private set; }

    // ---- Registration (components call these as they come and go) ----

    internal void Register(Canvas c)
    {
        c._registerOrder = _registered++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => RemoveFirst(_canvases, c);
    internal void Register(PanelAnimator a) => _animators.Add(a);
    internal void Unregister(PanelAnimator a) => RemoveFirst(_animators, a);
    internal void Register(OnScreenButton b) => _holdButtons.Add(b);

    internal void Unregister(OnScreenButton b)
    {
        DropHold(b);
        RemoveFirst(_holdButtons, b);
    }

    /// <summary>
    /// List.Remove by reference: List.Remove would make the runtime's equality comparer for the
    /// type on the first removal in the process (a canvas destroyed in a ride, say).
    /// </summary>
    private static void RemoveFirst<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
    }

    // ---- Layout ----

    /// <summary>Lays every active canvas out at a window size (clamped to at least 1×1) and rebuilds the draw list.</summary>
    public void Layout(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        screenWidth = width;
        screenHeight = height;
        _items.Clear();
        _nav.Clear();
        _hasRing = false;
        SortCanvases();
        var window = new ScreenRect(0, 0, width, height);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.isDestroyed || !c.gameObjectUnchecked.activeInHierarchy || IsNested(c)) continue;
            float s = c.ScaleFor(width, height, interfaceScale);
            c.scaleFactor = s;
            c.rect = window;
            c.size = new Vector2(width / s, height / s);
            var st = new WalkState
            {
                canvasRect = window,
                order = c.sortingOrder,
                navigable = c.navigable,
                scale = s,
                alpha = 1f,
                raycast = true,
                interactable = true,
                dim = Color.White,
                tint = Color.White,
            };
            Visit(c.gameObjectUnchecked, window, st, true);
        }
        // The ring goes over everything, so neighbours drawn later do not cover it.
        if (_hasRing) _items.Add(_ring);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is almost always in order already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a._registerOrder < b._registerOrder;

    private static bool IsNested(Canvas c)
    {
        for (var t = c.gameObjectUnchecked.transform.parent; t != null; t = t.parent)
            if (t.gameObjectUnchecked.GetComponent<Canvas>() != null) return true;
        return false;
    }

    private void Visit(GameObject go, ScreenRect parentRect, WalkState st, bool isCanvasRoot)
    {
        var comps = go.components;
        UIRect? r = null; CanvasGroup? group = null; Button? button = null; OnScreenButton? hold = null; OnScreenStick? stick = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UIRect x when !x.isDestroyed: r ??= x; break;
                case CanvasGroup x when !x.isDestroyed: group ??= x; break;
                case Button x when !x.isDestroyed: button ??= x; break;
                case OnScreenButton x when !x.isDestroyed: hold ??= x; break;
                case OnScreenStick x when !x.isDestroyed: stick ??= x; break;
            }
        }

        var rect = isCanvasRoot || r == null ? parentRect : r.Compute(parentRect, st.scale);
        if (group != null)
        {
            st.alpha *= group.alpha * group._transitionAlpha;
            var slide = group._transitionSlide;
            if (slide != Vector2.Zero) rect = rect.Offset(slide * st.canvasRect.size);
            float k = group._transitionScale;
            if (k != 1f) { rect = rect.ScaleAboutCenter(k); st.scale *= k; }
            st.raycast &= group.blocksRaycasts && group._transitionLive;
            st.interactable &= group.interactable && group._transitionLive;
        }
        if (r != null) r.rect = rect;

        bool buttonLive = false, ringable = false;
        if (button != null)
        {
            if (!(button.enabled && button.interactable))
            {
                st.dim = Times(st.dim, button.disabledTint);
                // A disabled button that can say why (a locked course) stays reachable by the keys,
                // so Enter on it gives the same answer as a click.
                ringable = st.interactable && button.onRefused.Count > 0;
                if (ringable && st.raycast && st.navigable && button.navigable) _nav.Add(new NavEntry(button, rect, st.order));
            }
            else
            {
                buttonLive = st.interactable;
                st.tintTarget = button.ResolveTarget();
                st.tint = ButtonTint(button);
                if (buttonLive && st.raycast && st.navigable && button.navigable) _nav.Add(new NavEntry(button, rect, st.order));
                ringable = buttonLive;
            }
        }
        if (hold != null && hold.isHeld && hold.enabled)
        {
            st.tintTarget = hold.ResolveTarget();
            st.tint = hold.pressedTint;
        }
        if (stick != null)
        {
            stick._rect = rect;
            stick._scale = st.scale;
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || g.isDestroyed || !g.enabled) continue;
            var tint = ReferenceEquals(g, st.tintTarget) ? st.tint with { a = st.tint.a * st.alpha } : new Color(1, 1, 1, st.alpha);
            var kind = g is Text ? UIDrawKind.Text : UIDrawKind.Image;
            _items.Add(new UIDrawItem(kind, g, rect, Times(tint, st.dim), 0f, st.scale, st.raycast && g.raycastTarget, st.interactable));
        }

        var children = go.transform.childrenView;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObjectUnchecked;
            if (child.isDestroyed || !child.activeSelf) continue;
            Visit(child, rect, st, false);
        }

        if (ringable && focusVisible && ReferenceEquals(button, _focused))
        {
            float pad = 4f * st.scale;
            _ring = new UIDrawItem(UIDrawKind.FocusRing, null, rect.Inflate(pad), FocusRingColor with { a = st.alpha }, 0f, st.scale, false, false);
            _hasRing = true;
        }
    }

    private static Color Times(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private Color ButtonTint(Button b)
    {
        if (_flashLeft > 0f && ReferenceEquals(_flash, b)) return b.pressedTint;
        for (int i = 0; i < MaxPointers; i++)
        {
            ref var p = ref _pointers[i];
            if (p.down && ReferenceEquals(p.press, b) && ReferenceEquals(p.over, b)) return b.pressedTint;
        }
        ref var mouse = ref _pointers[0];
        return ReferenceEquals(mouse.over, b) && !mouse.down ? b.hoverTint : b.normalTint;
    }

    // ---- Hit testing ----

    /// <summary>The topmost graphic that takes the pointer at a window position, from the last layout.</summary>
    public Graphic? GraphicAt(Vector2 screenPos)
    {
        int i = TopItemAt(screenPos);
        return i < 0 ? null : _items[i].graphic;
    }

    /// <summary>Whether some UI graphic takes the pointer at a window position (so the game should not).</summary>
    public bool IsOverUI(Vector2 screenPos) => TopItemAt(screenPos) >= 0;

    /// <summary>The live control (Button, OnScreenButton or OnScreenStick) the pointer would work at a window position.</summary>
    public Behaviour? HandlerAt(Vector2 screenPos)
    {
        HitAt(screenPos, out var b, out var h, out var s, out _);
        return (Behaviour?)b ?? (Behaviour?)h ?? s;
    }

    private int TopItemAt(Vector2 pos)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (it.raycast && it.rect.Contains(pos)) return i;
        }
        return -1;
    }

    private void HitAt(Vector2 pos, out Button? button, out OnScreenButton? hold, out OnScreenStick? stick, out Button? refused)
    {
        button = null; hold = null; stick = null; refused = null;
        int i = TopItemAt(pos);
        if (i < 0) return;
        var it = _items[i];
        if (!it.interactable) return;
        // The nearest control at or above the graphic takes the hit; a disabled one just blocks it.
        for (var t = it.graphic!.gameObjectUnchecked.transform; t != null; t = t.parent)
        {
            var go = t.gameObjectUnchecked;
            var b = go.GetComponent<Button>();
            if (b != null)
            {
                if (b.enabled && b.interactable) button = b;
                else refused = b;
                return;
            }
            var h = go.GetComponent<OnScreenButton>();
            if (h != null) { if (h.enabled) hold = h; return; }
            var s = go.GetComponent<OnScreenStick>();
            if (s != null) { if (s.enabled) stick = s; return; }
            if (go.GetComponent<Canvas>() != null) return;
        }
    }

    // ---- Pointers ----

    /// <summary>Where a pointer (0: the mouse or first touch) was last put, in window pixels, and whether it is down.</summary>
    public (Vector2 Position, bool Down) PointerAt(int id = 0) =>
        (uint)id < MaxPointers ? (_pointers[id].position, _pointers[id].down) : (Vector2.Zero, false);

    /// <summary>The primary pointer (mouse, or the first touch) at a window position, down or up, for a window of this size.</summary>
    public void SetPointer(Vector2 screenPos, bool down, int screenW, int screenH) => SetPointer(0, screenPos, down, screenW, screenH);

    /// <summary>
    /// One pointer's state for this poll: id 0 is the mouse / first touch, 1.. further touches.
    /// Lays out at the window size first. A press and a release on the same button click it; a
    /// pointer held on an on-screen button holds it; a press on a stick drags it until released.
    /// </summary>
    public void SetPointer(int id, Vector2 screenPos, bool down, int screenW, int screenH)
    {
        if ((uint)id >= MaxPointers) return;
        Layout(screenW, screenH);
        ref var p = ref _pointers[id];
        bool wasDown = p.down;
        p.position = screenPos;
        p.down = down;
        if (p.suppressed)
        {
            if (!down) p.suppressed = false;
            return;
        }

        HitAt(screenPos, out var button, out var hold, out var stick, out var refused);
        p.over = button;
        if (down && !wasDown)
        {
            focusVisible = false;
            p.press = button;
            p.refused = refused;
            if (stick != null && stick.isActiveAndEnabled) { p.stick = stick; stick._captured = true; }
        }

        if (p.stick != null)
        {
            var s = p.stick;
            if (!EngineObject.IsAlive(s) || !s.isActiveAndEnabled) p.stick = null;
            else if (down) s.Drag(screenPos);
            else { s._captured = false; s.Release(); p.stick = null; }
        }

        Button? click = null, refusal = null;
        if (!down && wasDown)
        {
            if (p.press != null && ReferenceEquals(p.press, button)) click = button;
            else if (p.refused != null && ReferenceEquals(p.refused, refused)) refusal = refused;
            p.press = null;
            p.refused = null;
        }

        var newHold = down && p.stick == null ? hold : null;
        if (!ReferenceEquals(newHold, p.hold))
        {
            uint bit = 1u << id;
            if (p.hold != null) p.hold._holders &= ~bit;
            if (newHold != null) newHold._holders |= bit;
            p.hold = newHold;
            RefreshHoldFeeds();
        }

        // Last: the click's handlers may change the UI or the scene.
        click?.Submit();
        refusal?.Refuse();
    }

    internal void DropHold(OnScreenButton b)
    {
        if (b._holders == 0) return;
        b._holders = 0;
        for (int i = 0; i < MaxPointers; i++) if (ReferenceEquals(_pointers[i].hold, b)) _pointers[i].hold = null;
        RefreshHoldFeeds();
    }

    /// <summary>Feeds source 5 from the held on-screen buttons: per axis the sum of their values, per key whether any holds it.</summary>
    private void RefreshHoldFeeds()
    {
        foreach (var b in _holdButtons)
        {
            if (b.axis != null && !_holdAxes.Contains(b.axis)) _holdAxes.Add(b.axis);
            if (b.key != null && !_holdKeys.Contains(b.key)) _holdKeys.Add(b.key);
        }
        var input = _world.Input;
        foreach (var axis in _holdAxes)
        {
            float sum = 0f;
            foreach (var b in _holdButtons) if (b._holders != 0 && b.axis == axis && b.isActiveAndEnabled) sum += b.value;
            input.SetDigital(axis, InputSource, sum);
        }
        foreach (var key in _holdKeys)
        {
            bool any = false;
            foreach (var b in _holdButtons) if (b._holders != 0 && b.key == key && b.isActiveAndEnabled) { any = true; break; }
            input.SetHeld(key, InputSource, any);
        }
    }

    // ---- Keyboard and gamepad focus ----

    /// <summary>Focuses a button (null clears the focus).</summary>
    public void Focus(Button? button) => _focused = button;

    /// <summary>
    /// Moves the focus one step in a direction (dx right, dy down) among the buttons of the topmost
    /// canvas that has any (the live ones and the disabled ones that say why they refuse); with
    /// nothing focused yet, focuses that canvas's first live button in reading order. Shows the
    /// focus ring. False when the focus did not move.
    /// </summary>
    public bool Navigate(int dx, int dy)
    {
        Layout(screenWidth, screenHeight);
        focusVisible = true;
        if (_nav.Count == 0) return false;
        int top = TopNavOrder();
        int cur = -1;
        for (int i = 0; i < _nav.Count; i++) if (_nav[i].order == top && ReferenceEquals(_nav[i].button, _focused)) cur = i;

        int best = -1;
        if (cur < 0)
        {
            // The first live button; a refusing one only when nothing else is there.
            for (int i = 0; i < _nav.Count; i++)
            {
                if (_nav[i].order != top) continue;
                bool live = _nav[i].button.isInteractable;
                if (best < 0) { best = i; continue; }
                bool bestLive = _nav[best].button.isInteractable;
                if (live != bestLive ? live : ReadsBefore(_nav[i].rect, _nav[best].rect)) best = i;
            }
        }
        else if (dx != 0 || dy != 0)
        {
            var from = _nav[cur].rect.center;
            var dir = Vector2.Normalize(new Vector2(dx, dy));
            float bestScore = float.MaxValue;
            for (int i = 0; i < _nav.Count; i++)
            {
                if (i == cur || _nav[i].order != top) continue;
                var v = _nav[i].rect.center - from;
                float along = Vector2.Dot(v, dir);
                if (along <= 0.5f) continue;
                float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
                float score = along + 2f * across;
                if (score < bestScore) { bestScore = score; best = i; }
            }
        }
        if (best < 0) return false;
        _focused = _nav[best].button;
        return true;
    }

    private static bool ReadsBefore(ScreenRect a, ScreenRect b)
    {
        float ay = a.center.Y, by = b.center.Y;
        if (MathF.Abs(ay - by) > MathF.Min(a.height, b.height) * 0.5f) return ay < by;
        return a.center.X < b.center.X;
    }

    /// <summary>
    /// Presses the focused button, as Enter or the gamepad's A does; a focused disabled button
    /// gives its refusal, as a click on it would. False when nothing on screen is focused.
    /// </summary>
    public bool SubmitFocused()
    {
        Layout(screenWidth, screenHeight);
        var b = _focused;
        if (b == null || !InNav(b, TopNavOrder())) return false;
        focusVisible = true;
        if (!b.isInteractable) return b.Refuse();
        Flash(b);
        return b.Submit();
    }

    /// <summary>
    /// The Back key (Escape, the gamepad's B): presses the topmost cancel button of the topmost
    /// canvas with live buttons, or else raises <see cref="Back"/>. False when nothing took it.
    /// </summary>
    public bool PressBack()
    {
        Layout(screenWidth, screenHeight);
        int top = TopNavOrder();
        for (int i = _nav.Count - 1; i >= 0; i--)
        {
            var b = _nav[i].button;
            if (_nav[i].order != top || !b.cancel || !b.isInteractable) continue;
            Flash(b);
            return b.Submit();
        }
        var handlers = Back;
        if (handlers == null) return false;
        try { handlers(); }
        catch (Exception e) { _world.Log.Error($"Back handler failed: {e.GetType().Name}: {e.Message}"); }
        return true;
    }

    private void Flash(Button b)
    {
        _flash = b;
        _flashLeft = SubmitFlashSeconds;
    }

    private int TopNavOrder()
    {
        int top = int.MinValue;
        for (int i = 0; i < _nav.Count; i++) if (_nav[i].order > top) top = _nav[i].order;
        return top;
    }

    private bool InNav(Button b, int order)
    {
        for (int i = 0; i < _nav.Count; i++) if (_nav[i].order == order && ReferenceEquals(_nav[i].button, b)) return true;
        return false;
    }

    // ---- Frame hooks ----

    void IFrameSystem.LateFrame(bool paused)
    {
        float dt = _world.Time.unscaledDeltaTime;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.isActiveAndEnabled) a.Tick(dt);
        }
        if (_flashLeft > 0f && (_flashLeft -= dt) <= 0f) _flash = null;
        for (int i = 0; i < _holdButtons.Count; i++)
        {
            var b = _holdButtons[i];
            if (b._holders != 0 && !b.isActiveAndEnabled) DropHold(b);
        }
    }

    void IFrameSystem.SceneCleared()
    {
        for (int i = 0; i < MaxPointers; i++)
        {
            ref var p = ref _pointers[i];
            p.press = null;
            p.refused = null;
            p.over = null;
            p.hold = null;
            p.stick = null;
            p.suppressed = p.down;
        }
        foreach (var b in _holdButtons) b._holders = 0;
        RefreshHoldFeeds();
        _focused = null;
        _flash = null;
        _flashLeft = 0f;
        focusVisible = false;
        Back = null;
        _items.Clear();
        _nav.Clear();
    }
}
