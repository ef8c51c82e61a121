namespace Driftwell.Device.Locale;

/// <summary>
/// The desktop's locale as a phone's default locale: a language and a country read from the POSIX
/// locale variables (LC_ALL, then LC_MESSAGES, then LANG, the first one set), or a locale the device
/// was given (<see cref="Override"/>, which wins). An unset locale, "C", "C.UTF-8" or "POSIX" means
/// the desktop names no locale, and the device then has no default one.
/// </summary>
public sealed class DesktopLocale
{
    private static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    private readonly Func<string, string?> _environment;

    /// <param name="environment">Reads an environment variable; the process's own by default.</param>
    public DesktopLocale(Func<string, string?>? environment = null) =>
        _environment = environment ?? Environment.GetEnvironmentVariable;

    /// <summary>A locale such as "de_DE" that replaces the desktop's (a device profile or a replay sets it).</summary>
    public string? Override { get; init; }

    /// <summary>The locale of <paramref name="device"/>: the one it was given, else the desktop's.</summary>
    public static DesktopLocale For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new DesktopLocale());
    }

    /// <summary>The default locale's language (lower case) and country (upper case, may be empty); null for none.</summary>
    public (string Language, string Country)? Current()
    {
        var text = Override;
        if (string.IsNullOrWhiteSpace(text))
        {
            text = null;
            foreach (var name in Variables)
            {
                var value = _environment(name);
                if (string.IsNullOrEmpty(value)) continue;
                text = value;
                break;
            }
        }
        return Parse(text);
    }

    /// <summary>
    /// "de_AT.UTF-8@euro" → ("de", "AT"); "de" → ("de", ""); "de-AT" is read too. Null for no locale:
    /// unset, "C", "C.UTF-8", "POSIX", or a text whose language is not two or three letters.
    /// </summary>
    public static (string Language, string Country)? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var name = text.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        if (name is "C" or "POSIX" || name.Length == 0) return null;
        var parts = name.Split('_', '-');
        var language = parts[0];
        if (language.Length is < 2 or > 3 || !language.All(char.IsAsciiLetter)) return null;
        var country = parts.Length > 1 && parts[1].Length > 0 && parts[1].All(char.IsAsciiLetterOrDigit) ? parts[1] : "";
        return (language.ToLowerInvariant(), country.ToUpperInvariant());
    }
}
