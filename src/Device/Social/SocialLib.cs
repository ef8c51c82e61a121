/*
 * Stands in for the social SDK by writing each call as a JSON line to the device's journal and
 * answering only the initialisation callback. Callers reach the instance through For or
 * GetInstance, which go through the device's shared objects. Init, the two settings and the
 * purchase log build a JsonObject and pass it to Write, which stamps the time and appends it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Driftwell.Device.Advertisements;
using Driftwell.Device.Java;
using Driftwell.Device.Journal;

namespace Driftwell.Device.Social;

/// <summary>
/// "com.social.sdk.SocialLib": the desktop social SDK. Initialising answers its callback
/// ("com.social.sdk.InitCallback".onInitComplete) on the device's Java thread; the data-processing
/// options, advertiser tracking and purchase logs go to the social journal ("social.jsonl" in the
/// device's folder, one JSON line each).
/// </summary>
[JavaClass(JavaName)]
public sealed class SocialLib : IDisposable
{
    public const string JavaName = "com.social.sdk.SocialLib";
    public const string CallbackInterface = "com.social.sdk.InitCallback";
    public const string JournalFileName = "social.jsonl";

    private readonly DesktopDevice _device;
    private readonly DeviceJournal _journal;
    /// <summary>
    /// Volatile because the work posted to the Java thread sets it while IsInitialized may be asked
    /// from another thread.
    /// </summary>
    private volatile bool _initialized;

    private SocialLib(DesktopDevice device)
    {
        _device = device;
        // A null folder means no journal path is built, and the journal is then created with a
        // null path.
        var folder = AdvertisingSettings.For(device).Folder;
        _journal = new DeviceJournal(folder is null ? null : Path.Combine(folder, JournalFileName), "social", device.Log);
    }

    public DeviceJournal Journal => _journal;

    [JavaMethod("getInstance")]
    public static SocialLib GetInstance(DesktopDevice device) => For(device);

    public static SocialLib For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new SocialLib(device));
    }

    [JavaMethod("isInitialized")]
    public bool IsInitialized() => _initialized;

    [JavaMethod("init")]
    public void Init(string? appId, string? locale, [JavaInterface(CallbackInterface)] JavaProxy? callback)
    {
        // A missing id only warns: the line is still journalled, with an empty appId, and the
        // callback still comes.
        if (string.IsNullOrEmpty(appId)) _device.Log.Warning($"{JavaName}: init without an application id.");
        Write(new JsonObject { ["kind"] = "init", ["appId"] = appId ?? "", ["locale"] = locale ?? "" });
        // The flag is set inside the posted work and before the callback, so IsInitialized can
        // still be false just after Init returns but is true for code run by onInitComplete. It is
        // set without a callback too.
        _device.JavaThread.Post(() =>
        {
            _initialized = true;
            if (callback is not null) _device.InvokeProxy(callback, "onInitComplete");
        });
    }

    [JavaMethod("setDataProcessingOptions")]
    public void SetDataProcessingOptions(string[]? options)
    {
        // Null options give an empty array, so the call still leaves a line.
        var list = new JsonArray();
        foreach (var option in options ?? []) list.Add(option);
        Write(new JsonObject { ["kind"] = "dataProcessingOptions", ["options"] = list });
    }

    [JavaMethod("setAdvertiserTrackingEnabled")]
    public void SetAdvertiserTrackingEnabled(bool enabled) => Write(new JsonObject { ["kind"] = "advertiserTracking", ["enabled"] = enabled });

    /// <summary>
    /// JSON has no NaN or infinity and the serializer rejects them, so such an amount is written as
    /// 0, while 4.99 stays 4.99. The caller's JSON text travels beside the line under the name
    /// "parameters".
    /// </summary>
    [JavaMethod("logPurchase")]
    public void LogPurchase(double amount, string? currency, string? json) =>
        Write(new JsonObject { ["kind"] = "purchase", ["amount"] = double.IsFinite(amount) ? amount : 0, ["currency"] = currency ?? "" }, "parameters", json);

    public void Dispose() => _journal.Dispose();

    /// <summary>
    /// Adds the time to the object it is given, so each call passes a fresh one. The time is UTC in
    /// round-trip format, independent of the machine's culture.
    /// </summary>
    private void Write(JsonObject line, string? member = null, string? json = null)
    {
        line["time"] = TimeProvider.System.GetUtcNow().ToString("o", CultureInfo.InvariantCulture);
        _journal.Append(new JsonLineRecord(line, member, json));
    }
}
