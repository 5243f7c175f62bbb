namespace Torvik.Desktop.Window;

/// <summary>A saved window size that does not fit the screen it opens on (a smaller monitor, a lower resolution) is shrunk to fit.</summary>
internal static class WindowFit
{
    /// <summary>Share of the screen a shrunk window takes, leaving room for the title bar and the desktop's panels.</summary>
    private const float ScreenShare = 0.9f;

    /// <summary>The size to open at: the saved one when it fits the screen, else the largest of the same shape within 90 % of it.</summary>
    public static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight, int minWidth, int minHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
        float scale = MathF.Min(screenWidth * ScreenShare / width, screenHeight * ScreenShare / height);
        return (Math.Max(minWidth, (int)(width * scale)), Math.Max(minHeight, (int)(height * scale)));
    }
}
