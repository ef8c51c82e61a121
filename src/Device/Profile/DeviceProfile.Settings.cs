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
            case LimitAdTrackingKey or AdvertisingIdentifierSupportedKey:
                bool? on = value switch { "true" => true, "false" => false, _ => null };
                if (on is null)
                {
                    problem = $"\"{key}\" is true or false, not '{value}'";
                    return false;
                }
                changed = key == LimitAdTrackingKey ? this with { LimitAdTracking = on.Value } : this with { AdvertisingIdentifierSupported = on.Value };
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
                problem = $"there is no device setting \"{key}\"; the settings are {string.Join(", ", Keys)}";
                return false;
        }
    }
}
