namespace Torvik.Platform.Services;

/// <summary>Which edge of the window a banner strip runs along.</summary>
public enum BannerPosition
{
    Top,
    Bottom,
}
