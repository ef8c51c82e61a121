namespace Velmora.ApplicationMetadata;

/// <summary>
/// A culture as the device reports it: a language, optionally with a region ("de-AT", "de"). What the
/// platform's culture objects would give under this build's invariant globalization is only the
/// invariant culture, so the framework keeps the device's culture in this small value of its own.
/// </summary>
public sealed class SystemCulture
{
    /// <summary>The invariant culture: no language ("iv", as the runtime's invariant culture names it).</summary>
    public static readonly SystemCulture Invariant = new("", "iv");

    private SystemCulture(string name, string language)
    {
        Name = name;
        TwoLetterISOLanguageName = language;
    }

    /// <summary>"de-AT", "de", or "" for the invariant culture.</summary>
    public string Name { get; }

    /// <summary>The lower-case two-letter language.</summary>
    public string TwoLetterISOLanguageName { get; }

    /// <summary>
    /// The culture named <paramref name="name"/> ("de-AT" or "de", any case, "_" accepted for "-"); false
    /// when its language or region is not a known code.
    /// </summary>
    public static bool TryGet(string? name, out SystemCulture culture)
    {
        culture = Invariant;
        if (string.IsNullOrEmpty(name)) return false;
        var parts = name.Replace('_', '-').Split('-');
        if (parts.Length > 2 || !LocaleCodes.IsLanguage(parts[0])) return false;
        var language = parts[0].ToLowerInvariant();
        if (parts.Length == 1)
        {
            culture = new SystemCulture(language, language);
            return true;
        }
        if (!LocaleCodes.IsRegion(parts[1])) return false;
        culture = new SystemCulture(language + "-" + parts[1].ToUpperInvariant(), language);
        return true;
    }

    public override string ToString() => Name.Length == 0 ? "(invariant)" : Name;
}
