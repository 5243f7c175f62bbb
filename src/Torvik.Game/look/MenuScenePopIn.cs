using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Look;

/// <summary>Fades a panel in whenever it is switched on (the market, which is shown and hidden directly).</summary>
internal sealed class MenuScenePopIn : Behaviour
{
    public CanvasGroup group = null!;
    public float seconds = 0.18f;

    protected override void OnActiveChanged(bool active)
    {
        if (active && IsAlive(group)) group.alpha = 0f;
    }

    protected override void Update()
    {
        if (group.alpha < 1f) group.alpha = seconds > 0f ? Mathf.MoveTowards(group.alpha, 1f, Time.unscaledDeltaTime / seconds) : 1f;
    }
}
