using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Game.Tests.Session;
using Torvik.Platform;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Records;

/// <summary>
/// Ahead and behind at the checkpoints: green and red, or blue and orange with the colour-safe cues,
/// and in both a sign and an arrow, so the colour is never the only sign.
/// </summary>
public class SplitPaletteTests
{
    [Theory]
    [InlineData(false, 0x3DDC84, 0xFF5A5A)]
    [InlineData(true, 0x56B4E9, 0xF0A030)]
    public void The_splits_rank_in_the_players_palette_with_a_sign_and_an_arrow(bool safe, int ahead, int behind)
    {
        using var folder = new TempFolder();
        // A best run that was slow to the first two gates and quick to the finish: this run is behind at the
        // first two gates and ahead at the finish.
        File.WriteAllText(Path.Combine(folder.Path, RecordsStore.FileName),
            """{ "version": 1, "courses": { "gates": { "time": 99, "medal": "None", "date": "2025-03-01T12:00:00Z", "splits": [0.01, 0.02, 99] } } }""");
        using var rig = ExtrasRig.Start(ExtrasRig.Gates, folder.Path);
        GameSettings.Of(rig.World).ColourSafe = safe;
        rig.Host.Step();
        var display = rig.World.FindFirst<SplitDisplay>()!;
        var shown = new List<(string Sign, IconKind Arrow, Color Colour, Color ArrowColour)>();
        rig.Bike.GetComponent<SplitTimes>()!.Passed += _ =>
            shown.Add((display.difference.text[..1], display.arrow.icon, display.difference.color, display.arrow.iconColor));
        Assert.True(rig.RideToResults());

        var behindColour = Color.FromHex((uint)behind);
        var aheadColour = Color.FromHex((uint)ahead);
        Assert.Equal(
            [("+", IconKind.ArrowDown, behindColour, behindColour), ("+", IconKind.ArrowDown, behindColour, behindColour), ("-", IconKind.ArrowUp, aheadColour, aheadColour)],
            shown);
        // The results' list ranks the same way.
        Assert.Equal(3, rig.Session.splitsPanel!.rows.Count());
        var differences = rig.Session.splitsPanel.root.GetComponentsInChildren<Text>(includeInactive: true)
            .Where(t => t.gameObject.name == "Difference" && t.gameObject.transform.parent!.gameObject.activeSelf).ToList();
        Assert.Equal([behindColour, behindColour, aheadColour], differences.Select(t => t.color));
    }
}
