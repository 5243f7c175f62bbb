using Torvik.Desktop.Rendering;
using Torvik.Game.Replay;
using Torvik.Platform;

namespace Torvik.Desktop.Window;

/// <summary>
/// Draws the replay viewer's run while the viewer is open: that world's 3D and its riding
/// display, in place of the game's own world (whose interface, the viewer's controls, is drawn
/// over it as usual). A renderer and an interface drawer are made for each run watched and let go
/// when the viewer closes.
/// </summary>
internal sealed class ReplayScreen : IDisposable
{
    private readonly GameWorld _host;
    private GameWorld? _shown;
    private SceneRenderer? _renderer;
    private DesktopUi? _ui;

    public ReplayScreen(GameWorld host) => _host = host;

    public float? ExposureOverride { get; init; }

    /// <summary>Draws the watched run; false (nothing drawn) while no viewer is open.</summary>
    public bool Draw(int width, int height, RenderSettings settings)
    {
        var shown = _host.GetSystem<ReplayViewer>()?.shownWorld;
        if (!ReferenceEquals(shown, _shown))
        {
            Release();
            _shown = shown;
            if (shown != null)
            {
                _renderer = new SceneRenderer(shown) { ExposureOverride = ExposureOverride };
                _ui = new DesktopUi(shown);
            }
        }
        if (_renderer == null || _ui == null) return false;
        _renderer.Settings = settings;
        _renderer.Draw(width, height);
        _ui.Draw();
        return true;
    }

    private void Release()
    {
        _renderer?.Dispose();
        _ui?.Dispose();
        _renderer = null;
        _ui = null;
    }

    public void Dispose() => Release();
}
