using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// Scales the brightness of what has been drawn by a factor, over the whole screen: below 1 by
/// laying black over it, above 1 by adding the picture to itself through the blend unit.
/// </summary>
internal static class ExposurePass
{
    private const int GlOne = 1, GlDstColor = 0x0306, GlFuncAdd = 0x8006;

    public static void Apply(float exposure, int width, int height)
    {
        if (!float.IsFinite(exposure)) return;
        exposure = MathF.Max(exposure, 0f);
        if (MathF.Abs(exposure - 1f) < 1e-3f) return;
        if (exposure < 1f)
        {
            byte a = (byte)Math.Clamp((int)MathF.Round((1f - exposure) * 255f), 0, 255);
            RL.Raylib.DrawRectangle(0, 0, width, height, new RL.Color((byte)0, (byte)0, (byte)0, a));
            return;
        }
        // result = dst + dst * k, k ≤ 1 per pass.
        RL.Rlgl.SetBlendFactors(GlDstColor, GlOne, GlFuncAdd);
        RL.Raylib.BeginBlendMode(RL.BlendMode.Custom);
        float left = exposure;
        for (int pass = 0; pass < 4 && left > 1.001f; pass++)
        {
            float k = MathF.Min(left - 1f, 1f);
            byte v = (byte)Math.Clamp((int)MathF.Round(k * 255f), 0, 255);
            RL.Raylib.DrawRectangle(0, 0, width, height, new RL.Color(v, v, v, (byte)255));
            RL.Rlgl.DrawRenderBatchActive();
            left /= 1f + k;
        }
        RL.Raylib.EndBlendMode();
    }
}
