using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// Loads a program, or says it could not. When a program does not compile, raylib hands back its
/// own default one, or one without its table of setting places, which crashes the first draw made
/// with it; such a program is unloaded here and the caller draws without it.
/// </summary>
internal static class ShaderLoad
{
    /// <summary>Developer option: every fragment program gets a line that does not compile, to see the fallbacks at work.</summary>
    public static bool BreakFragments { get; set; }

    public static bool TryLoad(string vertex, string fragment, out RL.Shader shader)
    {
        if (BreakFragments) fragment += "\nthis line does not compile\n";
        shader = RL.Raylib.LoadShaderFromMemory(vertex, fragment);
        uint plain = RL.Rlgl.GetShaderIdDefault();
        if (RL.Raylib.IsShaderValid(shader) && shader.Id != plain) return true;
        if (shader.Id != plain) RL.Raylib.UnloadShader(shader);
        shader = default;
        return false;
    }
}
