namespace Velmora.Utility;

/// <summary>
/// The engine's built-in font ("Arial.ttf"): the blocks its glyphs cover (Latin with extensions, Greek,
/// Cyrillic, Hebrew, Arabic and the common punctuation, currency and symbol blocks).
/// </summary>
public sealed class BuiltInFont : IFont
{
    private static readonly (char First, char Last)[] Coverage =
    [
        ('\u0020', '\u007E'), ('\u00A0', '\u024F'), ('\u0250', '\u02FF'), ('\u0300', '\u036F'),
        ('\u0370', '\u03FF'), ('\u0400', '\u052F'), ('\u0590', '\u05FF'), ('\u0600', '\u06FF'),
        ('\u1E00', '\u1EFF'), ('\u2000', '\u206F'), ('\u20A0', '\u20CF'), ('\u2100', '\u214F'),
        ('\u2190', '\u21FF'), ('\u2200', '\u22FF'), ('\u25A0', '\u25FF'), ('\uFB1D', '\uFB4F'),
        ('\uFB50', '\uFDFF'), ('\uFE70', '\uFEFF'),
    ];

    public BuiltInFont(string name = "Arial.ttf") => Name = name;

    public string Name { get; }

    public bool HasCharacter(char c)
    {
        foreach (var (first, last) in Coverage)
        {
            if (c < first) return false;
            if (c <= last) return true;
        }
        return false;
    }
}
