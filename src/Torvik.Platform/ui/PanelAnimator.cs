using System.Numerics;

namespace Torvik.Platform.UI;

/// <summary>
/// Named boolean flags and a set of panels, each shown while its condition over the flags holds.
/// When a condition starts holding, the panel turns active and animates in; when it stops, the panel
/// animates out and then turns inactive. Transitions run on unscaled frame time from the UI system,
/// so they also play in the pause menu, and frame for frame the same in the headless host.
/// Between transitions the animator leaves the panels' active flags alone.
/// </summary>
public sealed class PanelAnimator : Behaviour
{
    /// <summary>Seconds a panel takes to come in or go out.</summary>
    public float duration = 0.25f;

    private sealed class Entry
    {
        public GameObject panel = null!;
        public Func<PanelAnimator, bool> shownWhen = null!;
        public PanelTransition kind;
        public CanvasGroup group = null!;
        public bool target;
        public float t;         // 0 hidden .. 1 shown
        public bool failed;
    }

    [NonSerialized] private Dictionary<string, bool> _flags = new(StringComparer.Ordinal);
    [NonSerialized] private List<Entry> _panels = new();
    [NonSerialized] private UISystem? _system;

    public void SetBool(string flag, bool value) => _flags[flag] = value;

    /// <summary>The flag's value; a flag never set reads false.</summary>
    public bool GetBool(string flag) => _flags.TryGetValue(flag, out var v) && v;

    /// <summary>
    /// Puts a panel under this animator. It takes its state from the condition at once, without a
    /// transition (active when the condition holds, inactive otherwise).
    /// </summary>
    public PanelAnimator AddPanel(GameObject panel, Func<PanelAnimator, bool> shownWhen, PanelTransition kind = PanelTransition.SlideLeft)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(shownWhen);
        var e = new Entry
        {
            panel = panel,
            shownWhen = shownWhen,
            kind = kind,
            group = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>(),
        };
        _panels.Add(e);
        Snap(e);
        return this;
    }

    /// <summary>Ends every transition at once, each panel in the state its condition asks for.</summary>
    public void SnapAll()
    {
        foreach (var e in _panels) if (IsAlive(e.panel)) Snap(e);
    }

    /// <summary>True while some panel is coming in or going out.</summary>
    public bool isAnimating
    {
        get
        {
            foreach (var e in _panels) if (IsAlive(e.panel) && e.t != (e.target ? 1f : 0f)) return true;
            return false;
        }
    }

    /// <summary>Whether a panel's condition holds (what the panel is heading to).</summary>
    public bool IsShown(GameObject panel)
    {
        foreach (var e in _panels) if (ReferenceEquals(e.panel, panel)) return e.target;
        return false;
    }

    private void Snap(Entry e)
    {
        e.target = Evaluate(e);
        e.t = e.target ? 1f : 0f;
        e.group.ResetTransition();
        e.panel.SetActive(e.target);
    }

    private bool Evaluate(Entry e)
    {
        try { return e.shownWhen(this); }
        catch (Exception ex)
        {
            if (!e.failed) world.Log.Error($"Panel condition of '{e.panel.name}' failed: {ex.GetType().Name}: {ex.Message}");
            e.failed = true;
            return false;
        }
    }

    /// <summary>One frame of the transitions; the UI system calls it with the unscaled frame time.</summary>
    internal void Tick(float dt)
    {
        for (int i = 0; i < _panels.Count; i++)
        {
            var e = _panels[i];
            if (!IsAlive(e.panel)) continue;
            bool want = Evaluate(e);
            if (want != e.target)
            {
                e.target = want;
                if (want)
                {
                    // Someone else may have hidden it meanwhile: then it comes in from the start.
                    if (!e.panel.activeSelf) e.t = 0f;
                    e.panel.SetActive(true);
                }
            }
            float goal = e.target ? 1f : 0f;
            if (e.t == goal) continue;
            e.t = duration > 0f && e.kind != PanelTransition.None ? Mathf.MoveTowards(e.t, goal, dt / duration) : goal;
            if (e.t == goal)
            {
                e.group.ResetTransition();
                if (!e.target) e.panel.SetActive(false);
            }
            else Apply(e);
        }
    }

    private static void Apply(Entry e)
    {
        float k = e.t * e.t * (3f - 2f * e.t);   // smoothstep
        var g = e.group;
        g._transitionLive = e.target;
        g._transitionAlpha = 1f;
        g._transitionScale = 1f;
        g._transitionSlide = Vector2.Zero;
        float away = 1f - k;
        switch (e.kind)
        {
            case PanelTransition.SlideLeft: g._transitionSlide = new(away, 0); break;
            case PanelTransition.SlideRight: g._transitionSlide = new(-away, 0); break;
            case PanelTransition.SlideUp: g._transitionSlide = new(0, away); break;
            case PanelTransition.SlideDown: g._transitionSlide = new(0, -away); break;
            case PanelTransition.Fade: g._transitionAlpha = k; break;
            case PanelTransition.Scale: g._transitionAlpha = k; g._transitionScale = 0.85f + 0.15f * k; break;
        }
    }

    protected internal override void OnAttached()
    {
        _system = UISystem.Of(world);
        _system.Register(this);
    }

    protected internal override void OnDetached() => _system?.Unregister(this);

    protected internal override void CopyFrom(Component source, CloneContext ctx)
    {
        base.CopyFrom(source, ctx);
        var s = (PanelAnimator)source;
        foreach (var kv in s._flags) _flags[kv.Key] = kv.Value;
        foreach (var e in s._panels)
        {
            var panel = ctx.Remap(e.panel)!;
            _panels.Add(new Entry
            {
                panel = panel,
                shownWhen = e.shownWhen,
                kind = e.kind,
                group = ctx.Remap(e.group)!,
                target = e.target,
                t = e.target ? 1f : 0f,
            });
        }
    }
}
