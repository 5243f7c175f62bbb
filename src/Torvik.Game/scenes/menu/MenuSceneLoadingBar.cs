using Torvik.Game.Languages;
using Torvik.Game.Menu;
using Torvik.Game.Progress;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Scenes.Menu;

/// <summary>
/// Fills the loading bar over the wait before a course loads, from the game time at which the
/// "Loading" flag went on, and names what is loading.
/// </summary>
internal sealed class MenuSceneLoadingBar : Behaviour
{
    public MenuControl menu = null!;
    public PanelAnimator animator = null!;
    public Image fill = null!;
    public UIRect rider = null!;
    public Text title = null!;

    /// <summary>Seconds from choosing a course to its load.</summary>
    public float duration = 4f;

    /// <summary>Width of the bar in reference pixels, for the little bike riding along it.</summary>
    public float width = 640f;

    [NonSerialized] private bool _wasOn;
    [NonSerialized] private double _since;

    /// <summary>How far the bar has filled, 0..1.</summary>
    internal float progress => fill.fillAmount;

    protected override void LateUpdate()
    {
        bool on = animator.GetBool("Loading");
        if (on && !_wasOn) _since = Time.timeAsDouble;
        _wasOn = on;
        float t = on && duration > 0f ? Mathf.Clamp01((float)((Time.timeAsDouble - _since) / duration)) : 0f;
        fill.fillAmount = t;
        rider.anchoredPosition = rider.anchoredPosition with { X = t * width };
        title.text = Describe(Lang.Of(world), menu.leveladiney);
    }

    private static string Describe(Lang lang, string? scene)
    {
        if (scene == SceneNames.Free) return lang[Tx.Menu.FreeRide];
        int n = scene == null ? 0 : SceneNames.CourseNumber(scene);
        return n > 0 ? lang.Format(Tx.Menu.CourseNumber, scene) : "";
    }
}
