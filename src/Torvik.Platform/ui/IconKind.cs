namespace Torvik.Platform.UI;

/// <summary>Simple shapes an <see cref="Image"/> can draw on top of its fill, drawn in code.</summary>
public enum IconKind
{
    None,
    ArrowLeft, ArrowRight, ArrowUp, ArrowDown,
    Circle, Ring, Star, Lock, Gear, Play, Pause, Bike,
}
