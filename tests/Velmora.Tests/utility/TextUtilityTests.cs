/*
 * Pins down TextUtility's case conversion and its detection of right-to-left text. Conversions
 * that change letters are given InvariantCulture, so the machine's own culture cannot alter the
 * expected results. Detection is tested on both sides of several range edges and on text whose
 * surrogates do not pair up.
 */
using System.Globalization;
using Velmora.Utility;

namespace Velmora.Tests.Utility;

public class TextUtilityTests
{
    /// <summary>
    /// Outer spaces go and the rest of each sentence is lowered. A repeated delimiter does not use
    /// up the capital: in "a.. b" the b is still raised.
    /// </summary>
    [Theory]
    [InlineData("hello world. bye.", ".", "Hello world. Bye.")]
    [InlineData("  ", ".", "")]
    [InlineData("", ".", "")]
    [InlineData("ONE. TWO", ".", "One. Two")]
    [InlineData("  padded   ", ".", "Padded")]
    [InlineData("a.. b", ".", "A.. B")]
    [InlineData("first! SECOND!", "!", "First! Second!")]
    public void ToSentenceCase_CapitalisesEachSentence(string text, string delimiter, string expected) =>
        Assert.Equal(expected, TextUtility.ToSentenceCase(text, delimiter, CultureInfo.InvariantCulture));

    [Theory]
    [InlineData(TextCaseFormat.UpperCase, "MIXED CASE. TEXT")]
    [InlineData(TextCaseFormat.LowerCase, "mixed case. text")]
    [InlineData(TextCaseFormat.SentenceCase, "Mixed case. Text")]
    [InlineData(TextCaseFormat.TitleCase, "Mixed Case. Text")]
    public void ToCase_ConvertsWithTheCulture(TextCaseFormat format, string expected) =>
        Assert.Equal(expected, TextUtility.ToCase("mIxEd CASE. tExt", format, CultureInfo.InvariantCulture));

    [Fact]
    public void ToCase_RawReturnsTheSameObjectAndUnknownFormatsFail()
    {
        // Built at run time, so it is an object of its own, and Assert.Same shows that Raw hands
        // back the very reference it was given.
        var text = new string('x', 3);

        Assert.Same(text, TextUtility.ToCase(text, TextCaseFormat.Raw));
        Assert.Same(text, TextUtility.GetNonWrappedVisualStringFromBdiString(text, rightToLeft: true, TextCaseFormat.Raw));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => TextUtility.ToCase(text, (TextCaseFormat)9));
        Assert.Equal("format", error.ParamName);
        Assert.StartsWith("Unsupported TextCaseFormat", error.Message);
    }

    /// <summary>
    /// U+05BD is out and U+05BE in; U+064A is in and U+064B out. Surrogate pairs are judged as one
    /// code point: D802 DF7F is 0x10000 + 2 * 0x400 + 0x37F = U+10B7F, and the next one, U+10B80,
    /// is outside.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("plain 0123", false)]
    [InlineData("\u05D0", true)]
    [InlineData("\u05EA", true)]
    [InlineData("\u05BE", true)]
    [InlineData("\u05BD", false)]
    [InlineData("abc \u0620", true)]
    [InlineData("\u064A", true)]
    [InlineData("\u064B", false)]
    [InlineData("\u200F", true)]
    [InlineData("\uD802\uDD00", true)] // U+10900, a supplementary letter written right to left
    [InlineData("\uD83D\uDE00", false)] // an emoji, left to right
    [InlineData("\uD802\uDF7F", true)] // U+10B7F, the last range
    [InlineData("\uD802\uDF80", false)]
    public void IsAnyCharacterRightToLeft_UsesTheBidiRanges(string text, bool expected) =>
        Assert.Equal(expected, TextUtility.IsAnyCharacterRightToLeft(text));

    [Fact]
    public void IsAnyCharacterRightToLeft_BrokenSurrogateExplainsTheText()
    {
        // D800 opens a surrogate pair that the b does not complete. The dump shows each UTF-16
        // unit as four hex digits, which makes the broken one visible.
        var error = Assert.Throws<ArgumentException>(() => TextUtility.IsAnyCharacterRightToLeft("a\uD800b"));

        Assert.Equal(
            "Exception in Right-To-Left text validation.\nOriginal string:\na\uD800b\nHex string dump:\n0061 D800 0062\nInner exception:\n" + error.InnerException!.Message,
            error.Message);
    }
}
