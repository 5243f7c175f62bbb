using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// A program for shapes of plain colour: raylib's own program samples its 1×1 white texture for
/// every pixel (and multiplies by the material's white), which a software driver works out at
/// every pixel; this one hands on the vertex colour alone, so the pixels are the same.
/// <see cref="Begin"/> makes it raylib's current program (raylib flushes its batch when the
/// program changes), <see cref="End"/> gives raylib its own back. Without a window, or when the
/// program does not compile, both do nothing. One is made per window user (a program belongs to the window it was made in).
/// </summary>
internal sealed unsafe class PlainShapes : IDisposable
{
    private RL.Shader _shader;
    private bool _tried;

    public void Begin()
    {
        if (!_tried)
        {
            if (!RL.Raylib.IsWindowReady()) return;
            _tried = true;
            if (!ShaderLoad.TryLoad(ShaderSources.ColourVertex, ShaderSources.ColourFragment, out _shader)) _shader = default;
        }
        if (_shader.Id != 0) RL.Rlgl.SetShader(_shader.Id, _shader.Locs);
    }

    public void End()
    {
        if (_shader.Id != 0) RL.Rlgl.SetShader(RL.Rlgl.GetShaderIdDefault(), RL.Rlgl.GetShaderLocsDefault());
    }

    public void Dispose()
    {
        if (_shader.Id != 0 && RL.Raylib.IsWindowReady()) RL.Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
