namespace Velmora.Utility;

/// <summary>Checks that a font can show a text, falling back to the built-in font when it cannot.</summary>
public static class FontUtility
{
    private static IFont? defaultFont;

    /// <summary>The fallback font: the built-in "Arial.ttf", created on first use; settable.</summary>
    public static IFont DefaultFont
    {
        get => defaultFont ??= new BuiltInFont("Arial.ttf");
        set => defaultFont = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Control characters that layout handles itself, the no-break space and the typographic apostrophe count as present in every font.</summary>
    public static bool FontHasCharacter(IFont font, char c)
    {
        ArgumentNullException.ThrowIfNull(font);
        return c is '\t' or '\n' or '\r' or '\u007F' or '\u00A0' or '\u2019' || font.HasCharacter(c);
    }

    /// <summary><paramref name="font"/> when it has every character of <paramref name="text"/>, else (with a warning) the default font.</summary>
    public static IFont ValidateText(IFont font, string text)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (string.IsNullOrEmpty(text)) return font;
        foreach (var c in text)
        {
            if (char.IsSurrogate(c) || FontHasCharacter(font, c)) continue;
            Log.WarningFormat("Unsupported character {0} ({1}) in text \"{2}\"", c, (int)c, text);
            return DefaultFont;
        }
        return font;
    }
}
