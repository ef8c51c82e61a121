/*
 * Tests the links that ApplicationMetadataService gives for a device language, the cleaning,
 * storing and upgrading of its config node, and the culture and region that SystemLocaleProvider
 * derives from a device. The link tests load JSON through a FrameworkScope and pass the service
 * its identifier and culture as delegates, so they need no device. The locale tests enter a
 * DesktopDevice and then call Initialize, with either FixedLocale registered in place of the Java
 * class or a DesktopLocale fed a chosen LANG value. SystemLocaleProvider holds its result
 * statically, so Dispose resets it before closing the scope.
 */
using Driftwell.Device;
using Driftwell.Device.Java;
using Velmora.ApplicationMetadata;
using Velmora.Serialization.Json;
using Velmora.Tests.Host;

namespace Velmora.Tests.Privacy;

/// <summary>"java.util.Locale" stand-in: the default locale the test sets, or none.</summary>
internal sealed class FixedLocale
{
    /// <summary>
    /// Static because the provider reaches this class through its Java name and a static
    /// getDefault, with no instance to carry a value. It keeps its value after a case ends, so a
    /// test must assign it before calling Initialize.
    /// </summary>
    public static (string Language, string Country)? Default { get; set; }

    private readonly string _language;
    private readonly string _country;

    private FixedLocale(string language, string country)
    {
        _language = language;
        _country = country;
    }

    /// <summary>
    /// A null Default comes back as a null locale object, which is how the last row of Locales
    /// reaches the fallback to the platform's culture.
    /// </summary>
    [JavaMethod("getDefault")]
    public static FixedLocale? GetDefault() => Default is { } d ? new FixedLocale(d.Language, d.Country) : null;

    [JavaMethod("getLanguage")]
    public string GetLanguage() => _language;

    [JavaMethod("getCountry")]
    public string GetCountry() => _country;
}

[Collection(FrameworkCollection.Name)]
public sealed class ApplicationMetadataTests : IDisposable
{
    /// <summary>
    /// Of the four entries two survive loading: "german" is not a two-letter code and the last is
    /// null. "DE" is in capitals to exercise matching without regard to case, and "fr" has an empty
    /// privacy link to tell an empty link from a missing entry.
    /// </summary>
    private const string Node = """
        { "core_applicationMetadata": {
            "privacyPolicyUrl": "https://example.test/privacy", "termsOfServiceUrl": "https://example.test/terms",
            "localizedUrls": [
              { "isoLanguageCode": "DE", "privacyPolicyUrl": "https://example.test/de/privacy", "termsOfServiceUrl": "https://example.test/de/terms" },
              { "isoLanguageCode": "fr", "privacyPolicyUrl": "", "termsOfServiceUrl": "https://example.test/fr/terms" },
              { "isoLanguageCode": "german", "privacyPolicyUrl": "https://example.test/bad" },
              null
            ] } }
        """;

    /// <summary>
    /// Null in tests that need no configuration or messages, such as the one on LocaleCodes, hence
    /// the conditional call in Dispose.
    /// </summary>
    private FrameworkScope? _scope;

    public void Dispose()
    {
        // Without the reset, the culture set by one locale test would still be in place for the
        // next test.
        SystemLocaleProvider.Reset();
        _scope?.Dispose();
    }

    /// <summary>
    /// Throws on a name that cannot be resolved, so a mistyped row fails at once instead of running
    /// with some other culture.
    /// </summary>
    private static SystemCulture Culture(string name) => SystemCulture.TryGet(name, out var c) ? c : throw new ArgumentException(name);

    /// <summary>
    /// The columns are the device culture, the expected privacy policy link and the expected terms
    /// link.
    /// </summary>
    public static TheoryData<string, string, string> LinksByLanguage => new()
    {
        // Device German (Austria): the entry written "DE" matches, ignoring case.
        { "de-AT", "https://example.test/de/privacy", "https://example.test/de/terms" },
        // An entry with an empty link gives that empty link, not the default.
        { "fr-FR", "", "https://example.test/fr/terms" },
        // No entry for the language: the defaults.
        { "it-IT", "https://example.test/privacy", "https://example.test/terms" },
    };

