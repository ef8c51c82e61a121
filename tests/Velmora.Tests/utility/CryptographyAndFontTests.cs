/*
 * Pins down two small helpers: MD5, which must give the same lower-case hex for a string and for
 * its UTF-8 bytes, and the font check, which decides whether a font can show a text or the default
 * font must replace it.
 */
using Velmora.Utility;

namespace Velmora.Tests.Utility;

public class CryptographyUtilityTests
{
    /// <summary>
    /// The last case is one character but two UTF-8 bytes, so hashing in a single-byte encoding
    /// would fail it.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("\u00e9", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void MD5_IsLowerCaseHexOfTheUtf8Digest(string text, string expected)
    {
        Assert.Equal(expected, CryptographyUtility.MD5(text));
        Assert.Equal(expected, CryptographyUtility.MD5(System.Text.Encoding.UTF8.GetBytes(text)));
    }
}

public class FontUtilityTests
{
    private sealed class AsciiFont : IFont
    {
        public string Name => "ascii";

        public bool HasCharacter(char c) => c is >= ' ' and <= '~';
    }

    /// <summary>
    /// The first six characters lie outside AsciiFont's range, so their true result must come from
    /// FontHasCharacter itself.
    /// </summary>
    [Theory]
    [InlineData('\t', true)]
    [InlineData('\n', true)]
    [InlineData('\r', true)]
    [InlineData('\u007F', true)]
    [InlineData('\u00A0', true)]
    [InlineData('\u2019', true)]
    [InlineData('a', true)]
    [InlineData('\u00E9', false)]
    public void FontHasCharacter_TreatsLayoutCharactersAsPresent(char c, bool expected) =>
        Assert.Equal(expected, FontUtility.FontHasCharacter(new AsciiFont(), c));

    [Fact]
    public void ValidateText_KeepsTheFontOrFallsBackToTheDefault()
    {
        var font = new AsciiFont();

        // AsciiFont has neither the tab nor the surrogate pair, yet neither may cause a fallback.
        Assert.Same(font, FontUtility.ValidateText(font, "plain\ttext \uD83D\uDE00"));
        Assert.Same(FontUtility.DefaultFont, FontUtility.ValidateText(font, "caf\u00E9"));
        Assert.Equal("Arial.ttf", FontUtility.DefaultFont.Name);
    }
}
