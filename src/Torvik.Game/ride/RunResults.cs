using Torvik.Game.Progress;
using Torvik.Platform;

namespace Torvik.Game.Ride;

/// <summary>
/// The results step of a run: the results panel's figures, the course marked done, the distance
/// total and the money a run pays.
/// </summary>
internal static class RunResults
{
    /// <summary>A won run: the panel with its figures, the course done, the kilometres and the course's money.</summary>
    public static void Won(TorvikController c)
    {
        c.finalmenu.SetActive(true);
        string course = c.Scenes.activeScene.name;
        c.Prefs.SetInt(SaveKeys.Completed(course), 1);
        c.Log.Info("levelad" + course);

        int km = c.DistanceFigure();
        int seconds = c.TimeFigure();
        c.Prefs.SetInt(SaveKeys.Lead, Totals.Add(c.Prefs.GetInt(SaveKeys.Lead), km));
        int n = SceneNames.CourseNumber(course);
        if (n > 0) c.Prefs.SetInt(SaveKeys.Money, Totals.Add(c.Prefs.GetInt(SaveKeys.Money), RewardAdded(n)));

        c.menuKmText.text = FigureTexts.Of(km);
        c.menuTimeText.text = FigureTexts.Of(seconds);
        if (km < 0 || (long)km * 100 - seconds < 0) c.menuParaText.text = "0";
        else if (n > 0) c.menuParaText.text = FigureTexts.Of(RewardShown(n));

        c.no.SetActive(false);
        c.yes.SetActive(true);
        c.next.SetActive(true);
    }

    /// <summary>A lost run: the panel with its figures and any consolation money; a lost free ride starts again instead.</summary>
    public static void Lost(TorvikController c)
    {
        if (c.Prefs.GetInt(SaveKeys.FreeRide) != 0)
        {
            c.Scenes.LoadScene(c.Scenes.activeScene.buildIndex);
            return;
        }

        c.finalmenu.SetActive(true);
        int km = c.DistanceFigure();
        int seconds = c.TimeFigure();
        c.menuKmText.text = FigureTexts.Of(km);
        c.menuTimeText.text = FigureTexts.Of(seconds);

        // A consolation for three kilometres or more, minus a second's worth per second taken.
        if (Mathf.ToInt(c.metre) >= 9000)
        {
            long h = (long)km * 30 - seconds;
            if (h < 0)
            {
                c.menuParaText.text = "0";
            }
            else
            {
                c.menuParaText.text = FigureTexts.Of((int)Math.Min(h, int.MaxValue));
                c.Prefs.SetInt(SaveKeys.Money, Totals.Add(c.Prefs.GetInt(SaveKeys.Money), h));
            }
        }
        else
        {
            c.menuParaText.text = "0";
        }

        c.no.SetActive(true);
        c.yes.SetActive(false);
    }

    /// <summary>Money a won course pays: 100 per course up to 3, then 100 more than the figure shown.</summary>
    public static int RewardAdded(int course) => course <= 3 ? course * 100 : (course + 1) * 100;

    /// <summary>The course amount the results panel shows.</summary>
    public static int RewardShown(int course) => course * 100;
}
