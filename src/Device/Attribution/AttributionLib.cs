using System.Text.Json.Nodes;
using Driftwell.Device.Advertisements;
using Driftwell.Device.Java;
using Driftwell.Device.Journal;
using Driftwell.Device.Profile;

namespace Driftwell.Device.Attribution;

/// <summary>
/// "com.attribution.sdk.AttributionLib": the desktop attribution SDK. What it is told goes to the
/// attribution journal ("attribution.jsonl" in the device's folder, one JSON line each: in-app events,
/// ad revenue, validated orders, and the calls that set it up). Its answers (conversion data from the
/// device profile, validation results, store links) reach the receiver object named in the call as
/// messages, after the profile's "attributionDelaySeconds" of real time. A validated order is written
/// once per order id, across runs and rotations (the ids are also kept in "attribution-orders.json"):
/// an order already reported is answered as validated again without a second line.
/// </summary>
[JavaClass(JavaName)]
public sealed partial class AttributionLib : IDisposable
{
    public const string JavaName = "com.attribution.sdk.AttributionLib";
    public const string JournalFileName = "attribution.jsonl";
    public const string OrdersFileName = ReportedOrders.FileName;

    private readonly DesktopDevice _device;
    private readonly DeviceJournal _journal;
    private readonly ReportedOrders _reportedOrders;
    private readonly TimeProvider _clock;
    private AttributionAnswers? _answers;
    private string _devKey = "";
    private string _receiver = "";
    private bool _started;

    internal AttributionLib(DesktopDevice device, TimeProvider? clock = null)
    {
        _device = device;
        _clock = clock ?? TimeProvider.System;
        var folder = AdvertisingSettings.For(device).Folder;
        var path = folder is null ? null : System.IO.Path.Combine(folder, JournalFileName);
        _journal = new DeviceJournal(path, "attribution", device.Log);
        _reportedOrders = new ReportedOrders(folder is null ? null : System.IO.Path.Combine(folder, OrdersFileName), path, device.Log);
    }

    /// <summary>The journal this SDK writes to.</summary>
    public DeviceJournal Journal => _journal;

    [JavaMethod("getInstance")]
    public static AttributionLib GetInstance(DesktopDevice device) => For(device);

    public static AttributionLib For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new AttributionLib(device));
    }

    [JavaMethod("init")]
    public void Init(string? devKey, string? receiverObjectName)
    {
        _devKey = devKey ?? "";
        _receiver = receiverObjectName ?? "";
        Write(new JsonObject { ["kind"] = "init", ["receiver"] = _receiver, ["hasDevKey"] = _devKey.Length > 0 });
    }

    [JavaMethod("setCustomerUserId")]
    public void SetCustomerUserId(string? id) => Write(new JsonObject { ["kind"] = "customerUserId", ["id"] = id ?? "" });

    /// <summary>Starts the SDK; the conversion data of the profile's install follows after the delay.</summary>
    [JavaMethod("start")]
    public void Start()
    {
        if (_started) return;
        if (_devKey.Length == 0)
        {
            _device.Log.Warning($"{JavaName}: start without a developer key; the SDK reports the conversion data as failed.");
            Answer(Completed, _ => new Answer(_receiver, "onConversionDataFail", "no developer key"));
            return;
        }
        _started = true;
        Write(new JsonObject { ["kind"] = "start" });
        var conversion = ConversionData(DeviceProfile.For(_device));
        Answer(Completed, _ => new Answer(_receiver, "onConversionDataSuccess", conversion));
    }

    [JavaMethod("startAdRevenue")]
    public void StartAdRevenue() => Write(new JsonObject { ["kind"] = "adRevenueStart" });

    [JavaMethod("setAdditionalData")]
    public void SetAdditionalData(string? json) => Write(new JsonObject { ["kind"] = "additionalData" }, "data", json);

    [JavaMethod("logEvent")]
    public void LogEvent(string? name, string? json) =>
        Write(new JsonObject { ["kind"] = "inAppEvent", ["name"] = name ?? "" }, "values", json);

    [JavaMethod("logAdRevenue")]
    public void LogAdRevenue(string? monetizationNetwork, string? mediationNetwork, double revenue, string? currency, string? json) =>
        Write(new JsonObject
        {
            ["kind"] = "adRevenue",
            ["monetizationNetwork"] = monetizationNetwork ?? "",
            ["mediationNetwork"] = mediationNetwork ?? "",
            ["revenue"] = double.IsFinite(revenue) ? revenue : 0,
            ["currency"] = currency ?? "",
        }, "parameters", json);

    [JavaMethod("attributeAndOpenStore")]
    public void AttributeAndOpenStore(string? appId, string? campaign, string? json, string? receiverObjectName)
    {
        var written = Write(new JsonObject { ["kind"] = "openStore", ["appId"] = appId ?? "", ["campaign"] = campaign ?? "" }, "parameters", json);
        var link = "https://store.example/apps/" + Uri.EscapeDataString(appId ?? "") + "?campaign=" + Uri.EscapeDataString(campaign ?? "");
        Answer(written, _ => new Answer(receiverObjectName ?? _receiver, "onOpenStoreLinkGenerated", link));
    }

    /// <summary>A push token for uninstall tracking; the journal says one was set, never the token itself.</summary>
    [JavaMethod("updateServerUninstallToken")]
    public void UpdateServerUninstallToken(string? token) =>
        Write(new JsonObject { ["kind"] = "uninstallToken", ["set"] = !string.IsNullOrEmpty(token) });

    /// <summary>The SDK's id of this installation: made once from the device's seed and kept in its folder.</summary>
    [JavaMethod("getInstallId")]
    public string GetInstallId() => InstallId.For(_device);

    public void Dispose() => _journal.Dispose();

    /// <summary>Journals <paramref name="line"/> with its time, and the caller's JSON text <paramref name="json"/> as <paramref name="member"/>.</summary>
    private Task<bool> Write(JsonObject line, string? member = null, string? json = null)
    {
        line["time"] = _clock.GetUtcNow().ToString("o", System.Globalization.CultureInfo.InvariantCulture);
        var record = new JsonLineRecord(line, member, json);
        _journal.Append(record);
        return record.Written;
    }

    private static readonly Task<bool> Completed = Task.FromResult(true);

    private void Answer(Task<bool> written, Func<bool, Answer> answer)
    {
        var delay = (float)DeviceProfile.For(_device).AttributionDelaySeconds;
        if (_device.Engine is { } engine)
        {
            _answers ??= AttributionAnswers.Create(_device, engine);
            _answers.Schedule(delay, written, answer);
            return;
        }
        // A device without an engine has no clock to wait on: the answer goes once the line is written.
        _ = written.ContinueWith(t => Send(answer(t.Result)), TaskScheduler.Default);
    }

    private void Send(Answer answer) => _device.Messages.SendMessage(answer.Receiver, answer.Method, answer.Argument);
}
