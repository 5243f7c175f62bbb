/*
 * Settles how a character reaches the screen. IconShapes.IsTextMark claims the symbols drawn as
 * shapes and leaves the rest to the font, and Fonts.PlainForm gives the substitute for a letter
 * the face lacks.
 */
using Torvik.Desktop.Rendering;

namespace Torvik.Desktop.Tests.Rendering;

public class TextMarkTests
{
    [Theory]
    [InlineData('←')]
    [InlineData('→')]
    [InlineData('↑')]
    [InlineData('↓')]
    [InlineData('★')]
    [InlineData('✓')]
    [InlineData('•')]
    [InlineData('…')]
    [InlineData(0x1F512)]   // padlock
    public void SymbolsAreDrawnAsShapesNotGlyphs(int codepoint)
    {
        Assert.True(IconShapes.IsTextMark(codepoint, out float advance));
        Assert.InRange(advance, 0.3f, 1.2f);
    }

    /// <summary>
    /// The middle dot is a near twin of the bullet above, yet it must stay with the font.
    /// </summary>
    [Theory]
    [InlineData('A')]
    [InlineData(' ')]
    [InlineData('·')]
    [InlineData('ş')]
    public void LettersComeFromTheFont(int codepoint) => Assert.False(IconShapes.IsTextMark(codepoint, out _));

    /// <summary>
    /// A character that is already plain, such as 'A', comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData('ş', 's')]
    [InlineData('İ', 'I')]
    [InlineData('ı', 'i')]
    [InlineData('Ğ', 'G')]
    [InlineData('—', '-')]
    [InlineData('’', '\'')]
    [InlineData('“', '"')]
    [InlineData('×', 'x')]
    [InlineData('A', 'A')]
    public void ALetterTheFaceLacksIsDrawnPlain(char letter, char plain) => Assert.Equal(plain, Fonts.PlainForm(letter));
}
