namespace Torvik.Game.Ports;

/// <summary>
/// The window the game runs in, as far as the options screen changes it. The desktop host sets one
/// as a world service; without one (headless runs, tests) the options are only saved.
/// </summary>
public interface IWindowControl
{
    /// <summary>Whether the window covers the whole monitor now (F11 may have changed it).</summary>
    bool IsFullscreen { get; }

    void SetFullscreen(bool fullscreen);

    /// <summary>The size of the window when it is not full screen, in pixels.</summary>
    void SetSize(int width, int height);

    void SetVsync(bool vsync);

    /// <summary>Closes the game as the window's close button does: everything is saved, then the program ends.</summary>
    void Quit();
}
