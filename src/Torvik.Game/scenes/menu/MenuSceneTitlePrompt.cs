using Torvik.Game.Languages;
using Torvik.Game.Ports;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Scenes.Menu;

/// <summary>The title's prompt, in the words of what is at hand: the mouse and Enter, or the gamepad's A when one is plugged in.</summary>
internal sealed class MenuSceneTitlePrompt : Behaviour
{
    public Text text = null!;

    protected override void Update()
    {
        bool pad = world.Services.Get<IGamepadInfo>()?.ConnectedGamepad != null;
        text.text = Lang.Of(world)[pad ? Tx.Menu.PromptGamepad : Tx.Menu.PromptKeyboard];
    }
}
