/*
 * Writes a generated RGBA picture with PngFile, decodes the file with raylib's image loader and
 * compares size, pixel format and the red, green and blue of each pixel. Because the decoder is
 * not PngFile's own, a wrong encoding cannot be hidden by a reader that makes the same mistake.
 * Nested finally blocks release the native image and then delete the temporary file, even when an
 * assert fails.
 */
using Torvik.Desktop.Window;
using RL = Raylib_cs;

namespace Torvik.Desktop.Tests.Window;

public class PngFileTests
{
    /// <summary>Pictures of one band and of many bands compressed apart read back pixel for pixel.</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, PngFile.BandRows - 1)]
    [InlineData(301, 9 * PngFile.BandRows + 5)]
    [InlineData(1280, 720)]
    public unsafe void AWrittenPictureReadsBackTheSame(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        uint seed = 12345;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            // Four bytes make a pixel: at width 7, i = 40 is pixel 10, so x = 3 and y = 1.
            int x = i / 4 % width, y = i / 4 / width;
            // Flat areas, gradients and noise, so the bands hold both long matches and none.
            seed = seed * 1664525 + 1013904223;
            bool noisy = y % 50 < 20;
            rgba[i] = noisy ? (byte)(seed >> 24) : (byte)(x * 7);
            rgba[i + 1] = noisy ? (byte)(seed >> 16) : (byte)y;
            rgba[i + 2] = (byte)(x < width / 2 ? 40 : seed >> 8);
            rgba[i + 3] = 255;
        }
        string path = Path.Combine(Path.GetTempPath(), $"torvik-png-{Environment.ProcessId}-{width}x{height}.png");
        try
        {
            PngFile.Write(path, rgba, width, height);
            var image = RL.Raylib.LoadImage(path);
            try
            {
                Assert.Equal((width, height), (image.Width, image.Height));
                Assert.Equal(RL.PixelFormat.UncompressedR8G8B8, image.Format);
                // This span points into raylib's memory, so it must not be read after UnloadImage.
                // The format check above comes first because the length assumes three bytes per
                // pixel.
                var rgb = new ReadOnlySpan<byte>(image.Data, width * height * 3);
                for (int p = 0; p < width * height; p++)
                    Assert.True(rgb[p * 3] == rgba[p * 4] && rgb[p * 3 + 1] == rgba[p * 4 + 1] && rgb[p * 3 + 2] == rgba[p * 4 + 2], $"pixel {p % width},{p / width} differs");
            }
            finally
            {
                RL.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
