using Torvik.Game.Languages;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Behaviours;

/// <summary>The riding display's extras: speed in whole km/h, the gear, the checkpoints passed and the time's hundredths.</summary>
public sealed class RideReadout : Behaviour
{
    public TorvikController bike = null!;
    public Text speedText = null!;

    /// <summary>Gear readout; optional.</summary>
    public Text? gearText;

    /// <summary>Checkpoints passed of those the course needs; optional.</summary>
    public Text? checkpointText;

    /// <summary>The run time's hundredths, written beside its whole seconds; optional.</summary>
    public Text? fractionText;

    // What the gear and checkpoint texts show, so they are only written anew when it changes.
    [NonSerialized] private int _shownGear = -1;
    [NonSerialized] private int _shownPassed = -1, _shownPoints = -1;
    // The texts the gear and checkpoint readouts can show, made when the course's figures are known.
    [NonSerialized] private string[] _gearTexts = [];
    [NonSerialized] private string[] _checkpointTexts = [];
    [NonSerialized] private int _gearLanguage = -1;

    protected override void Update()
    {
        speedText.text = FigureTexts.Of(Mathf.ToInt(bike.Speed));
        if (IsAlive(gearText) && bike.currentGear != _shownGear)
        {
            _shownGear = bike.currentGear;
            gearText!.text = GearText(bike.currentGear);
        }
        int passed = Math.Min(bike.gecilenpointSayisi, bike.pointSayisi);
        if (IsAlive(checkpointText) && (passed != _shownPassed || bike.pointSayisi != _shownPoints))
        {
            if (bike.pointSayisi != _shownPoints) MakeCheckpointTexts(bike.pointSayisi);
            _shownPassed = passed;
            checkpointText!.text = CheckpointText(passed);
        }
    }

    /// <summary>After the run's counters have moved this frame, so the hundredths go with the seconds shown.</summary>
    protected override void LateUpdate()
    {
        if (IsAlive(fractionText)) fractionText!.text = FigureTexts.Fraction(Lang.Of(world), FigureTexts.HundredthsOf(bike.zaman));
    }

    /// <summary>Every "passed / total" text of the course at once, when its number of checkpoints is known.</summary>
    private void MakeCheckpointTexts(int points)
    {
        _shownPoints = points;
        _checkpointTexts = new string[Math.Max(0, points) + 1];
        for (int p = 0; p < _checkpointTexts.Length; p++) _checkpointTexts[p] = FigureTexts.Of(p) + " / " + FigureTexts.Of(points);
    }

    private string GearText(int gear)
    {
        var lang = Lang.Of(world);
        if (_gearTexts.Length < bike.totalGears || _gearLanguage != lang.Version)
        {
            // Every gear's text at once, when the bike's number of gears (and the language) is known.
            _gearLanguage = lang.Version;
            _gearTexts = new string[bike.totalGears];
            for (int g = 0; g < _gearTexts.Length; g++) _gearTexts[g] = lang.Format(Tx.Hud.Gear, FigureTexts.Of(g + 1));
        }
        return (uint)gear < (uint)_gearTexts.Length ? _gearTexts[gear] : lang.Format(Tx.Hud.Gear, FigureTexts.Of(gear + 1));
    }

    private string CheckpointText(int passed) =>
        (uint)passed < (uint)_checkpointTexts.Length ? _checkpointTexts[passed] : FigureTexts.Of(passed) + " / " + FigureTexts.Of(_shownPoints);
}
