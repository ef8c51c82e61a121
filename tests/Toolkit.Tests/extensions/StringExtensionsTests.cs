/*
 * Checks the two number parsers and the ASCII encoder by rows of text and expected result. The
 * parsers treat malformed text differently: ToFloat answers NaN, while ToInt rejects nothing and
 * still returns a number.
 */
using OrvoUtils.Extensions;

namespace Driftwell.Toolkit.Tests.Extensions;

public sealed class StringExtensionsTests
{
    /// <summary>
    /// A point or a comma separates the fraction, but a second separator gives NaN. A lone "."
    /// reads as 0, whereas empty text and a lone "-" give NaN, as do a plus sign, spaces and an
    /// exponent without digits.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("1,5", 1.5f)]
    [InlineData("-2", -2f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("-.5", -0.5f)]
    [InlineData("5.", 5f)]
    [InlineData(".", 0f)]
    [InlineData("0", 0f)]
    [InlineData("007", 7f)]
    [InlineData("123.456", 123.456f)]
    [InlineData("1e3", 1000f)]
    [InlineData("2.5E-1", 0.25f)]
    [InlineData("-1e2", -100f)]
    [InlineData("1.5x", float.NaN)]
    [InlineData("1.2.3", float.NaN)]
    [InlineData("1.2,3", float.NaN)]
    [InlineData("abc", float.NaN)]
    [InlineData("", float.NaN)]
    [InlineData("-", float.NaN)]
    [InlineData("+1", float.NaN)]
    [InlineData(" 1", float.NaN)]
    [InlineData("1 ", float.NaN)]
    [InlineData("e", float.NaN)]
    [InlineData("1e", float.NaN)]
    public void ToFloat(string text, float expected)
    {
        var actual = text.ToFloat();
        if (float.IsNaN(expected)) Assert.True(float.IsNaN(actual), $"'{text}' gave {actual}, not NaN");
        else Assert.Equal(expected, actual, 5e-6f);
    }

    /// <summary>
    /// A character adds its distance from '0' to ten times the value so far: "1:" gives 10 + 10 =
    /// 20 and "1/" gives 10 - 1 = 9.
    /// </summary>
    [Theory]
    [InlineData("-42", -42)]
    [InlineData("42", 42)]
    [InlineData("0", 0)]
    [InlineData("-0", 0)]
    [InlineData("0012", 12)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483647", -int.MaxValue)]
    // No character is rejected: ':' is one past '9', '/' one before '0'.
    [InlineData("1:", 20)]
    [InlineData("1/", 9)]
    [InlineData("", 0)]
    [InlineData("-", 0)]
    public void ToInt(string text, int expected) => Assert.Equal(expected, text.ToInt());

    [Theory]
    [InlineData("Driftwell", new byte[] { 68, 114, 105, 102, 116, 119, 101, 108, 108 })]
    [InlineData("a\u00e9b", new byte[] { 97, 63, 98 })]
    [InlineData("\u20ac", new byte[] { 63 })]
    [InlineData("", new byte[0])]
    public void ToByteArray_EncodesAscii_AndReplacesOtherCharactersWithAQuestionMark(string text, byte[] expected) =>
        Assert.Equal(expected, text.ToByteArray());
}
