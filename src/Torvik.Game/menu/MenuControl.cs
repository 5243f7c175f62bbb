using System.Globalization;
using Torvik.Game.Languages;
using Torvik.Game.Progress;
using Torvik.Platform;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Menu;

/// <summary>
/// The whole main menu: moves between the title, main menu, course list, settings and loading
/// panels through the panel animator's flags, stores the steering choice, starts a course or the
/// free ride 4 seconds after it is chosen, draws the course list and runs the bike market.
/// </summary>
public class MenuControl : Behaviour
{
    private const string TopToPlay = "TopToPlay";
    private const string MenuFlag = "Menu";
    private const string LevelFlag = "Level";
    private const string SettingsFlag = "Settings";
    private const string LoadingFlag = "Loading";

    /// <summary>Seconds between choosing a course and its load.</summary>
    private const float LoadDelay = 4f;

    /// <summary>The object that carries the menu's panel animator.</summary>
    public GameObject animobj = null!;

    /// <summary>The panel animator on <see cref="animobj"/>, taken at creation.</summary>
    [NonSerialized] internal PanelAnimator anim = null!;

    /// <summary>The course buttons: element N is course N's button (1 to 24); element 0 is unused.</summary>
    public GameObject[] level = null!;

    /// <summary>Colour of an open course button.</summary>
    public Color yesil;

    /// <summary>Colour of a locked course button.</summary>
    public Color kirmizi;

    /// <summary>Number of the course button whose highlight spins.</summary>
    [NonSerialized] internal int donmekac;

    /// <summary>Name of the scene the delayed load opens.</summary>
    [NonSerialized] internal string? leveladiney;

    /// <summary>The market panel.</summary>
    public GameObject market = null!;

    /// <summary>The panels of bikes 1 to 4 inside the market panel.</summary>
    public GameObject market1 = null!;
    public GameObject market2 = null!;
    public GameObject market3 = null!;
    public GameObject market4 = null!;

    /// <summary>The market's select button.</summary>
    public GameObject sec = null!;

    /// <summary>The market's buy button.</summary>
    public GameObject al = null!;

    /// <summary>Number of the bike the market shows; 0 until the market is first opened.</summary>
    [NonSerialized] internal int bikekac;

    /// <summary>The money display.</summary>
    public Text genelpara = null!;

    /// <summary>Status labels of bikes 2, 3 and 4.</summary>
    public Text bike2 = null!;
    public Text bike3 = null!;
    public Text bike4 = null!;

    // ---- Creation and per-frame step ----

    protected override void Start()
    {
        if (Prefs.GetInt(SaveKeys.Selected) == 0) Prefs.SetInt(SaveKeys.Selected, 1);
        market.SetActive(false);
        market1.SetActive(false);
        market2.SetActive(false);
        market3.SetActive(false);
        market4.SetActive(false);
        if (Prefs.GetInt(SaveKeys.FirstStartDone) == 0)
        {
            Prefs.SetInt(SaveKeys.FirstStartDone, 1);
            Prefs.SetInt(SaveKeys.Tilt, 1);
        }
        Prefs.SetInt(SaveKeys.FreeRide, 0);
        anim = animobj.GetComponent<PanelAnimator>()!;
        anim.SetBool(TopToPlay, true);
        donmekac = 1;
        kontrol();
        donmekontrol();
    }

    /// <summary>The market's step: money display, the shown bike's panel and the buy / select buttons.</summary>
    protected override void Update()
    {
        genelpara.text = Money + Prefs.GetInt(SaveKeys.Money).ToString(CultureInfo.InvariantCulture);
        if (bikekac == 1)
        {
            al.SetActive(false);
            sec.SetActive(true);
            market1.SetActive(true);
            market2.SetActive(false);
            market3.SetActive(false);
            market4.SetActive(false);
        }
        else if (bikekac >= 2 && bikekac <= 4)
        {
            if (Prefs.GetInt(SaveKeys.Owned(bikekac)) == 1)
            {
                al.SetActive(false);
                sec.SetActive(true);
                BikeLabel(bikekac).text = "";
                if (bikekac == 2) Log.Debug("burası");
            }
            else
            {
                al.SetActive(true);
                sec.SetActive(false);
                if (bikekac == 2) Log.Debug("digeri");
            }
            market1.SetActive(bikekac == 1);
            market2.SetActive(bikekac == 2);
            market3.SetActive(bikekac == 3);
            market4.SetActive(bikekac == 4);
        }
    }

    // ---- Level grid ----

    /// <summary>Colours, labels and enables the course buttons: course N is open when course N−1 is completed.</summary>
    internal void kontrol()
    {
        SetCourseButton(level[1], yesil, true, "1");
        for (int n = 2; n <= SceneNames.CourseCount; n++)
        {
            if (Prefs.GetInt(SaveKeys.Completed(n - 1)) == 1) SetCourseButton(level[n], yesil, true, SceneNames.Course(n));
            else SetCourseButton(level[n], kirmizi, false, Lang.Of(world)[Tx.Menu.Locked]);
        }
    }

