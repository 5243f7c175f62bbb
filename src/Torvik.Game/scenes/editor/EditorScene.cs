using Torvik.Game.Editor;
using Torvik.Game.Sounds;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Scenes.Editor;

/// <summary>
/// The course editor's scene: the course in 3D as it will be ridden (<see cref="EditorView"/>),
/// the orbit camera, and the panels with their keys (<see cref="EditorControl"/>). It edits the
/// course open in the world's <see cref="EditorSession"/> (a new one when none is), so a test ride
/// or a trip to the menu comes back to it as it was.
/// </summary>
public static class EditorScene
{
    public static void Build(GameWorld world)
    {
        var session = EditorSession.Of(world);
        if (session.Editor == null) session.OpenNew(world);
        EditorInput.Of(world);

        var camObject = new GameObject(world, "Editor Camera");
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClip = 0.3f;
        cam.farClip = 2000f;
        var orbit = camObject.AddComponent<OrbitCamera>();
        orbit.session = session;
        orbit.cam = cam;

        var view = new GameObject(world, "Editor View").AddComponent<EditorView>();
        view.session = session;
        view.Refresh();

        var control = new GameObject(world, "Editor Control").AddComponent<EditorControl>();
        control.session = session;
        control.view = view;
        control.orbit = orbit;
        control.Attach(EditorPanels.Build(world, control));
        orbit.Place();
        GameSounds.InstallClicks(world);
    }
}
