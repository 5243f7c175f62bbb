using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Torvik.Desktop.Input;

/// <summary>
/// F12, the screenshot key. raylib takes a screenshot of its own on F12 and writes it as
/// screenshot000.png into whatever folder the game was started from; the game saves its own into
/// the data folder. So the key events of the window go through <see cref="OnKey"/> first, which
/// keeps F12 from raylib and notes its presses here; every other key goes on to raylib as before.
/// Without the hook (<see cref="GlfwInside"/> not found) F12 is read from raylib.
/// </summary>
internal static unsafe class ScreenshotKey
{
    private const int F12 = 301;     // the same number in GLFW and raylib
    private const int Press = 1;     // GLFW_PRESS (2 is a held key's repeat)

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKeys;
    private static bool _hooked, _pressed;

    /// <summary>Puts the filter in front of raylib's key handler. Call once, after the window is open.</summary>
    public static void Hook(GlfwInside glfw)
    {
        if (_hooked) return;
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)glfw["glfwSetKeyCallback"];
        _raylibKeys = set(glfw.Window, &OnKey);
        _hooked = true;
    }

    /// <summary>True once for each press of F12 since the last call.</summary>
    public static bool TakePress() => _hooked ? TakeNoted() : Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.F12);

    /// <summary>Whether <see cref="Keep"/> noted a press since the last call.</summary>
    internal static bool TakeNoted()
    {
        bool pressed = _pressed;
        _pressed = false;
        return pressed;
    }

    /// <summary>Whether the key event stays here (F12, noted when pressed) instead of going on to raylib.</summary>
    internal static bool Keep(int key, int action)
    {
        if (key != F12) return false;
        if (action == Press) _pressed = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (Keep(key, action)) return;
        if (_raylibKeys != null) _raylibKeys(window, key, scancode, action, mods);
    }
}
