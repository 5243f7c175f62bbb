/*
 * Calls the operations of MenuControl directly, without going through buttons, and checks the
 * panel flags, the stored keys and the scene loaded. Constructing a MenuHost already runs the
 * creation step, so start-up tests only read results. The other tests set a state, call an
 * operation and compare. Loads come four seconds after a choice, so those tests step time to just
 * before and just after that point.
 */
using Torvik.Game.Menu;
using Torvik.Game.Progress;
using Torvik.Platform;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Menu;

public class MenuFlowTests
{
    [Fact]
    public void FreshInstallCreationStepSettlesTheFirstStartKeysAndShowsTheTitle()
    {
        using var m = new MenuHost();
        Assert.Equal(1, m.Prefs.GetInt(SaveKeys.Selected));
        Assert.Equal(1, m.Prefs.GetInt(SaveKeys.FirstStartDone));
        Assert.Equal(1, m.Prefs.GetInt(SaveKeys.Tilt));
        Assert.Equal(0, m.Prefs.GetInt(SaveKeys.Money));
        // Checked apart from the value, because a 0 read back does not by itself show that the key
        // was written.
        Assert.True(m.Prefs.HasKey(SaveKeys.FreeRide));
        Assert.Equal(0, m.Prefs.GetInt(SaveKeys.FreeRide));
        Assert.Equal("TopToPlay", m.Flags);
        Assert.Equal(1, m.Menu.donmekac);
        foreach (var panel in new[] { m.Menu.market, m.Menu.market1, m.Menu.market2, m.Menu.market3, m.Menu.market4 })
            Assert.False(panel.activeSelf);
    }

    /// <summary>
    /// Once ilkgiris is 1, the steering and the selected bike are kept as stored, even an odd value
    /// such as -2. The free ride key goes back to 0 all the same. The last row lacks ilkgiris, so
    /// it counts as a first start and its tilt of 0 is replaced by 1.
    /// </summary>
    [Theory]
    [InlineData("ilkgiris=1,tilt=0", "tilt", 0)]
    [InlineData("ilkgiris=1,tilt=1", "tilt", 1)]
    [InlineData("ilkgiris=1,secilen=3", "secilen", 3)]
    [InlineData("ilkgiris=1,secilen=-2", "secilen", -2)]
    [InlineData("ilkgiris=1,free=1", "free", 0)]
    [InlineData("tilt=0", "tilt", 1)]
    public void LaterStartsKeepWhatIsStored(string stored, string key, int expected)
    {
        using var m = new MenuHost(stored);
        Assert.Equal(expected, m.Prefs.GetInt(key));
    }

