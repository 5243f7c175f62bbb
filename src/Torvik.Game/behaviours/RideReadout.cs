using System.Globalization;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Behaviours;

/// <summary>The riding display's extras: speed in whole km/h, the gear and the checkpoints passed.</summary>
public sealed class RideReadout : Behaviour
{
    public TorvikController bike = null!;
    public Text speedText = null!;

    /// <summary>Gear readout; optional.</summary>
    public Text? gearText;

    /// <summary>Checkpoints passed of those the course needs; optional.</summary>
    public Text? checkpointText;

    // What the gear and checkpoint texts show, so they are only written anew when it changes.
    [NonSerialized] private int _shownGear = -1;
    [NonSerialized] private int _shownPassed = -1, _shownPoints = -1;

    protected internal override void Update()
    {
        speedText.text = Mathf.ToInt(bike.Speed).ToString(CultureInfo.InvariantCulture);
        if (IsAlive(gearText) && bike.currentGear != _shownGear)
        {
            _shownGear = bike.currentGear;
            gearText!.text = "GEAR " + (bike.currentGear + 1).ToString(CultureInfo.InvariantCulture);
        }
        int passed = Math.Min(bike.gecilenpointSayisi, bike.pointSayisi);
        if (IsAlive(checkpointText) && (passed != _shownPassed || bike.pointSayisi != _shownPoints))
        {
            _shownPassed = passed;
            _shownPoints = bike.pointSayisi;
            checkpointText!.text = passed.ToString(CultureInfo.InvariantCulture) + " / " + bike.pointSayisi.ToString(CultureInfo.InvariantCulture);
        }
    }
}
