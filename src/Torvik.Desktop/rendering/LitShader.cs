using System.Numerics;
using Torvik.Platform.Rendering;
using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>A raylib material with one of our mesh programs, and the places of its settings.</summary>
internal sealed class LitShader : IDisposable
{
    private readonly int _baseColor, _patternColor, _pattern, _patternTurn, _emissive, _shine;
    private readonly int _lightDir, _lightColor, _ambient, _skyColor, _groundColor, _fogColor, _fogParams, _cameraPos, _cameraForward;
    private Material? _last;
    private readonly bool _evenPattern;

    /// <param name="evenPattern">The program leaves the pattern out: the base colour is then the even mix of the two.</param>
    public LitShader(string vertex, string fragment, bool evenPattern = false)
    {
        _evenPattern = evenPattern;
        Material = RL.Raylib.LoadMaterialDefault();
        // A program that did not compile leaves the material with raylib's plain one: flat colours, no light.
        Valid = ShaderLoad.TryLoad(vertex, fragment, out var shader);
        if (Valid) Material.Shader = shader;
        int Loc(string name) => Valid ? RL.Raylib.GetShaderLocation(shader, name) : -1;
        _baseColor = Loc("baseColor");
        _patternColor = Loc("patternColor");
        _pattern = Loc("pattern");
        _patternTurn = Loc("patternTurn");
        _emissive = Loc("emissive");
        _shine = Loc("shine");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _ambient = Loc("ambient");
        _skyColor = Loc("skyColor");
        _groundColor = Loc("groundColor");
        _fogColor = Loc("fogColor");
        _fogParams = Loc("fogParams");
        _cameraPos = Loc("cameraPos");
        _cameraForward = Loc("cameraForward");
    }

    public RL.Material Material;

    /// <summary>False when the program did not compile: the material draws with raylib's plain program.</summary>
    public bool Valid { get; }

    private RL.Shader Shader => Material.Shader;

    /// <summary>
    /// The kinds of picture something has been drawn into with it (bits of the renderer's picture
    /// kinds): the driver then has its program's code for that kind.
    /// </summary>
    public int DrawnInto { get; set; }

    /// <summary>The frame whose lighting this program holds (set once per frame, when first used).</summary>
    public long FrameStamp { get; set; } = -1;

    public void SetFrame(in FrameLighting f)
    {
        Set(_lightDir, f.lightDir);
        Set(_lightColor, f.lightColor);
        Set(_ambient, f.ambient);
        Set(_skyColor, f.skyColor);
        Set(_groundColor, f.groundColor);
        Set(_fogColor, f.fogColor);
        Set(_fogParams, f.fogParams);
        Set(_cameraPos, f.cameraPos);
        Set(_cameraForward, f.cameraForward);
        _last = null;
    }

    /// <summary>Sets a material's values, skipping the work when it is the one set last.</summary>
    public void SetMaterial(Material m)
    {
        if (ReferenceEquals(m, _last)) return;
        _last = m;
        if (!Valid)
        {
            unsafe { Material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(m.color); }
            return;
        }
        var c = _evenPattern ? (GpuColor.Linear(m.color) + GpuColor.Linear(m.color2)) * 0.5f : GpuColor.Linear(m.color);
        Set4(_baseColor, new Vector4(c, m.color.a));
        Set(_patternColor, GpuColor.Linear(m.color2));
        Set2(_pattern, new Vector2(m.textureScale, 0f));
        float turn = m.textureAngle * (MathF.PI / 180f);
        Set2(_patternTurn, new Vector2(MathF.Cos(turn), MathF.Sin(turn)));
        Set(_emissive, GpuColor.Linear(m.emissive));
        Set2(_shine, new Vector2(m.specular, MathF.Max(m.glossiness, 1f)));
    }

    /// <summary>Forgets the last material (its values may have changed since).</summary>
    public void ForgetMaterial() => _last = null;

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec3);
    }

    private void Set2(int loc, Vector2 v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec2);
    }

    private void Set4(int loc, Vector4 v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec4);
    }

    /// <summary>Unloads the material and, with it, its program.</summary>
    public void Dispose() => RL.Raylib.UnloadMaterial(Material);
}
