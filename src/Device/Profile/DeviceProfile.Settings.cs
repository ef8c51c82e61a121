using System.Globalization;

namespace Driftwell.Device.Profile;

/// <summary>One setting changed by its key and a text value: how the file and <c>--device KEY=VALUE</c> both set them.</summary>
public sealed partial record DeviceProfile
{
    /// <summary>This profile with <paramref name="key"/> set from <paramref name="value"/>; the message says what is wrong otherwise.</summary>
    public DeviceProfile With(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        return TryWith(key, value, out var changed, out var problem) ? changed : throw new ArgumentException(problem);
    }

    private bool TryWith(string key, string value, out DeviceProfile changed, out string? problem)
    {
        changed = this;
        problem = null;
        switch (KindOf(key))
        {
            case SettingKind.Switch:
                bool? on = value switch { "true" => true, "false" => false, _ => null };
                if (on is null)
                {
                    problem = $"\"{key}\" is true or false, not '{value}'";
                    return false;
                }
                changed = key switch
                {
                    LimitAdTrackingKey => this with { LimitAdTracking = on.Value },
                    AdvertisingIdentifierSupportedKey => this with { AdvertisingIdentifierSupported = on.Value },
                    _ => this with { DeferPurchases = on.Value },
                };
                return true;
            case SettingKind.Number:
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number)
                    || number < 0 || (key == DpiKey && number == 0))
                {
                    problem = key == DpiKey ? $"\"{key}\" is a number above 0, not '{value}'" : $"\"{key}\" is a number of 0 or more, not '{value}'";
                    return false;
                }
                changed = key switch
                {
                    DpiKey => this with { Dpi = number },
                    AdvertisingAnswerDelayKey => this with { AdvertisingAnswerDelaySeconds = number },
                    _ => this with { AttributionDelaySeconds = number },
                };
                return true;
            case SettingKind.Text or SettingKind.List:
                return TryWithText(key, value, out changed, out problem);
            case SettingKind.Ad:
                if (!Ads.TryWith(key, value, out var ads, out problem)) return false;
                changed = this with { Ads = ads };
                return true;
            default:
                problem = $"there is no device setting \"{key}\"; the settings are {string.Join(", ", Keys)}";
                return false;
        }
    }

    private bool TryWithText(string key, string value, out DeviceProfile changed, out string? problem)
    {
        changed = this;
        problem = null;
        switch (key)
        {
            case LocaleKey:
                if (value.Length > 0 && Driftwell.Device.Locale.DesktopLocale.Parse(value) is null)
                {
                    problem = $"\"{LocaleKey}\" is a locale such as de_DE or empty for the desktop's, not '{value}'";
                    return false;
                }
                changed = this with { Locale = value };
                return true;
            case ConversionKey:
                if (value is not (OrganicInstall or NonOrganicInstall))
                {
                    problem = $"\"{ConversionKey}\" is {OrganicInstall} or {NonOrganicInstall}, not '{value}'";
                    return false;
                }
                changed = this with { Conversion = value };
                return true;
            case MediaSourceKey:
                changed = this with { MediaSource = value };
                return true;
            case CampaignKey:
                changed = this with { Campaign = value };
                return true;
            case DebugPurchaseKey:
                changed = this with { DebugPurchase = value };
                return true;
            case InstalledAppsKey:
                var packages = value.Length == 0 ? [] : value.Split(',', StringSplitOptions.TrimEntries);
                if (packages.Any(p => p.Length == 0 || p.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '_'))))
                {
                    problem = $"\"{InstalledAppsKey}\" is a comma-separated list of package names such as com.example.game, not '{value}'";
                    return false;
                }
                changed = this with { InstalledApps = packages };
                return true;
            default:
                changed = this with { StorePrivateKey = value };
                return true;
        }
    }

    private enum SettingKind
    {
        None,
        Text,
        Switch,
        Number,

        /// <summary>A list of texts: comma-separated on the command line, an array in the file.</summary>
        List,

        /// <summary>A setting of the ad profile, which reads its own texts.</summary>
        Ad,
    }

    private static SettingKind KindOf(string key) => key switch
    {
        LocaleKey or ConversionKey or MediaSourceKey or CampaignKey or DebugPurchaseKey or StorePrivateKeyKey => SettingKind.Text,
        LimitAdTrackingKey or AdvertisingIdentifierSupportedKey or DeferPurchasesKey => SettingKind.Switch,
        DpiKey or AttributionDelayKey or AdvertisingAnswerDelayKey => SettingKind.Number,
        InstalledAppsKey => SettingKind.List,
        _ when Mediation.AdProfile.Keys.Contains(key) => SettingKind.Ad,
        _ => SettingKind.None,
    };
}
