/*
 * Checks how the game picks its language and turns keys, numbers and capitals into text. Most
 * tests need no world: they build a Lang with Lang.Standalone, either from tables parsed inline,
 * with a log to inspect, or from the game's own tables through TextTable.Of. The locale and
 * setting tests call the resolving functions directly with made-up input. Only the last test
 * starts a headless host, to see labels change in a live scene.
 */
using Torvik.Game.Languages;
using Torvik.Game.Options;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Languages;

public class LangTests
{
    [Fact]
    public void AKeyTheTableLacksShowsTheEnglishTextAndIsLoggedOnce()
    {
        var english = TextTable.Parse("options.title = OPTIONS\noptions.on = ON\n", "en.txt");
        // Leaves out options.title, so that key has to fall back to the English table while
        // options.on does not.
        var turkish = TextTable.Parse("options.on = AÇIK\n", "tr.txt");
        var log = new Log();
        var lang = Lang.Standalone(Lang.Turkish, turkish, english, log);

        Assert.Equal("AÇIK", lang[Tx.Options.On]);
        Assert.Equal("OPTIONS", lang[Tx.Options.Title]);
        Assert.Equal("OPTIONS", lang[Tx.Options.Title]);
        // The title was looked up twice, so a warning written per lookup would give two lines and
        // fail here. Single also hands back the matching line, whose level is checked next.
        var told = Assert.Single(log.Lines(), l => l.Text.Contains("options.title", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, told.Level);
    }

    [Fact]
    public void AKeyNoTableHasShowsItselfAndIsLoggedOnce()
    {
        var log = new Log();
        // With the language's table and the English one both empty, the key's own id is the last
        // resort.
        var lang = Lang.Standalone(Lang.English, TextTable.Parse("", "en.txt"), TextTable.Parse("", "en.txt"), log);
        Assert.Equal("options.title", lang[Tx.Options.Title]);
        Assert.Equal("options.title", lang[Tx.Options.Title]);
        Assert.Single(log.Lines(), l => l.Text.Contains("options.title", StringComparison.Ordinal));
    }

    /// <summary>
    /// The decimals are fixed: 27.5649 is cut to two places and 1.5 is padded to 1,50. Thousands
    /// get no separator, as 12345,6 shows.
    /// </summary>
    [Theory]
    [InlineData(Lang.English, 27.5649, 2, "27.56")]
    [InlineData(Lang.Turkish, 27.5649, 2, "27,56")]
    [InlineData(Lang.Turkish, 1.5, 2, "1,50")]
    [InlineData(Lang.English, -0.42, 2, "-0.42")]
    [InlineData(Lang.Turkish, 12345.6, 1, "12345,6")]
    public void NumbersTakeTheLanguagesDecimalMark(string code, double value, int decimals, string shown)
    {
        var lang = Lang.Standalone(code, TextTable.Of(code), TextTable.Of(Lang.English));
        Assert.Equal(shown, lang.Decimal(value, decimals));
    }

    [Theory]
    [InlineData(Lang.English, 0.5, "50%", "1.25×")]
    [InlineData(Lang.Turkish, 0.5, "%50", "1,25×")]
    public void PercentAndTimesFollowTheLanguage(string code, double volume, string percent, string times)
    {
        var lang = Lang.Standalone(code, TextTable.Of(code), TextTable.Of(Lang.English));
        // The sign's place comes from the table's text, so the caller passes just the whole
        // number, here 0.5 * 100 = 50.
        Assert.Equal(percent, lang.Format(Tx.Number.Percent, (int)Math.Round(volume * 100)));
        // The factor goes in as text already formatted by Decimal; that is what gives the Turkish
        // result its comma.
        Assert.Equal(times, lang.Format(Tx.Number.Times, lang.Decimal(1.25, 2)));
    }

    /// <summary>
    /// Turkish pairs i with İ and ı with I, so culture-neutral upper-casing would wrongly give
    /// ISTANBUL for the first case.
    /// </summary>
    [Theory]
    [InlineData("istanbul", "İSTANBUL")]
    [InlineData("ılık", "ILIK")]
    public void TurkishCapitalsKeepTheDotsOfI(string text, string upper)
    {
        var lang = Lang.Standalone(Lang.Turkish, TextTable.Of(Lang.Turkish), TextTable.Of(Lang.English));
        Assert.Equal(upper, lang.Upper(text));
    }

    /// <summary>
    /// Both the POSIX and the Windows spelling of a Turkish locale must be recognised. Other
    /// languages, the C locale, an empty name and null all end in English.
    /// </summary>
    [Theory]
    [InlineData("tr_TR.UTF-8", Lang.Turkish)]
    [InlineData("tr-TR", Lang.Turkish)]
    [InlineData("tr", Lang.Turkish)]
    [InlineData("Turkish_Turkey.1254", Lang.Turkish)]
    [InlineData("en_GB.UTF-8", Lang.English)]
    [InlineData("de_DE.UTF-8", Lang.English)]
    [InlineData("C", Lang.English)]
    [InlineData("POSIX", Lang.English)]
    [InlineData("", Lang.English)]
    [InlineData(null, Lang.English)]
    public void TheSystemsLocaleNamesTheLanguage(string? locale, string code) =>
        Assert.Equal(code, SystemLanguage.FromLocaleName(locale));

    /// <summary>
    /// LC_ALL wins over LC_MESSAGES, which wins over LANG. An empty variable counts as unset, as
    /// the third case shows, and with none set the result is null.
    /// </summary>
    [Theory]
    [InlineData("tr_TR.UTF-8", "en_US.UTF-8", "en_US.UTF-8", "tr_TR.UTF-8")]
    [InlineData(null, "tr_TR.UTF-8", "en_US.UTF-8", "tr_TR.UTF-8")]
    [InlineData("", "", "tr_TR.UTF-8", "tr_TR.UTF-8")]
    [InlineData(null, null, null, null)]
    public void LocaleVariablesAreReadInTheCLibrarysOrder(string? all, string? messages, string? lang, string? expected)
    {
        var vars = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // Variables are read through the delegate, so the outcome does not depend on the
        // environment of the machine running the test.
        Assert.Equal(expected, SystemLocale.FromEnvironment(n => vars.GetValueOrDefault(n)));
    }

    /// <summary>
    /// A set language beats the system's; an empty setting takes the system's, and English when
    /// there is none.
    /// </summary>
    [Theory]
    [InlineData("", null, Lang.English)]
    [InlineData("", Lang.Turkish, Lang.Turkish)]
    [InlineData(Lang.English, Lang.Turkish, Lang.English)]
    [InlineData(Lang.Turkish, null, Lang.Turkish)]
    public void TheSettingChoosesAndEmptyFollowsTheSystem(string setting, string? system, string code) =>
        Assert.Equal(code, Lang.Resolve(setting, system is null ? null : new SystemLanguage(system)));

    [Fact]
    public void SwitchingRelabelsTheSceneWithoutReloadingIt()
    {
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = "Labels",
            Setup = w => w.Scenes.Add("Labels", world =>
            {
                var canvas = UI.CreateCanvas(world, "Canvas");
                LocalText.Label(canvas.gameObject, "Title", Tx.Options.Title, 30, Color.White);
                var hidden = UI.Child(canvas.gameObject, "Hidden");
                LocalText.Label(hidden, "On", Tx.Options.On, 30, Color.White);
                // Switched off only after its label is made, so the test also covers text that is
                // inactive when the language changes.
                hidden.SetActive(false);
            }),
        });
        host.RunFrames(1);
        var title = host.World.Find("Title")!.GetComponent<Text>()!;
        Assert.Equal("OPTIONS", title.text);

        PlayerOptions.Of(host.World).SetLanguage(Lang.Turkish);
        // The labels are read after one more frame, so the switch has to show by then.
        host.RunFrames(1);

        // The reference was taken before the switch; a scene reload would have destroyed that
        // object.
        Assert.True(EngineObject.IsAlive(title));
        Assert.Equal("SEÇENEKLER", title.text);
        Assert.Equal("AÇIK", host.World.Find("On")!.GetComponent<Text>()!.text);
        Assert.Equal(Lang.Turkish, GameSettings.Of(host.World).Language);
    }
}
