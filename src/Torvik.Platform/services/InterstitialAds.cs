using Torvik.Platform.UI;
using Build = Torvik.Platform.UI.UI;

namespace Torvik.Platform.Services;

/// <summary>
/// Full-screen cards between runs, offline: <see cref="Show"/> puts up the game's own card (a
/// title and a line of its <see cref="AdContent"/>) on its own top canvas with a close button, and
/// never touches the network. The card belongs to the current scene: loading another scene takes it away.
/// </summary>
public sealed class InterstitialAds
{
    /// <summary>Above every game canvas and the banner.</summary>
    public const int SortingOrder = 1000;

    private readonly GameWorld _world;
    private Canvas? _card;
    private Button? _close;
    private bool _open;

    public InterstitialAds(GameWorld world) => _world = world;

    /// <summary>The world's service (every world has one; a host or test may set its own).</summary>
    public static InterstitialAds Of(GameWorld world) => world.Services.Require<InterstitialAds>();

    public string? gameId { get; private set; }

    /// <summary>True once initialized with a valid game id; cards are local, so they are always at hand after that.</summary>
    public bool isReady { get; private set; }

    /// <summary>Whether a card is up now.</summary>
    public bool isShowing => _open && EngineObject.IsAlive(_card);

    /// <summary>Cards shown so far.</summary>
    public int shownCount { get; private set; }

    /// <summary>The card's close button while it is up.</summary>
    public Button? closeButton => isShowing ? _close : null;

    /// <summary>Raised when the player closes a card.</summary>
    public event Action? Closed;

    /// <summary>Takes the seven-digit game id from the settings; a malformed one leaves the service not ready.</summary>
    public void Initialize(string gameId)
    {
        if (!GameSettings.IsValidAdGameId(gameId))
        {
            _world.Log.Warn($"Interstitial game id '{gameId}' is not {GameSettings.AdGameIdLength} digits; cards stay off.");
            return;
        }
        this.gameId = gameId;
        if (!isReady) _world.Log.Info($"Interstitial cards ready (offline, game id {gameId}).");
        isReady = true;
    }

    /// <summary>Puts up a card. False when not ready or one is already up.</summary>
    public bool Show()
    {
        if (!isReady)
        {
            _world.Log.Info("Interstitial card asked for before the service was initialized.");
            return false;
        }
        if (isShowing) return false;

        var canvas = Build.CreateCanvas(_world, "InterstitialCard", SortingOrder);
        var backdrop = Build.Panel(canvas.gameObject, "Backdrop", Place.Fill, new Color(0, 0, 0, 0.72f));
        var card = Build.Panel(backdrop, "Card", Place.Center(660, 400), Build.PanelColor, 26f);
        var cardImage = card.GetComponent<Image>()!;
        cardImage.gradientColor = Build.PanelColor.Scale(0.7f);
        cardImage.borderWidth = 3f;
        cardImage.borderColor = Build.AccentColor;
        Build.Icon(card, "Logo", Place.At(Anchor.Top, 0, 26, 96, 96), IconKind.Bike, Build.AccentColor);
        var content = AdContent.Of(_world);
        Build.Label(card, "Title", content.CardTitle, 38, Build.TextColor, TextAlign.MiddleCenter,
            Place.At(Anchor.Top, 0, 130, 620, 52), bold: true);
        var tip = Build.Label(card, "Tip", content.Pick(shownCount * 2 + 1), 24, Build.DimTextColor, TextAlign.MiddleCenter,
            Place.At(Anchor.Top, 0, 192, 580, 84));
        tip.wrap = true;
        var close = Build.Button(card, "Close", content.CloseLabel, Dismiss, Place.At(Anchor.Bottom, 0, 28, 240, 64), Build.AccentColor);
        close.cancel = true;

        _card = canvas;
        _close = close;
        _open = true;
        shownCount++;
        UISystem.Of(_world).Focus(close);
        return true;
    }

    /// <summary>Takes the card down, as its close button (or Escape) does.</summary>
    public void Dismiss()
    {
        if (!isShowing) return;
        _open = false;
        var go = _card!.gameObject;
        go.SetActive(false);
        _world.Destroy(go);
        _card = null;
        _close = null;
        try { Closed?.Invoke(); }
        catch (Exception e) { _world.Log.Error($"Interstitial closed handler failed: {e.GetType().Name}: {e.Message}"); }
    }
}
