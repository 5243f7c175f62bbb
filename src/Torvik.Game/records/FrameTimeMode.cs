namespace Torvik.Game.Records;

/// <summary>How the recorded run's frame times came about.</summary>
public enum FrameTimeMode : byte
{
    /// <summary>Every frame lasted the same set time (a headless run).</summary>
    Fixed = 0,

    /// <summary>Measured frame times (the window, following the display).</summary>
    Variable = 1,
}
