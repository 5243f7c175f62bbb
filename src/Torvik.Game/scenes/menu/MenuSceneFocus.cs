using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Scenes.Menu;

/// <summary>
/// Keeps the keyboard / gamepad focus on the panel in view: when the focused button leaves the
/// screen, the first live choice of the topmost panel is focused instead.
/// </summary>
internal sealed class MenuSceneFocus : Behaviour
{
    /// <summary>In priority order: each returns the button to focus while its panel is up, or null.</summary>
    public List<Func<Button?>> choices = new();

    protected override void LateUpdate()
    {
        var ui = UISystem.Of(world);
        ui.Layout(ui.screenWidth, ui.screenHeight);
        if (ui.focused != null) return;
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
}
