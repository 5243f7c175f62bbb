using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Session;

/// <summary>Shows the hint card for a while of riding time, then fades it out and removes it.</summary>
public sealed class HintFade : Behaviour
{
    public CanvasGroup group = null!;

    /// <summary>Seconds of game time the card stays fully shown.</summary>
    public float hold = 9f;

    /// <summary>Seconds it takes to fade out.</summary>
    public float fade = 1f;

    [NonSerialized] private float _age;

    protected override void Update()
    {
        _age += Time.deltaTime;
        group.alpha = _age <= hold ? 1f : Mathf.Clamp01(1f - (_age - hold) / MathF.Max(fade, 1e-3f));
        if (_age >= hold + fade) Destroy(gameObject);
    }
}
