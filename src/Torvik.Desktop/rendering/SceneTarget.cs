using System.Numerics;
using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// An off-screen picture the 3D scene is drawn into at a fraction of the window's size, then
/// stretched over the window with smoothing, so a slow graphics path shades fewer pixels. The
/// texture is made again when the size it needs changes; <see cref="Dispose"/> unloads it.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    /// <summary>Smallest side the scene is drawn at, so a tiny window still shows something readable.</summary>
    private const int MinSide = 64;

    private RL.RenderTexture2D _texture;
    private bool _loaded;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The size the scene is drawn at for a window of this size and a scale of 0..1.</summary>
    public static (int Width, int Height) SizeFor(int width, int height, float scale)
    {
        scale = Math.Clamp(scale, 0.1f, 1f);
        int w = Math.Max((int)MathF.Round(width * scale), Math.Min(MinSide, width));
        int h = Math.Max((int)MathF.Round(height * scale), Math.Min(MinSide, height));
        return (Math.Max(w, 1), Math.Max(h, 1));
    }

    /// <summary>Starts drawing into the picture, (re)made at the given size; false when raylib could not make it.</summary>
    public bool Begin(int width, int height)
    {
        if (!_loaded || width != Width || height != Height)
        {
            Unload();
            _texture = RL.Raylib.LoadRenderTexture(width, height);
            if (!RL.Raylib.IsRenderTextureValid(_texture)) return false;
            RL.Raylib.SetTextureFilter(_texture.Texture, RL.TextureFilter.Bilinear);
            RL.Raylib.SetTextureWrap(_texture.Texture, RL.TextureWrap.Clamp);
            _loaded = true;
            Width = width;
            Height = height;
        }
        RL.Raylib.BeginTextureMode(_texture);
        return true;
    }

    /// <summary>Ends drawing into the picture without showing it (something was only made ready in it).</summary>
    public void End() => RL.Raylib.EndTextureMode();

    /// <summary>
    /// Ends drawing into the picture and lays it over the whole window, smoothed, with a program
    /// that only samples it (blending off). On a software driver that costs what the driver's own
    /// scaled copy does, and its first use costs a few milliseconds where the copy's first use cost
    /// ~60 ms in every process (the driver builds its copy's code anew each time, none of it kept
    /// in its shader cache): that was the first frame's longest wait.
    /// </summary>
    public void EndAndPresent(int windowWidth, int windowHeight)
    {
        RL.Raylib.EndTextureMode();
        if (!_pictureTried)
        {
            _pictureTried = true;
            // Where it does not compile, raylib's plain program draws the picture the same (times white).
            _pictureValid = ShaderLoad.TryLoad(ShaderSources.PictureVertex, ShaderSources.PictureFragment, out _picture);
        }
        // Render textures are stored bottom row first: the source is flipped.
        var src = new RL.Rectangle(0, 0, Width, -Height);
        var dst = new RL.Rectangle(0, 0, windowWidth, windowHeight);
        RL.Rlgl.DisableColorBlend();
        if (_pictureValid) RL.Raylib.BeginShaderMode(_picture);
        RL.Raylib.DrawTexturePro(_texture.Texture, src, dst, Vector2.Zero, 0f, RL.Color.White);
        RL.Rlgl.DrawRenderBatchActive();
        if (_pictureValid) RL.Raylib.EndShaderMode();
        RL.Rlgl.EnableColorBlend();
    }

    private RL.Shader _picture;
    private bool _pictureTried, _pictureValid;

    private void Unload()
    {
        if (!_loaded) return;
        RL.Raylib.UnloadRenderTexture(_texture);
        _loaded = false;
        Width = Height = 0;
    }

    public void Dispose()
    {
        Unload();
        if (_pictureValid) RL.Raylib.UnloadShader(_picture);
        _pictureValid = false;
    }
}
