using Driftwell.Device.Java;

namespace Driftwell.Device.AudienceNetwork;

/// <summary>
/// "com.facebook.ads.AdSettings": the audience network's settings class, of which the system calls
/// only the data-processing options (an array of option names, a country code and a state code). The
/// device keeps what was set last (<see cref="DataProcessingOptions"/>).
/// </summary>
[JavaClass(JavaName)]
public static class AudienceNetworkAdSettings
{
    public const string JavaName = "com.facebook.ads.AdSettings";

    [JavaMethod("setDataProcessingOptions")]
    public static void SetDataProcessingOptions(DesktopDevice device, string?[]? options, int country, int state)
    {
        if (options is null) throw new JavaException("java.lang.NullPointerException", "dataProcessingOptions is null");
        var set = new DataProcessingOptions([.. options.Select(o => o ?? "")], country, state);
        device.Shared(() => new DataProcessingOptionsBox()).Current = set;
        device.Log.Info($"Audience network: data processing options [{string.Join(", ", set.Options)}], country {country}, state {state}.");
    }

    /// <summary>The options set last on <paramref name="device"/>, or null when none were.</summary>
    public static DataProcessingOptions? DataProcessingOptions(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.SharedOrNull<DataProcessingOptionsBox>()?.Current;
    }

    private sealed class DataProcessingOptionsBox
    {
        public volatile DataProcessingOptions? Current;
    }
}
