using Torvik.Platform;

namespace Torvik.Game;

/// <summary>Sets up a world for the game: its steering feel, what its ads say, and its build list of scenes with the showcase demo after them.</summary>
public static class GameSetup
{
    public static void Configure(GameWorld world)
    {
        Ride.SteeringFeel.Apply(world.Input.steering);
        world.Services.Set(Session.RidingTips.Content);
        Scenes.GameScenes.Register(world);
        world.Scenes.Add("showcase", Scenes.Demo.ShowcaseScene.Build);
    }
}
