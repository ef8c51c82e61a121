using System.Text;

namespace Velmora.Utility;

public static partial class TextUtility
{
    /// <summary>True when any code point of <paramref name="text"/> is written right to left (bidirectional class R or AL).</summary>
    public static bool IsAnyCharacterRightToLeft(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                if (IsCharacterRAndAlCat(text, i)) return true;
            return false;
        }
        catch (ArgumentException e)
        {
            // No parameter name: it would be appended to the message, which is the text callers log.
            throw new ArgumentException(RightToLeftFailure(text, e), e);
        }
    }

    /// <summary>True when the code point at <paramref name="position"/> has bidirectional class R or AL; a broken surrogate throws.</summary>
    public static bool IsCharacterRAndAlCat(string text, int position)
    {
        var codePoint = char.ConvertToUtf32(text, position);
        return IsRightToLeftCodePoint(codePoint);
    }

    internal static bool IsRightToLeftCodePoint(int codePoint)
    {
        if (codePoint < RightToLeftRanges[0].First || codePoint > RightToLeftRanges[^1].Last) return false;
        int lo = 0, hi = RightToLeftRanges.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var range = RightToLeftRanges[mid];
            if (codePoint < range.First) hi = mid - 1;
            else if (codePoint > range.Last) lo = mid + 1;
            else return true;
        }
        return false;
    }

    private static string RightToLeftFailure(string text, Exception inner)
    {
        var dump = new StringBuilder(text.Length * 5);
        for (var i = 0; i < text.Length; i++)
        {
            if (i > 0) dump.Append(' ');
            dump.Append(((int)text[i]).ToString("X4"));
        }
        return "Exception in Right-To-Left text validation." + "\n" +
               "Original string:" + "\n" + text + "\n" +
               "Hex string dump:" + "\n" + dump + "\n" +
               "Inner exception:" + "\n" + inner.Message;
    }
}
