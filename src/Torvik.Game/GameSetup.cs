using Torvik.Game.Languages;
using Torvik.Game.Options;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Game.Scenes;
using Torvik.Game.Scenes.Demo;
using Torvik.Game.Session;
using Torvik.Platform;
using Torvik.Platform.Services;

namespace Torvik.Game;

/// <summary>
/// The game's composition root: everything a world of the game is made of, set up in one place
/// before its first scene. The engine's own systems and services come with every world; the host
/// adds its devices around this (the window, sound and input, the system's URL opener, a recording).
/// </summary>
public static class GameSetup
{
    public static void Configure(GameWorld world)
    {
        // How steering feels.
        SteeringFeel.Apply(world.Input.steering);

        // The player's settings (the host's store, or one beside the saves) and best times.
        PlayerOptions.Install(world);
        var lang = Lang.Of(world);
        world.Services.Set(RidingTips.ContentIn(lang));
        lang.Switched += () => world.Services.Set(RidingTips.ContentIn(lang));
        world.Log.Info($"Language: {lang.Code}{(GameSettings.Of(world).Language == "" ? " (the system's)" : "")}");
        if (world.Services.Get<RecordsStore>() == null) CourseRecords.Install(world);

        // A course run's pause, restart, recording and results, after every other system of the frame.
        if (world.GetSystem<RunSession>() == null) RunSession.Install(world);

        // The build list: the game's scenes, those of the player's own courses (editor, test ride,
        // play), then the showcase demo.
        GameScenes.Register(world);
        Scenes.Editor.EditorScenes.Register(world);
        world.Scenes.Add("showcase", ShowcaseScene.Build);
    }
}
