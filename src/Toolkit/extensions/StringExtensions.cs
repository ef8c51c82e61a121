using System.Globalization;
using System.Text;

namespace OrvoUtils.Extensions;

/// <summary>Encoding and fast, allocation-free number parsing for texts.</summary>
public static class StringExtensions
{
    /// <summary>The text encoded as ASCII; characters outside ASCII become "?".</summary>
    public static byte[] ToByteArray(this string text) => Encoding.ASCII.GetBytes(text);

    /// <summary>
    /// Fast decimal parse with no checks: an optional leading "-", then every character counts as a digit
    /// (its code minus the code of "0"), so only plain decimal texts give a meaningful result. Overflow
    /// wraps. The empty text gives 0.
    /// </summary>
    public static int ToInt(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) return 0;
        var negative = text[0] == '-';
        var value = 0;
        for (var i = negative ? 1 : 0; i < text.Length; i++) value = value * 10 + (text[i] - '0');
        return negative ? -value : value;
    }

    /// <summary>
    /// Fast decimal parse in float arithmetic: an optional leading "-", digits, then optionally "." or ","
    /// and more digits ("5." and "." are accepted). Any other character, a second separator, the empty
    /// text or a lone "-" gives NaN. A text with an exponent ("e" or "E") goes to the standard
    /// invariant-culture parser instead (NaN when that rejects it).
    /// </summary>
    public static float ToFloat(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.AsSpan().IndexOfAny('e', 'E') >= 0)
        {
            return float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var parsed)
                ? parsed
                : float.NaN;
        }
        if (text.Length == 0) return float.NaN;

        var i = 0;
        var sign = 1f;
        if (text[0] == '-')
        {
            if (text.Length == 1) return float.NaN;
            sign = -1f;
            i = 1;
        }

        var sum = 0f;
        for (; i < text.Length && IsDigit(text[i]); i++) sum = sum * 10f + (text[i] - '0');
        if (i == text.Length) return sign * sum;
        if (text[i] != '.' && text[i] != ',') return float.NaN;

        var weight = 0.1f;
        for (i++; i < text.Length; i++)
        {
            if (!IsDigit(text[i])) return float.NaN;
            sum += weight * (text[i] - '0');
            weight *= 0.1f;
        }
        return sign * sum;
    }

    private static bool IsDigit(char c) => c is >= '0' and <= '9';
}
