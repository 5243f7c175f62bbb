namespace Torvik.Desktop.Input;

/// <summary>
/// Whether the left mouse button went down since the last look, even when it was let go again
/// before raylib looked (a quick tap on a touchpad sends both at once, and raylib, reading only
/// the button's state, never sees it). It asks the window library inside raylib to keep such a
/// press ("sticky" buttons).
/// </summary>
internal sealed unsafe class GlfwMouse
{
    private const int StickyMouseButtons = 0x00033003;
    private const int Press = 1;

    private readonly delegate* unmanaged[Cdecl]<nint, int, int> _getMouseButton;
    private readonly nint _window;

    private GlfwMouse(delegate* unmanaged[Cdecl]<nint, int, int> getMouseButton, nint window)
    {
        _getMouseButton = getMouseButton;
        _window = window;
    }

    /// <summary>True when the left button is down now or went down since the last call.</summary>
    public bool LeftDownSinceLastLook() => _getMouseButton(_window, 0) == Press;

    public static GlfwMouse Create(GlfwInside glfw)
    {
        ((delegate* unmanaged[Cdecl]<nint, int, int, void>)glfw["glfwSetInputMode"])(glfw.Window, StickyMouseButtons, 1);
        return new GlfwMouse((delegate* unmanaged[Cdecl]<nint, int, int>)glfw["glfwGetMouseButton"], glfw.Window);
    }
}
