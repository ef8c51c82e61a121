using System.Text.Json;
using Driftwell.Device.Advertisements;
using Driftwell.Device.Locale;
using Driftwell.Device.Mediation;
using Driftwell.Engine;

namespace Driftwell.Device.Profile;

/// <summary>
/// What a phone's settings would say, for the desktop device: one JSON document in the device's folder
/// (<see cref="FileName"/>), made with the defaults on the first run, and changed for one run by
/// <c>--device KEY=VALUE</c>. A document that cannot be read is logged once and the defaults serve; the
/// file is left as it was, for the person who wrote it.
/// </summary>
public sealed partial record DeviceProfile
{
    public const string FileName = "profile.json";

    public const string LocaleKey = "locale";
    public const string LimitAdTrackingKey = "limitAdTracking";
    public const string AdvertisingIdentifierSupportedKey = "advertisingIdentifierSupported";
    public const string DpiKey = "dpi";
    public const string ConversionKey = "conversion";
    public const string MediaSourceKey = "mediaSource";
    public const string CampaignKey = "campaign";
    public const string AttributionDelayKey = "attributionDelaySeconds";
    public const string DebugPurchaseKey = "debug.purchase.tamsu";
    public const string DeferPurchasesKey = "deferPurchases";
    public const string StorePrivateKeyKey = "storePrivateKey";
    public const string InstalledAppsKey = "installedApps";
    public const string AdvertisingAnswerDelayKey = "advertisingAnswerDelaySeconds";

    public const string OrganicInstall = "organic";
    public const string NonOrganicInstall = "non-organic";

    /// <summary>The keys a profile holds, in the order the file lists them.</summary>
    public static IReadOnlyList<string> Keys { get; } =
    [
        LocaleKey, LimitAdTrackingKey, AdvertisingIdentifierSupportedKey, AdvertisingAnswerDelayKey, DpiKey, ConversionKey, MediaSourceKey, CampaignKey,
        AttributionDelayKey, DebugPurchaseKey, DeferPurchasesKey, StorePrivateKeyKey, InstalledAppsKey, .. AdProfile.Keys,
    ];

    public static DeviceProfile Default { get; } = new();

    /// <summary>The device's locale, such as "de_DE"; empty follows the desktop's locale variables.</summary>
    public string Locale { get; init; } = "";

    /// <summary>The limit-ad-tracking switch of the phone's settings.</summary>
    public bool LimitAdTracking { get; init; }

    /// <summary>False for a phone without an advertising identifier: answers carry an empty one and an error text.</summary>
    public bool AdvertisingIdentifierSupported { get; init; } = true;

    /// <summary>Real seconds the advertisements library takes to answer (0 answers at once; a replay still gets it at fixed frames).</summary>
    public double AdvertisingAnswerDelaySeconds { get; init; }

    /// <summary>The screen's dots per inch; with the window's size it gives the screen's diagonal.</summary>
    public double Dpi { get; init; } = 160;

    /// <summary>How the install came: organic, or non-organic from <see cref="MediaSource"/>'s <see cref="Campaign"/>.</summary>
    public string Conversion { get; init; } = OrganicInstall;

    public string MediaSource { get; init; } = "";

    public string Campaign { get; init; } = "";

    /// <summary>Real seconds the attribution SDK takes to answer (conversion data, validations).</summary>
    public double AttributionDelaySeconds { get; init; } = 1;

    /// <summary>The Android system property "debug.purchase.tamsu"; "enabled" stops purchase reporting.</summary>
    public string DebugPurchase { get; init; } = "";

    /// <summary>Purchases wait for the store's approval (deferred) instead of completing.</summary>
    public bool DeferPurchases { get; init; }

    /// <summary>
    /// The private half of the store's signing key (PKCS#8, Base64). The default pairs with the public key
    /// the game ships; a key of the user's own makes every receipt fail validation, as a forged one would.
    /// Never logged.
    /// </summary>
    public string StorePrivateKey { get; init; } = StoreKeys.DefaultPrivateKey;

    /// <summary>How the ad networks behind the device's mediation SDK behave.</summary>
    public AdProfile Ads { get; init; } = AdProfile.Default;

