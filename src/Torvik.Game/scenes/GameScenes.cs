using Torvik.Game.Progress;
using Torvik.Game.Scenes.Course;
using Torvik.Game.Scenes.Menu;
using Torvik.Platform;

namespace Torvik.Game.Scenes;

/// <summary>Registers the game's build list with a world: the menu, the 24 courses and the free ride, in that order.</summary>
public static class GameScenes
{
    public static void Register(GameWorld world)
    {
        foreach (var name in SceneNames.BuildOrder)
        {
            var scene = name;
            world.Scenes.Add(scene, scene == SceneNames.Menu ? MenuScene.Build : w => CourseScene.Build(w, scene));
        }
    }
}
