using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Scenes.Menu;

/// <summary>
/// Keyboard and gamepad for the menu: the arrows move the focus between the buttons on screen
/// (the first press only shows where it is), Enter or Space presses the focused button, Escape
/// goes back. Reads the key names the desktop raises for menus.
/// </summary>
internal sealed class MenuSceneKeys : Behaviour
{
    /// <summary>True while another control takes the keys (the options window waiting for a key to bind).</summary>
    public Func<bool>? busy;

    protected override void Update()
    {
        if (busy != null && busy()) return;
        var ui = UISystem.Of(world);
        if (Input.GetKeyDown("Escape"))
        {
            ui.PressBack();
            return;
        }
        if (Input.GetKeyDown("Enter") || Input.GetKeyDown("Space"))
        {
            ui.SubmitFocused();
            return;
        }
        int dx = (Input.GetKeyDown("Right") ? 1 : 0) - (Input.GetKeyDown("Left") ? 1 : 0);
        int dy = (Input.GetKeyDown("Down") ? 1 : 0) - (Input.GetKeyDown("Up") ? 1 : 0);
        if (dx == 0 && dy == 0) return;
        ui.Layout(ui.screenWidth, ui.screenHeight); // what is on screen now, panels that just came in included
        if (!ui.focusVisible && ui.focused != null) ui.Navigate(0, 0);
        else ui.Navigate(dx, dy);
    }
}
