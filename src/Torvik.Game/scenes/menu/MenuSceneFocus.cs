using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Scenes.Menu;

/// <summary>
/// Keeps the keyboard / gamepad focus on the panel in view: when the focused button leaves the
/// screen, the focus goes back to the button last focused that is on screen again (MARKET after
/// the market closes), or else to the first live choice of the topmost panel.
/// </summary>
internal sealed class MenuSceneFocus : Behaviour
{
    /// <summary>Buttons remembered, the most recently focused last.</summary>
    public const int Remembered = 8;

    /// <summary>In priority order: each returns the button to focus while its panel is up, or null.</summary>
    public List<Func<Button?>> choices = new();

    [NonSerialized] private readonly List<Button> _recent = new(Remembered);

    protected override void LateUpdate()
    {
        var ui = UISystem.Of(world);
        ui.Layout(ui.screenWidth, ui.screenHeight);
        if (ui.focused is { } now)
        {
            Remember(now);
            return;
        }
        for (int i = _recent.Count - 1; i >= 0; i--)
        {
            var b = _recent[i];
            if (!IsAlive(b) || !b.isInteractable) continue;
            ui.Focus(b);
            if (ui.focused == b) return;     // on screen, in the topmost panel
        }
        foreach (var choose in choices)
        {
            var b = choose();
            if (b != null && b.isInteractable)
            {
                ui.Focus(b);
                return;
            }
        }
    }

    private void Remember(Button b)
    {
        if (_recent.Count > 0 && ReferenceEquals(_recent[^1], b)) return;
        _recent.Remove(b);
        if (_recent.Count == Remembered) _recent.RemoveAt(0);
        _recent.Add(b);
    }
}