    /// <summary>
    /// Back closes the course list and the settings together when both are open, and on the title
    /// it changes nothing. During loading it switches the title on but leaves Loading on. The flags
    /// are read with no frame in between, so each operation must set them at once.
    /// </summary>
    [Theory]
    [InlineData("Title", "TapToPlay_But", "Menu")]
    [InlineData("Main", "LevelSec_But", "Menu,Level")]
    [InlineData("Main", "Settings_But", "Menu,Settings")]
    [InlineData("CourseList", "Settings_But", "Menu,Settings")]
    [InlineData("Settings", "LevelSec_But", "Menu,Level")]
    [InlineData("Settings", "tiltkontrol", "Menu")]
    [InlineData("Settings", "buttonkontrol", "Menu")]
    [InlineData("CourseList", "backButton", "Menu")]
    [InlineData("Settings", "backButton", "Menu")]
    [InlineData("CourseListAndSettings", "backButton", "Menu")]
    [InlineData("Main", "backButton", "TopToPlay")]
    [InlineData("Title", "backButton", "TopToPlay")]
    [InlineData("Loading", "backButton", "TopToPlay,Loading")]
    [InlineData("CourseList", "levelgonder", "Loading")]
    [InlineData("Main", "FreeModeButon", "Loading")]
    [InlineData("CourseList", "FreeModeButon", "Loading")]
    [InlineData("Settings", "FreeModeButon", "Loading")]
    public void PanelOperationsMoveBetweenTheStates(string from, string operation, string flagsAfter)
    {
        using var m = new MenuHost();
        m.SetState(from);
        Operations[operation](m.Menu);
        Assert.Equal(flagsAfter, m.Flags);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows name an operation and this table turns
    /// the name into a call. A name missing here throws when its row runs.
    /// </summary>
    private static readonly Dictionary<string, Action<MenuControl>> Operations = new()
    {
        ["TapToPlay_But"] = c => c.TapToPlay_But(),
        ["LevelSec_But"] = c => c.LevelSec_But(),
        ["Settings_But"] = c => c.Settings_But(),
        ["tiltkontrol"] = c => c.tiltkontrol(),
        ["buttonkontrol"] = c => c.buttonkontrol(),
        ["backButton"] = c => c.backButton(),
        ["levelgonder"] = c => c.levelgonder("7"),
        ["FreeModeButon"] = c => c.FreeModeButon(),
    };

    [Theory]
    [InlineData("tiltkontrol", 0, 1)]
    [InlineData("buttonkontrol", 1, 0)]
    public void SteeringChoiceIsStored(string operation, int before, int after)
    {
        using var m = new MenuHost();
        // Set after construction, since the creation step of a fresh install writes 1. Each row
        // starts from the opposite value, so an operation that stored nothing would fail.
        m.Prefs.SetInt(SaveKeys.Tilt, before);
        m.SetState("Settings");
        Operations[operation](m.Menu);
        Assert.Equal(after, m.Prefs.GetInt(SaveKeys.Tilt));
    }

    [Fact]
    public void ChosenCourseLoadsFourSecondsLater()
    {
        using var m = new MenuHost();
        m.SetState("CourseList");
        m.Menu.levelgonder("7");
        // At 0.02 s a frame this is 195 frames, still in the menu; the next 0.2 s adds 10 and
        // brings the total to 4.1 s, past the wait.
        m.RunSeconds(3.9);
        Assert.Equal(SceneNames.Menu, m.Scene);
        m.RunSeconds(0.2);
        Assert.Equal("7", m.Scene);
    }

    /// <summary>
    /// Back changes the flags but not the pending load: 1 s plus 3.1 s is 4.1 s after the choice,
    /// and course 3 is loaded.
    /// </summary>
    [Fact]
    public void BackDuringTheWaitDoesNotStopTheLoad()
    {
        using var m = new MenuHost();
        m.SetState("CourseList");
        m.Menu.levelgonder("3");
        m.RunSeconds(1);
        m.Menu.backButton();
        Assert.Equal("TopToPlay,Loading", m.Flags);
        m.RunSeconds(3.1);
        Assert.Equal("3", m.Scene);
    }

    /// <summary>
    /// The first choice's wait is not restarted. At 4.1 s only 3.1 s have passed since the second
    /// choice, yet course 5 is already loaded, so the name is read when the wait ends and not when
    /// it begins.
    /// </summary>
    [Fact]
    public void SecondChoiceWithinTheWaitIsTheOneLoaded()
    {
        using var m = new MenuHost();
        m.Menu.levelgonder("3");
        m.RunSeconds(1);
        m.Menu.levelgonder("5");
        m.RunSeconds(3.1);
        Assert.Equal(new[] { SceneNames.Menu, "5" }, m.Loaded);
    }

    [Fact]
    public void FreeRideMarksTheRunAtOnceAndLoadsFreeLater()
    {
        using var m = new MenuHost();
        m.SetState("Main");
        m.Menu.FreeModeButon();
        // The key and the scene name are in place before any frame runs; only the load itself
        // waits.
        Assert.Equal(1, m.Prefs.GetInt(SaveKeys.FreeRide));
        Assert.Equal(SceneNames.Free, m.Menu.leveladiney);
        m.RunSeconds(3.9);
        Assert.Equal(SceneNames.Menu, m.Scene);
        m.RunSeconds(0.2);
        Assert.Equal(SceneNames.Free, m.Scene);
    }

    [Fact]
    public void ReturningToTheMenuResetsTheFreeRideKey()
    {
        using var m = new MenuHost();
        m.Menu.FreeModeButon();
        m.RunSeconds(4.1);
        // Loading the menu again runs its creation step again, and that is what clears the key and
        // shows the title.
        m.World.Scenes.LoadScene(SceneNames.Menu);
        m.Host.RunFrames(2);
        Assert.Equal(0, m.Prefs.GetInt(SaveKeys.FreeRide));
        Assert.Equal("TopToPlay", m.Flags);
    }

    [Theory]
    [InlineData("Quillmoor")]
    [InlineData("Brackwater")]
    public void LinkControlsOpenNothingAndChangeNothing(string operation)
    {
        using var m = new MenuHost();
        var launched = 0;
        // Replaces the opener with one that only counts, so a launch would show up as a number and
        // open nothing.
        m.World.Services.Set(new UrlOpener(m.World.Log, _ => launched++));
        m.SetState("Main");
        var prefs = m.Prefs.Snapshot();
        if (operation == "Quillmoor") m.Menu.Quillmoor(); else m.Menu.Brackwater();
        m.Host.RunFrames(1);
        Assert.Equal(0, launched);
        Assert.Equal("Menu", m.Flags);
        Assert.Equal(prefs, m.Prefs.Snapshot());
        Assert.Equal(SceneNames.Menu, m.Scene);
    }
}
