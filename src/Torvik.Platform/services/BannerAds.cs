using Torvik.Platform.UI;
using Build = Torvik.Platform.UI.UI;

namespace Torvik.Platform.Services;

/// <summary>
/// Banner strips, offline: <see cref="AddBanner"/> runs a slim strip of the game's own (a line of
/// its <see cref="AdContent"/>) along the top or bottom of the window, on its own canvas above the
/// game's. It takes no pointer, so the controls under it keep working, and never touches the
/// network. The strip belongs to the current scene: loading another scene takes it away.
/// </summary>
public sealed class BannerAds
{
    /// <summary>Above the game's canvases, below the interstitial card.</summary>
    public const int SortingOrder = 900;

    private readonly GameWorld _world;
    private Canvas? _strip;
    private int _count;

    public BannerAds(GameWorld world) => _world = world;

    /// <summary>The world's service (every world has one; a host or test may set its own).</summary>
    public static BannerAds Of(GameWorld world) => world.Services.Require<BannerAds>();

    public bool isInitialized { get; private set; }

    /// <summary>Whether a strip is up now.</summary>
    public bool isShowing => EngineObject.IsAlive(_strip);

    /// <summary>The line the current strip shows.</summary>
    public string? text { get; private set; }

    public BannerPosition position { get; private set; }
    public BannerType type { get; private set; }

    public void Initialize()
    {
        if (!isInitialized) _world.Log.Info("Banner strips ready (offline).");
        isInitialized = true;
    }

    /// <summary>Strip height in reference pixels.</summary>
    public static float HeightOf(BannerType type) => type switch
    {
        BannerType.Standard => 48f,
        BannerType.Large => 80f,
        _ => 56f,
    };

    /// <summary>Shows a strip (replacing any strip already up). False before <see cref="Initialize"/>.</summary>
    public bool AddBanner(BannerType type, BannerPosition position)
    {
        if (!isInitialized)
        {
            _world.Log.Info("Banner asked for before the service was initialized.");
            return false;
        }
        RemoveBanner();
        float h = HeightOf(type);
        var canvas = Build.CreateCanvas(_world, "Banner", SortingOrder);
        canvas.navigable = false;
        var place = position == BannerPosition.Top ? Place.TopStrip(h) : Place.BottomStrip(h);
        var strip = Build.Image(canvas.gameObject, "Strip", place, new Color(0.05f, 0.07f, 0.1f, 0.84f));
        strip.gradientColor = new Color(0.02f, 0.03f, 0.05f, 0.84f);
        strip.raycastTarget = false;
        Build.Icon(strip.gameObject, "Logo", Place.At(Anchor.Left, 14, 0, h * 0.7f, h * 0.7f), IconKind.Bike, Build.AccentColor);
        var content = AdContent.Of(_world);
        text = content.BannerPrefix + content.Pick(_count++);
        Build.Label(strip.gameObject, "Text", text, h * 0.42f, Build.DimTextColor, TextAlign.MiddleLeft,
            Place.Inset(h * 0.7f + 28, 0, 14, 0)).shrinkToFit = true;
        _strip = canvas;
        this.type = type;
        this.position = position;
        return true;
    }

    /// <summary>Takes the strip down, if one is up.</summary>
    public void RemoveBanner()
    {
        if (!isShowing) { _strip = null; return; }
        var go = _strip!.gameObject;
        go.SetActive(false);
        _world.Destroy(go);
        _strip = null;
    }
}
