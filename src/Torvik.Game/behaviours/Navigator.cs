using Torvik.Platform;

namespace Torvik.Game.Behaviours;

/// <summary>Loads a scene by its build index when a control asks for it.</summary>
public class Navigator : Behaviour
{
    public void NavigateTo(int level)
    {
        Scenes.LoadScene(level);
    }
}
