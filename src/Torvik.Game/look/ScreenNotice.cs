using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Look;

/// <summary>
/// A short line near the foot of the screen over everything, in any scene, paused or not (the
/// screenshot key's "saved as …"). It lasts a few seconds of real time; a new one replaces the last,
/// and a scene change takes it away. Installed on first use.
/// </summary>
public sealed class ScreenNotice : IFrameSystem
{
    public const string ObjectName = "Screen Notice";
    public const float ShowSeconds = 2.5f;

    private readonly GameWorld _world;
    private GameObject? _canvas;
    private Text? _text;
    private float _left;

    private ScreenNotice(GameWorld world) => _world = world;

    public static ScreenNotice Of(GameWorld world)
    {
        var s = world.GetSystem<ScreenNotice>();
        if (s != null) return s;
        s = new ScreenNotice(world);
        world.AddSystem(s, FrameStage.Interface);
        return s;
    }

    /// <summary>The line on show, or null.</summary>
    public string? message => EngineObject.IsAlive(_canvas) && _canvas!.activeSelf ? _text!.text : null;

    public void Show(string text)
    {
        if (!EngineObject.IsAlive(_canvas)) Build();
        _text!.text = text;
        _canvas!.SetActive(true);
        _left = ShowSeconds;
    }

    private void Build()
    {
        var canvas = UI.CreateCanvas(_world, ObjectName, 2000);
        canvas.navigable = false;
        var pill = UI.Panel(canvas.gameObject, "Pill", Place.At(Anchor.Bottom, 0, 140, 760, 52), MenuSceneStyle.Ink.WithAlpha(0.88f), 26f);
        var img = pill.GetComponent<Image>()!;
        img.raycastTarget = false;
        img.borderWidth = 2f;
        img.borderColor = MenuSceneStyle.Gold.WithAlpha(0.7f);
        _text = UI.Label(pill, "Text", "", 21, MenuSceneStyle.White, TextAlign.MiddleCenter, Place.Inset(20, 2, 20, 2), bold: true);
        _text.shrinkToFit = true;
        _text.raycastTarget = false;
        _canvas = canvas.gameObject;
    }

    void IFrameSystem.LateFrame(bool paused)
    {
        if (!EngineObject.IsAlive(_canvas) || !_canvas!.activeSelf) return;
        _left -= _world.Time.unscaledDeltaTime;
        if (_left <= 0f) _canvas.SetActive(false);
    }

    void IFrameSystem.SceneCleared()
    {
        _canvas = null;
        _text = null;
    }
}
