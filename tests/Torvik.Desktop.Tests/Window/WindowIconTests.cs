/*
 * Checks the icon at three stages: the pixels WindowIcon.Draw returns, the files a child process
 * saves for --write-icons, and the refusal of that option beside a run option. The .ico is parsed
 * byte by byte, while the PNG files are decoded with raylib.
 */
using Torvik.Desktop.Window;
using RL = Raylib_cs;

namespace Torvik.Desktop.Tests.Window;

public class WindowIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void EverySizeIsARoundedSquareWithAWhiteBike(int size)
    {
        var rgba = WindowIcon.Draw(size);
        Assert.Equal(size * size * 4, rgba.Length);
        // Pixels lie row by row with alpha as the fourth byte: at size 16, Alpha(15, 15) reads
        // byte (15 * 16 + 15) * 4 + 3 = 1023, the last one.
        byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
        // The corners are cut round; the middle is solid.
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        int white = 0;
        for (int i = 0; i < size * size; i++)
            if (rgba[i * 4] > 240 && rgba[i * 4 + 1] > 240 && rgba[i * 4 + 2] > 240 && rgba[i * 4 + 3] == 255) white++;
        // Integer division sets the limits: at size 16, between 12 and 85 of the 256 pixels must
        // be white.
        Assert.InRange(white, size * size / 20, size * size / 3);
    }

    [Fact]
    public void WriteIconsSavesEverySizeAsAPngAndPrintsNothing()
    {
        var dir = Path.Combine(TorvikProcess.TempFolder(), "icons");
        var (exit, stdout, stderr) = TorvikProcess.Run(["--write-icons", dir]);
        Assert.Equal(Launcher.ExitOk, exit);
        // raylib's own lines ("FILEIO: ... saved") go to the log, not the terminal.
        Assert.Equal("", stdout);
        Assert.Equal("", stderr);
        // The .ico: one PNG entry per size, 256 written as 0, each pointing at its PNG.
        var ico = File.ReadAllBytes(Path.Combine(dir, WindowIcon.IcoFileName));
        // The header is three little-endian 16-bit numbers: 0, type 1 for an icon, and the count
        // of pictures.
        Assert.Equal([0, 0, 1, 0, (byte)WindowIcon.Sizes.Length, 0], ico[..6]);
        for (int i = 0; i < WindowIcon.Sizes.Length; i++)
        {
            // Entries of 16 bytes follow the 6-byte header, so entry 2 starts at byte 38. Its
            // first byte is the width, and the four bytes from its twelfth on are the picture's
            // offset in the file.
            int entry = 6 + 16 * i;
            Assert.Equal(WindowIcon.Sizes[i] % 256, ico[entry]);
            int offset = BitConverter.ToInt32(ico, entry + 12);
            // Latin-1 maps each byte to the character of the same number, so 0x89 survives the
            // decoding; ASCII would replace it.
            Assert.Equal("\x89PNG", System.Text.Encoding.Latin1.GetString(ico, offset, 4));
        }
        foreach (int size in WindowIcon.Sizes)
        {
            var image = RL.Raylib.LoadImage(Path.Combine(dir, WindowIcon.FileName(size)));
            try
            {
                Assert.Equal((size, size), (image.Width, image.Height));
            }
            finally
            {
                RL.Raylib.UnloadImage(image);
            }
        }
    }

    [Fact]
    public void WriteIconsRefusesRunOptions()
    {
        var stderr = new StringWriter();
        Assert.Equal(Launcher.ExitUsage, Launcher.Run(["--write-icons", "x", "--headless"], TextWriter.Null, stderr));
        Assert.Contains("--write-icons", stderr.ToString());
    }
}
