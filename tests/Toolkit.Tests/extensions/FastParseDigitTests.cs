using OrvoUtils.Extensions;

namespace Driftwell.Toolkit.Tests.Extensions;

/// <summary>
/// Every decimal digit, in the whole and in the fractional part, for the fast parsers: a digit left out
/// of the digit test (9 most easily) turns a plain number into NaN.
/// </summary>
public sealed class FastParseDigitTests
{
    public static TheoryData<char> Digits => new() { '0', '1', '2', '3', '4', '5', '6', '7', '8', '9' };

    [Theory]
    [MemberData(nameof(Digits))]
    public void ToFloat_ReadsEachDigit_InTheWholeAndTheFractionalPart(char digit)
    {
        var d = digit - '0';

        Assert.Equal(d, $"{digit}".ToFloat());
        Assert.Equal(10f * d + d, $"{digit}{digit}".ToFloat());
        Assert.Equal(-(d + d / 10f), $"-{digit}.{digit}".ToFloat(), 5e-6f);
        Assert.Equal(1f + d / 100f, $"1,0{digit}".ToFloat(), 5e-6f);
    }

    [Theory]
    [MemberData(nameof(Digits))]
    public void ToInt_ReadsEachDigit(char digit)
    {
        var d = digit - '0';

        Assert.Equal(d, $"{digit}".ToInt());
        Assert.Equal(-(100 * d + 10 + d), $"-{digit}1{digit}".ToInt());
    }

    [Theory]
    [InlineData("9.99", 9.99f)]
    [InlineData("-99", -99f)]
    [InlineData("19,09", 19.09f)]
    public void ToFloat_WithNines(string text, float expected) => Assert.Equal(expected, text.ToFloat(), 5e-5f);

    [Theory]
    [InlineData("9/", '/')]
    [InlineData("9:", ':')]
    [InlineData("1.9:", ':')]
    [InlineData("1./", '/')]
    public void ToFloat_TheCharactersBesideTheDigits_AreNotDigits(string text, char neighbour)
    {
        var actual = text.ToFloat();
        Assert.True(float.IsNaN(actual), $"'{text}' (with '{neighbour}') gave {actual}, not NaN");
    }
}
