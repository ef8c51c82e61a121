using System.Text.Json;
using Driftwell.Device.Advertisements;
using Driftwell.Device.Locale;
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
    public const string InstalledAppsKey = "installedApps";

    /// <summary>The keys a profile holds, in the order the file lists them.</summary>
    public static IReadOnlyList<string> Keys { get; } = [LocaleKey, LimitAdTrackingKey, AdvertisingIdentifierSupportedKey, InstalledAppsKey];

    public static DeviceProfile Default { get; } = new();

    /// <summary>The device's locale, such as "de_DE"; empty follows the desktop's locale variables.</summary>
    public string Locale { get; init; } = "";

    /// <summary>The limit-ad-tracking switch of the phone's settings.</summary>
    public bool LimitAdTracking { get; init; }

    /// <summary>False for a phone without an advertising identifier: answers carry an empty one and an error text.</summary>
    public bool AdvertisingIdentifierSupported { get; init; } = true;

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
                // The file's types are JSON's: the locale a text, the switches true or false.
                var text = (property.Name, value.ValueKind) switch
                {
                    (LocaleKey, JsonValueKind.String) => value.GetString(),
                    (InstalledAppsKey, JsonValueKind.Array) => string.Join(",", value.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString() : "\u0000")),
                    (not LocaleKey and not InstalledAppsKey, JsonValueKind.True) => "true",
                    (not LocaleKey and not InstalledAppsKey, JsonValueKind.False) => "false",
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

    /// <summary>The document of this profile, as the file holds it.</summary>
    public string ToJson() =>
        JsonSerializer.Serialize(new Dictionary<string, object>
        {
            [LocaleKey] = Locale,
            [LimitAdTrackingKey] = LimitAdTracking,
            [AdvertisingIdentifierSupportedKey] = AdvertisingIdentifierSupported,
            [InstalledAppsKey] = InstalledApps,
        }, new JsonSerializerOptions { WriteIndented = true }) + "\n";

    /// <summary>
    /// Gives <paramref name="device"/> these settings: its locale and its advertising settings (the
    /// identifier kept in <paramref name="folder"/>, a new one drawn from <paramref name="seed"/>). Before
    /// anything on the device reads them.
    /// </summary>
    public void ApplyTo(DesktopDevice device, string? folder, int seed)
    {
        ArgumentNullException.ThrowIfNull(device);
        var locale = device.Shared(() => new DesktopLocale { Override = Locale.Length == 0 ? null : Locale });
        var advertising = device.Shared(() => new AdvertisingSettings
        {
            Folder = folder,
            Seed = seed,
            IdentifierSupported = AdvertisingIdentifierSupported,
            LimitAdTracking = LimitAdTracking,
        });
        device.Shared(() => new Activity.InstalledApps { Packages = new HashSet<string>(InstalledApps, StringComparer.Ordinal) });
        if ((locale.Override ?? "") != Locale || advertising.IdentifierSupported != AdvertisingIdentifierSupported)
            device.Log.Warning("The device's settings were read before its profile was given; the profile does not apply to them.");
    }
}