    [Theory]
    [MemberData(nameof(LinksByLanguage))]
    public void Links_AreTheDeviceLanguagesEntry_ElseTheDefaults(string culture, string privacy, string terms)
    {
        _scope = new FrameworkScope(Node);
        var service = new ApplicationMetadataService(() => "com.example.app", () => Culture(culture));
        service.Initialize();

        Assert.Equal(privacy, service.GetPrivacyPolicyUrl());
        Assert.Equal(terms, service.GetTermsOfServiceUrl());
        Assert.Equal("com.example.app", service.StoreApplicationIdentifier);
    }

    [Fact]
    public void EntriesWithoutATwoLetterLanguage_AreDroppedWithAWarningEach()
    {
        _scope = new FrameworkScope(Node);
        new ApplicationMetadataService(() => "", () => SystemCulture.Invariant).Initialize();

        var node = Core.Config.GetConfigNode<ApplicationMetadataConfigNode>();
        // The language code keeps the case it was written in, so lookups have to ignore case. A
        // null entry left in the list would make this Select throw.
        Assert.Equal(new[] { "DE", "fr" }, node.localizedUrls.Select(u => u.isoLanguageCode));
        // Two warnings are expected, one for "german" and one for the null entry.
        Assert.Equal(2, _scope.Messages.Count(m => m.StartsWith("ApplicationMetadataConfigNode localized links entry", StringComparison.Ordinal)));
    }

    [Fact]
    public void NoLocalizedEntries_GiveTheDefaultsWithoutLookingAtTheLocale()
    {
        _scope = new FrameworkScope("""{ "core_applicationMetadata": { "privacyPolicyUrl": "p", "termsOfServiceUrl": "t" } }""");
        // The culture delegate throws when called, so the links "p" and "t" have to come from the
        // top-level fields without asking for a culture.
        var service = new ApplicationMetadataService(() => "", () => throw new InvalidOperationException("the locale was read"));
        service.Initialize();

        Assert.Equal("p", service.GetPrivacyPolicyUrl());
        Assert.Equal("t", service.GetTermsOfServiceUrl());
    }

    [Fact]
    public void TheStoredForm_LeavesOutTheAuthoringFields_AndAnOldEndpointIsUpgraded()
    {
        // Both authoring fields get real values, so their absence from the JSON cannot be put down
        // to default values being skipped.
        var node = new ApplicationMetadataConfigNode { companyIndex = 3, appStoreId = "store" };
        var json = JsonSerialization.Serialize(node);
        Assert.DoesNotContain("companyIndex", json, StringComparison.Ordinal);
        Assert.DoesNotContain("appStoreId", json, StringComparison.Ordinal);
        Assert.DoesNotContain("advertisingAttributionReportEndpoint", json, StringComparison.Ordinal);
        Assert.Contains("localizedUrls", json, StringComparison.Ordinal);

        // The return value says whether anything changed: a fresh node needs no upgrade, and the
        // node holding the former endpoint is changed in place to the current one.
        Assert.False(node.UpgradeVersion());
        node.advertisingAttributionReportEndpoint = ApplicationMetadataConfigNode.FormerAdvertisingAttributionReportEndpoint;
        Assert.True(node.UpgradeVersion());
        Assert.Equal(ApplicationMetadataConfigNode.CurrentAdvertisingAttributionReportEndpoint, node.advertisingAttributionReportEndpoint);
    }

