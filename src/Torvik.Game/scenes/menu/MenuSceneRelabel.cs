using Torvik.Game.Languages;
using Torvik.Game.Menu;
using Torvik.Platform;

namespace Torvik.Game.Scenes.Menu;

/// <summary>When the language changes, writes the course list's labels again (the menu writes them once, as it starts).</summary>
internal sealed class MenuSceneRelabel : Behaviour, ITextsChanged
{
    public MenuControl menu = null!;

    public void TextsChanged()
    {
        if (IsAlive(menu)) menu.kontrol();
    }
}
