using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// What the OpenGL context really gave, for the log and the benchmarks: raylib asks for
/// multisampling with a hint that a display may ignore. Reads GL through the function pointers
/// raylib's own loader filled in; where its library does not show them, the answer is unknown.
/// </summary>
internal static unsafe class GlInfo
{
    private const int GlSamples = 0x80A9, GlMultisample = 0x809D;

    /// <summary>Samples per pixel of the window's picture (0 or 1: none); −1 when it cannot be asked.</summary>
    public static int Samples()
    {
        var get = GetIntegerv();
        if (get == null) return -1;
        int value = 0;
        get(GlSamples, &value);
        return value;
    }

    private const int GlRenderer = 0x1F01;

    /// <summary>The name the driver gives its renderer ("llvmpipe (LLVM 15.0.7, 256 bits)"); null when it cannot be asked.</summary>
    public static string? Renderer()
    {
        var fn = Function("glad_glGetString");
        if (fn == IntPtr.Zero) return null;
        var text = ((delegate* unmanaged<int, byte*>)fn)(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }

    /// <summary>
    /// Whether the renderer draws in software on the processor (Mesa's llvmpipe and softpipe,
    /// SwiftShader, Windows' basic drivers): every pixel then costs processor time.
    /// </summary>
    public static bool DrawsInSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Basic Render", StringComparison.OrdinalIgnoreCase));

    /// <summary>Waits until the graphics driver has finished everything asked of it (for timing passes apart); false when it cannot be asked.</summary>
    public static bool Finish()
    {
        var fn = Function("glad_glFinish");
        if (fn == IntPtr.Zero) return false;
        RL.Rlgl.DrawRenderBatchActive();
        ((delegate* unmanaged<void>)fn)();
        return true;
    }

    /// <summary>
    /// Clears only the depth of the picture being drawn into (its colours are all drawn over anyway);
    /// where that cannot be asked for, colours are cleared too. The stencil, which nothing uses, is
    /// cleared with the depth: the window's depth and stencil share each pixel's word, and clearing
    /// the depth alone makes a software driver keep every stencil byte (about four times the work).
    /// </summary>
    public static void ClearDepth(RL.Color fallback)
    {
        var fn = Function("glad_glClear");
        if (fn == IntPtr.Zero)
        {
            RL.Raylib.ClearBackground(fallback);
            return;
        }
        RL.Rlgl.DrawRenderBatchActive();
        ((delegate* unmanaged<int, void>)fn)(GlDepthBufferBit | GlStencilBufferBit);
    }

    private const int GlDepthBufferBit = 0x100, GlStencilBufferBit = 0x400;

    private static delegate* unmanaged<int, int*, void> GetIntegerv()
    {
        var fn = Function("glad_glGetIntegerv");
        return fn == IntPtr.Zero ? null : (delegate* unmanaged<int, int*, void>)fn;
    }

    /// <summary>
    /// Turns the window's sample-by-sample drawing off or back on (on is GL's own start): off, each
    /// pixel's samples all take the colour worked out at its middle, while the depth test is still
    /// done for each. Nothing happens in a picture without samples.
    /// </summary>
    public static void SetMultisample(bool on)
    {
        var fn = Function(on ? "glad_glEnable" : "glad_glDisable");
        if (fn != IntPtr.Zero) ((delegate* unmanaged<int, void>)fn)(GlMultisample);
    }

    /// <summary>
    /// A GL function as raylib's loader found it (its pointer is kept in a variable the library
    /// shows), or zero. Zero too while no window is open: closing the window unloads the GL library,
    /// but the loader's variables keep pointing where its functions were, and a call there would
    /// end the process. The variable is read at each call, so a pointer is never kept past its window.
    /// </summary>
    internal static IntPtr Function(string slotName)
    {
        if (!RL.Raylib.IsWindowReady()) return IntPtr.Zero;
        if (!Slots.TryGetValue(slotName, out var slot))
        {
            slot = FindSlot(slotName);
            if (slot == IntPtr.Zero) return IntPtr.Zero;
            Slots[slotName] = slot;
        }
        return *(IntPtr*)slot;
    }

    /// <summary>Where each named variable lives in raylib's library (which stays loaded for the process).</summary>
    private static readonly Dictionary<string, IntPtr> Slots = new();

    private static IntPtr FindSlot(string slotName)
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(RL.Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib))
                return IntPtr.Zero;
            return NativeLibrary.TryGetExport(lib, slotName, out var slot) ? slot : IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }
}
