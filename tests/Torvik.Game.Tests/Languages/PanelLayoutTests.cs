using Torvik.Game.Languages;

namespace Torvik.Game.Tests.Languages;

/// <summary>
/// Every panel in every language, at the two window sizes the game is played at most (1280×720
/// and a 4:3 800×600) and at the smallest and largest interface scale: no text overflows its
/// control, nothing is drawn off the window, and no texts or controls lie over one another.
/// </summary>
public class PanelLayoutTests
{
    private static readonly (int Width, int Height)[] Windows = [(1280, 720), (800, 600)];
    private static readonly float[] Scales = [0.75f, 1f, 2f];

    public static TheoryData<string> Languages => new(Lang.Codes);

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryPanelFitsItsWindowInEveryLanguageAndScale(string language)
    {
        var problems = new List<string>();
        int stops = 0;
        PanelTour.Visit(language, (where, world) =>
        {
            stops++;
            foreach (var (w, h) in Windows)
                foreach (var scale in Scales)
                    problems.AddRange(LayoutCheck.Problems(world, $"{language} {where}", w, h, scale));
        });
        Assert.True(stops >= 20, $"the tour stopped at {stops} panels");
        Assert.True(problems.Count == 0, problems.Count + " problems:\n" + string.Join("\n", problems.Distinct().Take(120)));
    }
}
