namespace Torvik.Platform.Services;

/// <summary>The size of a banner strip.</summary>
public enum BannerType
{
    /// <summary>Picks a height for the window (the standard one, a little taller).</summary>
    Automatic,
    Standard,
    Large,
}
