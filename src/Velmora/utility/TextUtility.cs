using System.Globalization;
using System.Text;

namespace Velmora.Utility;

/// <summary>Case conversion and right-to-left detection for texts shown to the user.</summary>
public static partial class TextUtility
{
    public static string ToCase(string text, TextCaseFormat format) => ToCase(text, format, CultureInfo.CurrentCulture);

    public static string ToCase(string text, TextCaseFormat format, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return format switch
        {
            TextCaseFormat.Raw => text,
            TextCaseFormat.UpperCase => text.ToUpper(culture),
            TextCaseFormat.LowerCase => text.ToLower(culture),
            TextCaseFormat.SentenceCase => ToSentenceCase(text, ".", culture),
            TextCaseFormat.TitleCase => ToTitleCase(text, culture),
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unsupported TextCaseFormat"),
        };
    }

    public static string ToSentenceCase(string text) => ToSentenceCase(text, ".", CultureInfo.CurrentCulture);

    public static string ToSentenceCase(string text, string delimiter) => ToSentenceCase(text, delimiter, CultureInfo.CurrentCulture);

    public static string ToSentenceCase(string text, CultureInfo culture) => ToSentenceCase(text, ".", culture);

    /// <summary>
    /// Upper-cases the first letter of every sentence (pieces between delimiters) and lower-cases the rest;
    /// the text is trimmed, white space at the start of a sentence is kept.
    /// </summary>
    public static string ToSentenceCase(string text, string delimiter, CultureInfo culture)
    {
        if (string.IsNullOrEmpty(text)) return text;
        ArgumentException.ThrowIfNullOrEmpty(delimiter);
        ArgumentNullException.ThrowIfNull(culture);
        var trimmed = text.Trim();
        if (trimmed.Length == 0) return trimmed;

        var endsWithDelimiter = trimmed.EndsWith(delimiter, StringComparison.Ordinal);
        var pieces = trimmed.Split(delimiter);
        var count = endsWithDelimiter ? pieces.Length - 1 : pieces.Length;
        var result = new StringBuilder(trimmed.Length);
        for (var i = 0; i < count; i++)
        {
            if (i > 0) result.Append(delimiter);
            AppendSentence(result, pieces[i], culture);
        }
        if (endsWithDelimiter) result.Append(delimiter);
        return result.ToString();
    }

    /// <summary>Lower-cases and capitalises each word with the current culture's rules.</summary>
    public static string ToTitleCase(string text) => ToTitleCase(text, CultureInfo.CurrentCulture);

    /// <summary>Lower-cases with <paramref name="culture"/>, then capitalises each word with the current culture's rules.</summary>
    public static string ToTitleCase(string text, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return CultureInfo.CurrentCulture.TextInfo.ToTitleCase(text.ToLower(culture));
    }

    /// <summary>The text in <paramref name="caseFormat"/>; the text is not reordered for display (<paramref name="rightToLeft"/> is not used).</summary>
    public static string GetNonWrappedVisualStringFromBdiString(string text, bool rightToLeft, TextCaseFormat caseFormat) =>
        ToCase(text, caseFormat, CultureInfo.CurrentCulture);

    public static string GetNonWrappedVisualStringFromBdiString(string text, bool rightToLeft, TextCaseFormat caseFormat, CultureInfo culture) =>
        ToCase(text, caseFormat, culture);

    private static void AppendSentence(StringBuilder result, string piece, CultureInfo culture)
    {
        var first = 0;
        while (first < piece.Length && char.IsWhiteSpace(piece[first])) first++;
        // A piece of white space only contributes nothing.
        if (first == piece.Length) return;
        result.Append(piece, 0, first);
        result.Append(char.ToUpper(piece[first], culture));
        if (first + 1 < piece.Length) result.Append(piece[(first + 1)..].ToLower(culture));
    }
}
