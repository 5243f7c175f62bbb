/*
 * Makes each font by two routes and compares the results: Fonts.Prepare starts before a window
 * exists and its rasters are uploaded later, while LoadFontEx does all its work in the window. The
 * test walks both faces and each size, handing every pair to AssertSame, which checks metrics and
 * glyphs and leaves pixels to AssertSamePicture. Order matters: preparation comes first, fonts are
 * unloaded while the window is open, and GlInfo is asked again only after it has closed.
 */
using Torvik.Desktop.Rendering;
using Torvik.Desktop.Tests.Window;
using RL = Raylib_cs;

namespace Torvik.Desktop.Tests.Rendering;

/// <summary>Fonts rasterised on other threads before the window opens are the fonts raylib's own loader makes in the window; GL is asked only while a window is open.</summary>
[Collection(OneWindowCollection.Name)]
public unsafe class PreparedFontsTests
{
    [WindowFact]
    public void FacesPreparedOnWorkersMatchRaylibsLoadingGlyphForGlyphAndPixelForPixel()
    {
        var (regular, bold) = (Fonts.FindFile(bold: false), Fonts.FindFile(bold: true));
        // A machine with no regular face has nothing to compare, so the test ends here; a missing
        // bold face does not stop it.
        if (regular == null) return;
        var codepoints = Fonts.BuildCodepoints();
        using var prepared = Fonts.Prepare();
        // Waits for the file search and makes sure both routes use the same files, or the
        // comparison below would mean nothing.
        Assert.Equal((regular, bold), prepared.Files.GetAwaiter().GetResult());

        OneWindowCollection.OpenHidden("fonts");
        try
        {
            Assert.True(RL.Raylib.IsWindowReady());
            Assert.NotNull(GlInfo.Renderer());
            foreach (bool isBold in new[] { false, true })
            {
                // Without a bold file, the prepared bold set is expected to match the regular
                // face.
                string file = isBold ? bold ?? regular : regular;
                for (int i = 0; i < Fonts.Sizes.Length; i++)
                {
                    var raster = prepared.Take(isBold, i);
                    Assert.NotNull(raster);
                    // Each raster can be taken once; asking again for the same face and size gives
                    // null.
                    Assert.Null(prepared.Take(isBold, i));
                    var ours = raster.Upload();
                    var theirs = RL.Raylib.LoadFontEx(file, Fonts.Sizes[i], codepoints, codepoints.Length);
                    try
                    {
                        AssertSame(theirs, ours, $"{Path.GetFileName(file)} at {Fonts.Sizes[i]} px");
                    }
                    finally
                    {
                        RL.Raylib.UnloadFont(ours);
                        RL.Raylib.UnloadFont(theirs);
                    }
                }
            }
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }

        // The window took its GL library with it; asking GL now must answer "unknown", not jump
        // to where its functions were (this process's other tests ask with no window open).
        Assert.Null(GlInfo.Renderer());
        Assert.Equal(-1, GlInfo.Samples());
        Assert.False(GlInfo.Finish());
    }

    private static void AssertSame(RL.Font expected, RL.Font actual, string face)
    {
        // An empty font would pass the loop below with nothing compared.
        Assert.True(expected.GlyphCount > 0, face);
        Assert.Equal((expected.BaseSize, expected.GlyphCount, expected.GlyphPadding), (actual.BaseSize, actual.GlyphCount, actual.GlyphPadding));
        for (int g = 0; g < expected.GlyphCount; g++)
        {
            var e = expected.Glyphs[g];
            var a = actual.Glyphs[g];
            Assert.Equal((e.Value, e.OffsetX, e.OffsetY, e.AdvanceX), (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX));
            Assert.Equal(expected.Recs[g], actual.Recs[g]);
            AssertSamePicture(e.Image, a.Image, $"{face}: glyph {e.Value}'s picture");
        }
        // The atlas lives in a texture, so its pixels are read back into images, which must be
        // unloaded here.
        var expectedAtlas = RL.Raylib.LoadImageFromTexture(expected.Texture);
        var actualAtlas = RL.Raylib.LoadImageFromTexture(actual.Texture);
        try
        {
            AssertSamePicture(expectedAtlas, actualAtlas, $"{face}: the atlas");
        }
        finally
        {
            RL.Raylib.UnloadImage(expectedAtlas);
            RL.Raylib.UnloadImage(actualAtlas);
        }
    }

    private static void AssertSamePicture(RL.Image expected, RL.Image actual, string what)
    {
        Assert.True((expected.Width, expected.Height, expected.Format) == (actual.Width, actual.Height, actual.Format), $"{what}: sizes differ");
        // A picture may have no pixels. Both must then be null, and returning here keeps the spans
        // below from being built over a null pointer.
        if (expected.Data == null || actual.Data == null)
        {
            Assert.True(expected.Data == actual.Data, $"{what}: one has no pixels");
            return;
        }
        // One byte count serves both pictures, since their width, height and format were found
        // equal above.
        int size = RL.Raylib.GetPixelDataSize(expected.Width, expected.Height, expected.Format);
        Assert.True(new ReadOnlySpan<byte>(expected.Data, size).SequenceEqual(new ReadOnlySpan<byte>(actual.Data, size)), $"{what} differs");
    }
}