    /// <summary>The profile a device was given (<see cref="ApplyTo"/>), else the defaults.</summary>
    public static DeviceProfile For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.SharedOrNull<DeviceProfile>() ?? Default;
    }

    /// <summary>The package names of the apps installed on the device, comma-separated in the file and on the command line.</summary>
    public IReadOnlyList<string> InstalledApps { get; init; } = [];

    /// <summary>
    /// The profile in <paramref name="folder"/>, made there with the defaults when there is none. A file
    /// that is not a JSON object of these keys with the right types gives the defaults and one warning.
    /// </summary>
    public static DeviceProfile LoadOrCreate(string folder, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path))
            {
                Directory.CreateDirectory(folder);
                File.WriteAllText(path, Default.ToJson());
                return Default;
            }
            return Read(File.ReadAllText(path), out var problem) ?? Refused(log, path, problem!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The device profile {path} cannot be read or made ({e.Message}); the device runs with the default settings.");
            return Default;
        }
    }

    private static DeviceProfile Refused(EngineLog log, string path, string problem)
    {
        log.Warning($"The device profile {path} is not usable ({problem}); the device runs with the default settings and the file is left as it is.");
        return Default;
    }

    /// <summary>The profile a document gives, or null with what is wrong with it.</summary>
    public static DeviceProfile? Read(string json, out string? problem)
    {
        problem = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            var profile = Default;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Keys of later settings, or of a later build, are left for them.
                if (!Keys.Contains(property.Name)) continue;
                var value = property.Value;
                // The file's types are JSON's: texts, switches true or false, numbers.
                var text = (KindOf(property.Name), value.ValueKind) switch
                {
                    (SettingKind.Text, JsonValueKind.String) => value.GetString(),
                    (SettingKind.Switch, JsonValueKind.True) => "true",
                    (SettingKind.Switch, JsonValueKind.False) => "false",
                    (SettingKind.Number, JsonValueKind.Number) => value.GetRawText(),
                    (SettingKind.Ad, JsonValueKind.String) => value.GetString(),
                    (SettingKind.Ad, JsonValueKind.Number) => value.GetRawText(),
                    (SettingKind.List, JsonValueKind.Array) => string.Join(",", value.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString() : "\u0000")),
                    _ => null,
                };
                if (text is null || !profile.TryWith(property.Name, text, out var changed, out problem))
                {
                    problem ??= $"\"{property.Name}\" is {value.GetRawText()}";
                    return null;
                }
                profile = changed;
            }
            return profile;
        }
    }

    /// <summary>The document of this profile, as the file holds it (the store's signing key is left out).</summary>
    public string ToJson()
    {
        var document = new Dictionary<string, object>
        {
            [LocaleKey] = Locale,
            [LimitAdTrackingKey] = LimitAdTracking,
            [AdvertisingIdentifierSupportedKey] = AdvertisingIdentifierSupported,
            [AdvertisingAnswerDelayKey] = AdvertisingAnswerDelaySeconds,
            [DpiKey] = Dpi,
            [ConversionKey] = Conversion,
            [MediaSourceKey] = MediaSource,
            [CampaignKey] = Campaign,
            [AttributionDelayKey] = AttributionDelaySeconds,
            [DebugPurchaseKey] = DebugPurchase,
            [DeferPurchasesKey] = DeferPurchases,
            [InstalledAppsKey] = InstalledApps,
            // The signing key is not written: a secret stays out of files it was not put in by hand.
        };
        foreach (var key in AdProfile.Keys) document[key] = Ads.ValueOf(key);
        return JsonSerializer.Serialize(document, new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Gives <paramref name="device"/> these settings: its locale, its advertising settings (the
    /// identifier kept in <paramref name="folder"/>, a new one drawn from <paramref name="seed"/>) and the
    /// ad profile of its mediation SDK (whose draws come from <paramref name="seed"/>). Before anything on
    /// the device reads them.
    /// </summary>
    public void ApplyTo(DesktopDevice device, string? folder, int seed)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (!ReferenceEquals(device.Shared(() => this), this))
            device.Log.Warning("The device was given a profile before; the first one stays.");
        var locale = device.Shared(() => new DesktopLocale { Override = Locale.Length == 0 ? null : Locale });
        var advertising = device.Shared(() => new AdvertisingSettings
        {
            Folder = folder,
            Seed = seed,
            IdentifierSupported = AdvertisingIdentifierSupported,
            LimitAdTracking = LimitAdTracking,
            AnswerDelaySeconds = (float)AdvertisingAnswerDelaySeconds,
        });
        var ads = device.Shared(() => new AdProfileSetting(Ads, seed));
        device.Shared(() => new Activity.InstalledApps { Packages = new HashSet<string>(InstalledApps, StringComparer.Ordinal) });
        if ((locale.Override ?? "") != Locale || ads.Profile != Ads || advertising.IdentifierSupported != AdvertisingIdentifierSupported
            || advertising.AnswerDelaySeconds != (float)AdvertisingAnswerDelaySeconds)
            device.Log.Warning("The device's settings were read before its profile was given; the profile does not apply to them.");
    }
}
