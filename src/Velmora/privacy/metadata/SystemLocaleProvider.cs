using Driftwell.Device.Java;

namespace Velmora.ApplicationMetadata;

/// <summary>
/// The device's culture and region, read once from "java.util.Locale" when the application loads and
/// never refreshed: a language change on the device takes effect at the next start.
/// </summary>
public static class SystemLocaleProvider
{
    public const string LocaleJavaClass = "java.util.Locale";

    private static SystemCulture culture = SystemCulture.Invariant;
    private static SystemRegion region = SystemRegion.Invariant;

    /// <summary>The device's culture; the invariant culture before <see cref="Initialize"/>.</summary>
    public static SystemCulture CultureInfo => Volatile.Read(ref culture);

    /// <summary>The device's region; before <see cref="Initialize"/> the platform's current one (invariant in this build).</summary>
    public static SystemRegion RegionInfo => Volatile.Read(ref region);

    /// <summary>
    /// Reads the device's default locale. False (logged) when its language is unknown: the region is set
    /// by then and the culture keeps its previous value.
    /// </summary>
    public static bool Initialize()
    {
        try
        {
            using var locale = new JavaClass(LocaleJavaClass);
            using var current = locale.CallStatic<JavaObject>("getDefault");
            if (current is null)
            {
                Volatile.Write(ref culture, SystemCulture.Invariant);
                Volatile.Write(ref region, SystemRegion.Invariant);
                return true;
            }
            var country = current.Call<string>("getCountry") ?? "";
            var language = current.Call<string>("getLanguage") ?? "";
            return Apply(language, country);
        }
        catch (Exception e) when (e is JavaException or ObjectDisposedException or InvalidOperationException)
        {
            Log.ErrorFormat("{0} could not read the device locale from '{1}': {2}", nameof(SystemLocaleProvider), LocaleJavaClass, e.Message);
            return false;
        }
    }

    /// <summary>Sets the region from <paramref name="country"/> and the culture from the pair, else the language alone.</summary>
    internal static bool Apply(string language, string country)
    {
        Volatile.Write(ref region, SystemRegion.TryGet(country, out var known) ? known : SystemRegion.Invariant);
        if (SystemCulture.TryGet(language + "-" + country, out var pair) || SystemCulture.TryGet(language, out pair))
        {
            Volatile.Write(ref culture, pair);
            return true;
        }
        Log.ErrorFormat("{0} device language '{1}' is not a known culture. The culture stays '{2}'.",
            nameof(SystemLocaleProvider), language, CultureInfo);
        return false;
    }

    /// <summary>Back to the state before the first read (tests of several starts).</summary>
    internal static void Reset()
    {
        Volatile.Write(ref culture, SystemCulture.Invariant);
        Volatile.Write(ref region, SystemRegion.Invariant);
    }
}
