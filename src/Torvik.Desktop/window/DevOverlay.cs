using Torvik.Desktop.Rendering;
using Torvik.Platform;
using RL = Raylib_cs;

namespace Torvik.Desktop.Window;

/// <summary>A small line in the bottom-left corner with the scene's name, the frame rate and the draw count; F3 shows and hides it.</summary>
internal sealed class DevOverlay
{
    public bool Visible { get; set; }

    public void Draw(GameWorld world, SceneRenderer renderer, int height)
    {
        if (!Visible) return;
        int size = Math.Max(14, height / 45);
        string text = $"{world.Scenes.activeScene.name}   {RL.Raylib.GetFPS()} fps   {renderer.DrawCalls} draws";
        int x = size / 2, y = height - size - size / 2;
        RL.Raylib.DrawText(text, x + 1, y + 1, size, new RL.Color((byte)0, (byte)0, (byte)0, (byte)150));
        RL.Raylib.DrawText(text, x, y, size, new RL.Color((byte)240, (byte)240, (byte)240, (byte)220));
    }
}