    /// <summary>Spins only the highlight of the course after the highest completed one.</summary>
    internal void donmekontrol()
    {
        for (int n = 1; n <= SceneNames.CourseCount; n++) Highlight(level[n]).enabled = false;
        for (int n = 1; n < SceneNames.CourseCount; n++)
        {
            if (Prefs.GetInt(SaveKeys.Completed(n)) == 1) donmekac = n + 1;
        }
        Highlight(level[donmekac]).enabled = true;
    }

    private static void SetCourseButton(GameObject button, Color colour, bool open, string label)
    {
        button.GetComponent<Image>()!.color = colour;
        button.GetComponent<Button>()!.enabled = open;
        button.GetComponentInChildren<Text>(true)!.text = label;
    }

    private static UIRotate Highlight(GameObject button) => button.GetComponentInChildren<UIRotate>(true)!;

    // ---- Panel flow ----

    public void TapToPlay_But()
    {
        anim.SetBool(TopToPlay, false);
        anim.SetBool(MenuFlag, true);
    }

    public void LevelSec_But()
    {
        anim.SetBool(LevelFlag, true);
        anim.SetBool(SettingsFlag, false);
    }

    public void Settings_But()
    {
        anim.SetBool(SettingsFlag, true);
        anim.SetBool(LevelFlag, false);
    }

    public void tiltkontrol()
    {
        Prefs.SetInt(SaveKeys.Tilt, 1);
        anim.SetBool(SettingsFlag, false);
    }

    public void buttonkontrol()
    {
        Prefs.SetInt(SaveKeys.Tilt, 0);
        anim.SetBool(SettingsFlag, false);
    }

    /// <summary>Course list or settings back to the main menu; the main menu back to the title.</summary>
    public void backButton()
    {
        if (anim.GetBool(SettingsFlag) || anim.GetBool(LevelFlag))
        {
            anim.SetBool(LevelFlag, false);
            anim.SetBool(SettingsFlag, false);
        }
        else
        {
            anim.SetBool(MenuFlag, false);
            anim.SetBool(TopToPlay, true);
        }
    }

    /// <summary>Shows the loading panel and loads the named course 4 seconds later.</summary>
    public void levelgonder(string leveladi)
    {
        leveladiney = leveladi;
        anim.SetBool(LevelFlag, false);
        anim.SetBool(MenuFlag, false);
        anim.SetBool(LoadingFlag, true);
        Invoke(nameof(levelAc), LoadDelay);
    }

    /// <summary>Shows the loading panel, marks the run as a free ride and loads the free course 4 seconds later.</summary>
    public void FreeModeButon()
    {
        anim.SetBool(SettingsFlag, false);
        anim.SetBool(LevelFlag, false);
        anim.SetBool(MenuFlag, false);
        anim.SetBool(LoadingFlag, true);
        leveladiney = SceneNames.Free;
        Invoke(nameof(levelAc), LoadDelay);
        Prefs.SetInt(SaveKeys.FreeRide, 1);
    }

    /// <summary>Loads the scene named last; it reads the name when it runs, not when it was asked for.</summary>
    internal void levelAc()
    {
        Scenes.LoadScene(leveladiney!);
    }

    public void Quillmoor()
    {
        UrlOpener.Of(world).Open("");
    }

    public void Brackwater()
    {
        UrlOpener.Of(world).Open("");
    }

    // ---- Market ----

    /// <summary>Opens the market on bike 1.</summary>
    public void SkorTablosu()
    {
        market.SetActive(true);
        market1.SetActive(true);
        bikekac = 1;
    }

    public void marketIleri()
    {
        if (bikekac < 4) bikekac++;
    }

    public void marketGeri()
    {
        if (bikekac > 1) bikekac--;
    }

    /// <summary>Buys the shown bike when the balance covers its price, and selects it.</summary>
    public void MarketBuy()
    {
        if (bikekac < 2 || bikekac > 4) return;
        int price = Price(bikekac);
        if (Prefs.GetInt(SaveKeys.Money) < price) return;
        Prefs.SetInt(SaveKeys.Money, Prefs.GetInt(SaveKeys.Money) - price);
        Prefs.SetInt(SaveKeys.Owned(bikekac), 1);
        Prefs.SetInt(SaveKeys.Selected, bikekac);
        al.SetActive(false);
        sec.SetActive(true);
        BikeLabel(bikekac).text = Lang.Of(world)[Tx.Market.Selected];
    }

    /// <summary>Selects the shown bike.</summary>
    public void MarketSec()
    {
        if (bikekac >= 1 && bikekac <= 4) Prefs.SetInt(SaveKeys.Selected, bikekac);
        if (bikekac >= 2 && bikekac <= 4) BikeLabel(bikekac).text = Lang.Of(world)[Tx.Market.Selected];
    }

    /// <summary>What the money display writes before the balance, in every language: the game's money sign.</summary>
    public const string Money = "$ ";

    /// <summary>The price of bike 2, 3 or 4.</summary>
    internal static int Price(int bike) => bike switch
    {
        2 => 500,
        3 => 1500,
        _ => 4500,
    };

    private Text BikeLabel(int bike) => bike switch
    {
        2 => bike2,
        3 => bike3,
        _ => bike4,
    };
}
