namespace Torvik.Platform.Services;

/// <summary>
/// How much drawing detail the window spends: a fixed level, or <see cref="Auto"/>, which
/// measures the frames as they are drawn and picks the level that keeps them under a 60 Hz frame.
/// </summary>
public enum GraphicsQuality
{
    Auto,
    Low,
    Medium,
    High,
}
