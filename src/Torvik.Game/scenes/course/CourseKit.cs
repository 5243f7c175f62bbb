using System.Numerics;
using System.Reflection;
using Torvik.Game.Behaviours;
using Torvik.Game.Bike;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Audio;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Scenes.Course;

/// <summary>
/// The run objects every course scene needs, built around the bike: riding camera and crash
/// camera, riding display, control overlays, results panel, win effect, the crash templates and the
/// minimap. The course pieces the run rules know (gates, obstacles, kill volumes) are <see cref="TrackKit"/>'s.
/// </summary>
public static class CourseKit
{
    /// <summary>
    /// Builds the run objects and sets every scene reference of the bike's controller.
    /// <paramref name="checkpoints"/> is the count that wins the run; <paramref name="outline"/> the
    /// course's lines for the minimap (world points; heights are dropped). The next-course button
    /// goes to the course after the running one, and to the menu after course 24 or any other scene.
    /// </summary>
    public static CourseKitParts Build(GameWorld world, BikeRig bike, int checkpoints, IEnumerable<IReadOnlyList<Vector3>>? outline = null)
    {
        var c = bike.controller;
        c.pointSayisi = checkpoints;

        // The fallen rider and the wreck appear inside the bike's body box; keep them, and their
        // own overlapping parts, from pushing against it and each other.
        world.Physics.IgnoreLayerCollision(Layers.Ragdoll, Layers.Bike);
        world.Physics.IgnoreLayerCollision(Layers.Ragdoll, Layers.Ragdoll);

        var playerCam = new GameObject(world, "PlayerCamera");
        var cam = playerCam.AddComponent<Camera>();
        cam.fieldOfView = 62f;
        cam.nearClip = 0.2f;
        cam.farClip = 700f;
        playerCam.AddComponent<ColorGrading>();
        playerCam.AddComponent<AudioListener>();
        playerCam.AddComponent<ChaseCamera>().target = bike.root.transform;
        c.playercam = playerCam;

        var crashCam = new GameObject(world, "CrashCamera");
        var dcam = crashCam.AddComponent<Camera>();
        dcam.fieldOfView = 55f;
        dcam.nearClip = 0.2f;
        dcam.farClip = 700f;
        dcam.priority = 10;
        crashCam.AddComponent<ColorGrading>();
        crashCam.AddComponent<AudioListener>();
        crashCam.AddComponent<CrashCamera>().target = bike.root.transform;
        crashCam.SetActive(false);
        c.diecam = crashCam;

        // The free ride's arena has no checkpoints: no counter that would stay at 0 / 0.
        var display = CourseHud.RidingDisplay(world, c, checkpoints > 0 && checkpoints < 100);
        var splits = bike.root.AddComponent<SplitTimes>();
        splits.bike = c;
        var splitDisplay = SplitDisplay.Build(world, splits);
        var controls = CourseHud.Controls(world, c);
        var results = CourseHud.Results(world, c, NextAction(world, c));

        var win = WinEffect.Build(bike.root);
        c.kazaneffect = win;

        var ragdoll = CrashTemplates.Ragdoll(world);
        var wreck = CrashTemplates.Wreck(world, bike);
        c.adamragdoll = ragdoll;
        c.bike1Die = wreck;

        var mapObject = new GameObject(world, "Minimap") { layer = Layers.UI };
        var map = mapObject.AddComponent<Minimap>();
        map.target = bike.root.transform;
        // Sized with the riding display, so the pause button beside it keeps clear at any interface scale.
        map.scaleWith = display;
        if (outline != null) foreach (var line in outline) map.AddOutline(line);

        // A practice run asked for starts past its checkpoint (in a replay's world too).
        if (PracticeStartRequest.Take(world) is { } start) PracticeStart.Apply(world, bike, splits, start);

        return new CourseKitParts
        {
            playerCamera = playerCam, crashCamera = crashCam, ridingDisplay = display, controls = controls, results = results,
            winEffect = win, riderRagdoll = ragdoll, bikeWreck = wreck, minimap = map, splits = splits, splitDisplay = splitDisplay,
        };
    }

    /// <summary>
    /// The next-course button's action for the running scene: course N goes to N + 1 through the
    /// controller's LevelN+1; course 24, the free ride and any other scene go to the menu.
    /// </summary>
    public static Action NextAction(GameWorld world, TorvikController c)
    {
        int n = SceneNames.CourseNumber(world.Scenes.activeScene.name);
        if (n >= 1 && n < SceneNames.CourseCount)
        {
            var method = typeof(TorvikController).GetMethod("Level" + (n + 1), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (method != null) return method.CreateDelegate<Action>(c);
        }
        return c.MainMenu;
    }
}