    /// <summary>
    /// The columns are Java language, Java country, the result of Initialize, culture name,
    /// two-letter language and two-letter region. "iv" and "IV" are the codes of the invariant
    /// culture and region.
    /// </summary>
    public static TheoryData<string?, string?, bool, string, string, string> Locales => new()
    {
        { "de", "AT", true, "de-AT", "de", "AT" },
        { "en", "US", true, "en-US", "en", "US" },
        // An unknown country: the region falls back, the culture is the language alone.
        { "de", "ZZ", true, "de", "de", "IV" },
        { "pt", "", true, "pt", "pt", "IV" },
        // An unknown language fails: the region is set by then, the culture stays invariant.
        { "xx", "DE", false, "", "iv", "DE" },
        // No default locale: the platform's current culture and region (invariant in this build).
        { null, null, true, "", "iv", "IV" },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void SystemLocale_IsReadFromJavaUtilLocale(string? language, string? country, bool ok, string culture, string twoLetter, string region)
    {
        _scope = new FrameworkScope();
        var registry = new JavaRegistry();
        // Registered under the class name the provider looks up, so its Java calls land on
        // FixedLocale.
        registry.Register<FixedLocale>(SystemLocaleProvider.LocaleJavaClass);
        using var device = new DesktopDevice(registry: registry);
        // The device has to be entered before Initialize, which reads the locale from the current
        // device.
        using var entered = DesktopDevice.Enter(device);
        // The only row with a null country also has a null language and takes the other branch, so
        // the country is not null where it is used.
        FixedLocale.Default = language is null ? null : (language, country!);

        Assert.Equal(ok, SystemLocaleProvider.Initialize());

        Assert.Equal(culture, SystemLocaleProvider.CultureInfo.Name);
        Assert.Equal(twoLetter, SystemLocaleProvider.CultureInfo.TwoLetterISOLanguageName);
        Assert.Equal(region, SystemLocaleProvider.RegionInfo.TwoLetterISORegionName);
        // The handles opened on the Java side must be released again, also in the row where
        // Initialize fails and in the one where getDefault gives null.
        Assert.Equal(0, device.OpenHandles);
    }

    /// <summary>
    /// The columns are LANG, culture and region. "de_AT.UTF-8" loses its charset suffix and becomes
    /// "de-AT" with region "AT", while "C.UTF-8" and an unset LANG end at the invariant culture and
    /// still count as success.
    /// </summary>
    public static TheoryData<string?, string, string> DesktopLocales => new()
    {
        { "de_AT.UTF-8", "de-AT", "AT" },
        { "fr", "fr", "IV" },
        { "C.UTF-8", "", "IV" },
        { null, "", "IV" },
    };

    [Theory]
    [MemberData(nameof(DesktopLocales))]
    public void SystemLocale_FromTheDesktopDevicesOwnLocale(string? lang, string culture, string region)
    {
        _scope = new FrameworkScope();
        using var device = new DesktopDevice();
        // The lookup answers only for LANG, so the environment of the machine running the tests
        // cannot change the outcome. It is supplied before the device is entered and read.
        device.Shared(() => new Driftwell.Device.Locale.DesktopLocale(name => name == "LANG" ? lang : null));
        using var entered = DesktopDevice.Enter(device);

        Assert.True(SystemLocaleProvider.Initialize());

        Assert.Equal(culture, SystemLocaleProvider.CultureInfo.Name);
        Assert.Equal(region, SystemLocaleProvider.RegionInfo.TwoLetterISORegionName);
    }

    [Fact]
    public void LocaleCodes_HoldTheIsoLanguagesAndRegions()
    {
        // Pins the sizes of the language and region tables, so adding or removing a code means
        // changing these numbers too.
        Assert.Equal((183, 249), LocaleCodes.Counts);
        Assert.True(LocaleCodes.IsLanguage("DE"));
        // Three-letter language codes are refused, and so is "EU" below, although it has two
        // letters: membership of the table decides, not the shape of the code.
        Assert.False(LocaleCodes.IsLanguage("deu"));
        Assert.True(LocaleCodes.IsRegion("at"));
        Assert.False(LocaleCodes.IsRegion("EU"));
    }
}
