using Torvik.Game.Languages;
using Torvik.Game.Look;
using Torvik.Game.Ports;
using Torvik.Platform;
using Torvik.Platform.UI;
using static Torvik.Game.Look.MenuSceneStyle;

namespace Torvik.Game.Scenes.Menu;

/// <summary>
/// "QUIT TORVIK?" over the whole menu, asked by the QUIT controls and by Escape on the title:
/// QUIT (focused, so Enter confirms) closes the game through the window as its close button does;
/// CANCEL or Escape goes back.
/// </summary>
internal sealed class MenuSceneQuitPrompt : Behaviour
{
    public GameObject window = null!;
    public Button quit = null!;
    public Button cancel = null!;

    public bool isOpen => window.activeSelf;

    public static MenuSceneQuitPrompt Build(GameWorld world)
    {
        var canvas = UI.CreateCanvas(world, "Quit Prompt", 60);
        canvas.minimumSize = new System.Numerics.Vector2(600, 310);
        var root = canvas.gameObject;
        var group = root.AddComponent<CanvasGroup>();
        root.AddComponent<MenuScenePopIn>().group = group;
        var prompt = root.AddComponent<MenuSceneQuitPrompt>();
        prompt.window = root;

        UI.Panel(root, "Dim", Place.Fill, new Color(0.01f, 0.02f, 0.06f, 0.72f));
        var card = CardPanel(root, "Card", Place.Center(560, 270), 28f);
        Heading(card, "Heading", Tx.Menu.QuitQuestion, 46, Place.At(Anchor.Top, 0, 30, 480, 60)).shrinkToFit = true;
        Note(card, "Line", Tx.Menu.QuitSaved, 20, Place.At(Anchor.Top, 0, 96, 480, 28));
        prompt.quit = PlainButton(card, "Quit Confirm Button", Tx.Menu.Quit, prompt.Confirm, Place.At(Anchor.Bottom, -120, 34, 210, 72), Locked, 30);
        prompt.cancel = PlainButton(card, "Quit Cancel Button", Tx.Menu.Cancel, prompt.Close, Place.At(Anchor.Bottom, 120, 34, 210, 72), Slate, 30);
        prompt.cancel.cancel = true;
        root.SetActive(false);
        return prompt;
    }

    public void Open()
    {
        if (isOpen) return;
        window.SetActive(true);
        var ui = UISystem.Of(world);
        ui.Layout(ui.screenWidth, ui.screenHeight);
        ui.Focus(quit);
        ui.Navigate(0, 0);   // the ring shows on QUIT: Enter confirms
    }

    public void Close()
    {
        window.SetActive(false);
        UISystem.Of(world).Focus(null);
    }

    /// <summary>Quits through the window; without one (headless, tests) the prompt just closes.</summary>
    public void Confirm()
    {
        var w = world.Services.Get<IWindowControl>();
        Close();
        w?.Quit();
    }
}
