using System.Text;

namespace Driftwell.Device.PrivacyPopup;

/// <summary>
/// Breaks a text into lines that fit a width, at spaces, from an estimate of the font's glyph width.
/// The estimate keeps the layout the same in a window and headless (where nothing measures glyphs), and
/// errs wide, so a line never runs out of its box.
/// </summary>
internal static class WrappedText
{
    /// <summary>Average advance of a glyph of the engine's sans font, in ems, rounded up.</summary>
    public const float GlyphEms = 0.56f;

    /// <summary>
    /// <paramref name="text"/> with line breaks so that no line is wider than <paramref name="width"/> at
    /// <paramref name="fontSize"/>; a word longer than a line is cut. Existing line breaks are kept.
    /// </summary>
    public static string Wrap(string text, float width, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        var perLine = Math.Max(1, (int)(width / (fontSize * GlyphEms)));
        var result = new StringBuilder(text.Length + 8);
        var paragraphs = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) result.Append('\n');
            var line = 0;
            foreach (var word in paragraphs[p].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var rest = word.AsSpan();
                if (line > 0 && line + 1 + rest.Length > perLine)
                {
                    result.Append('\n');
                    line = 0;
                }
                while (rest.Length > perLine - line)
                {
                    // Only a word longer than a whole line is cut.
                    if (line > 0)
                    {
                        result.Append('\n');
                        line = 0;
                        continue;
                    }
                    result.Append(rest[..perLine]).Append('\n');
                    rest = rest[perLine..];
                }
                if (line > 0)
                {
                    result.Append(' ');
                    line++;
                }
                result.Append(rest);
                line += rest.Length;
            }
        }
        return result.ToString();
    }

    /// <summary>How many lines <see cref="Wrap"/> gave.</summary>
    public static int LineCount(string wrapped) => wrapped.Length == 0 ? 0 : wrapped.Count(c => c == '\n') + 1;
}
