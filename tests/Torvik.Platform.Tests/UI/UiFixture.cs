using System.Numerics;
using Torvik.Platform.Hosting;
using Torvik.Platform.UI;

namespace Torvik.Platform.Tests.UI;

/// <summary>A headless host around one scene, and pointer helpers at a window size.</summary>
internal static class UiFixture
{
    public const int W = 1280, H = 720;

    public static HeadlessHost Host(Action<GameWorld> build) =>
        new(new HostOptions { Setup = w => w.Scenes.Add("ui", build), StartScene = "ui" });

    public static UISystem Ui(this HeadlessHost host) => UISystem.Of(host.World);

    public static void Down(this UISystem ui, Vector2 p, int w = W, int h = H) => ui.SetPointer(p, true, w, h);
    public static void Up(this UISystem ui, Vector2 p, int w = W, int h = H) => ui.SetPointer(p, false, w, h);

    public static void Click(this UISystem ui, Vector2 p, int w = W, int h = H)
    {
        ui.SetPointer(p, false, w, h);
        ui.SetPointer(p, true, w, h);
        ui.SetPointer(p, false, w, h);
    }

    /// <summary>The centre of an element as the last layout placed it.</summary>
    public static Vector2 Center(this Component c) => c.GetComponent<UIRect>()!.rect.center;
}
