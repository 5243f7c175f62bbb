/*
 * Load decodes a picture through raylib and copies its colours into a managed array, so a
 * ScreenImage stays usable after the native memory is released. Tests then take averages and
 * deviations of what Luminance returns for a region.
 */
using RL = Raylib_cs;

namespace Torvik.Desktop.Tests.Window;

/// <summary>A saved screenshot's pixels, read back with raylib's image loader (no window needed).</summary>
internal sealed class ScreenImage
{
    private readonly byte[] _rgb;

    private ScreenImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public static unsafe ScreenImage Load(string path)
    {
        // This setting is global to raylib in the process, not limited to this load.
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var image = RL.Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not an image");
            // The colours are a second native buffer, separate from the image, and need their own
            // unload call.
            var colors = RL.Raylib.LoadImageColors(image);
            var rgb = new byte[image.Width * image.Height * 3];
            for (int i = 0; i < image.Width * image.Height; i++)
            {
                rgb[i * 3] = colors[i].R;
                rgb[i * 3 + 1] = colors[i].G;
                rgb[i * 3 + 2] = colors[i].B;
            }
            RL.Raylib.UnloadImageColors(colors);
            return new ScreenImage(image.Width, image.Height, rgb);
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Luminance (0..255) of every pixel in a rectangle given as fractions of the picture.</summary>
    public List<double> Luminance(double x0, double y0, double x1, double y1)
    {
        var list = new List<double>();
        // Edges are truncated to whole pixels and the end is exclusive, so 0.2 to 0.75 of a 1280
        // wide picture covers columns 256 to 959, and neighbouring blocks share no pixel.
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
            for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                int i = (y * Width + x) * 3;
                // The weights add up to 1, so white stays at 255.
                list.Add(0.2126 * _rgb[i] + 0.7152 * _rgb[i + 1] + 0.0722 * _rgb[i + 2]);
            }
        return list;
    }
}
