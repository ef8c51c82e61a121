using Driftwell.Device.Java;

namespace Driftwell.Device.Locale;

/// <summary>"java.util.Locale": the device's default locale (from the desktop, see <see cref="DesktopLocale"/>) and locales made by hand.</summary>
[JavaClass("java.util.Locale")]
public sealed class JavaLocale
{
    private readonly string _language;
    private readonly string _country;

    [JavaConstructor]
    public JavaLocale(string? language)
        : this(language, "")
    {
    }

    [JavaConstructor]
    public JavaLocale(string? language, string? country)
    {
        // As Java does: the language is kept in lower case, the country in upper case.
        _language = (language ?? "").ToLowerInvariant();
        _country = (country ?? "").ToUpperInvariant();
    }

    /// <summary>The default locale, or null when the desktop names none.</summary>
    [JavaMethod("getDefault")]
    public static JavaLocale? GetDefault(DesktopDevice device) =>
        DesktopLocale.For(device).Current() is { } current ? new JavaLocale(current.Language, current.Country) : null;

    [JavaMethod("getLanguage")]
    public string GetLanguage() => _language;

    [JavaMethod("getCountry")]
    public string GetCountry() => _country;

    /// <summary>"de_AT", "de", or "" as Java writes a locale.</summary>
    [JavaMethod("toString")]
    public override string ToString() => _country.Length == 0 ? _language : _language + "_" + _country;
}
