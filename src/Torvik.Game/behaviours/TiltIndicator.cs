using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Behaviours;

/// <summary>Tilt mode's gauge: a marker slides along a bar with the device's sideways tilt.</summary>
public sealed class TiltIndicator : Behaviour
{
    /// <summary>The sliding marker, placed from the bar's centre.</summary>
    public UIRect marker = null!;

    /// <summary>Reference pixels from the centre to either end of the bar.</summary>
    public float range = 100f;

    /// <summary>Tilt (in g) that puts the marker at an end.</summary>
    public float fullTilt = 0.5f;

    protected override void Update()
    {
        float x = Mathf.Clamp(Input.acceleration.X / fullTilt, -1f, 1f);
        marker.anchoredPosition = new Vector2(x * range, marker.anchoredPosition.Y);
    }
}
