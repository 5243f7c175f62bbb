using Torvik.Game.Progress;
using Torvik.Platform;

namespace Torvik.Game.Scenes;

/// <summary>Registers the game's build list with a world: the menu, the 24 courses and the free ride.</summary>
public static class GameScenes
{
    /// <summary>Builders by scene name; scenes without one get a placeholder.</summary>
    private static readonly Dictionary<string, Action<GameWorld>> Builders = new();

    public static void Register(GameWorld world)
    {
        foreach (var name in SceneNames.BuildOrder)
        {
            var scene = name;
            world.Scenes.Add(scene, Builders.TryGetValue(scene, out var b) ? b : w => Placeholder(w, scene));
        }
    }

    private static void Placeholder(GameWorld world, string scene)
    {
        new GameObject(world, "Placeholder " + scene);
    }
}
