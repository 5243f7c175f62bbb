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

    protected internal override void Update()
    {
        speedText.text = Mathf.ToInt(bike.Speed).ToString(CultureInfo.InvariantCulture);
        if (IsAlive(gearText)) gearText!.text = "GEAR " + (bike.currentGear + 1).ToString(CultureInfo.InvariantCulture);
        if (IsAlive(checkpointText))
            checkpointText!.text = Math.Min(bike.gecilenpointSayisi, bike.pointSayisi).ToString(CultureInfo.InvariantCulture)
                                   + " / " + bike.pointSayisi.ToString(CultureInfo.InvariantCulture);
    }
}
