/*
 * Runs the Android analytics bridge against a simulated device and its analytics library. Started
 * sets the consent, builds the service over the shared preferences and initializes it. Two records
 * are then read: the device's call log shows what the bridge called, the library's journal which
 * events it kept, and these are different questions once consent is withdrawn. What the library
 * sends back waits in the device's main thread queue until a test pumps it.
 */
using System.Text.Json;
using Driftwell.Device.Java;
using Velmora.Consent;
using Velmora.Firebase;
using Velmora.Firebase.Android;
using Velmora.Host;
using Velmora.Tests.Host;
using DeviceAnalytics = Driftwell.Device.Analytics.Analytics;

namespace Velmora.Tests.Bridges;

[Collection(FrameworkCollection.Name)]
public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly FrameworkScope _scope = new();
    private readonly BridgeDevice _device = new();
    private readonly SettableConsentService _consent = new();
    /// <summary>
    /// Kept for the whole test and handed to each service Started makes, so a second service sees
    /// what the first one stored, like a second run of the app.
    /// </summary>
    private readonly MemoryPrefs _prefs = new();
    private AndroidFirebaseService? _service;

    public void Dispose()
    {
        _device.Dispose();
        _scope.Dispose();
    }

    private AndroidFirebaseService Started(ConsentStatus analytics = ConsentStatus.Granted)
    {
        _consent.SetConsentStatus(ConsentType.Analytics, analytics);
        // The service and its proxy refer to each other. The proxy gets a function that reads the
        // field, so it finds the service only once the field is assigned, and Initialize has to
        // come after that.
        _service = new AndroidFirebaseService(() => _consent, () => _prefs,
            () => new AndroidFirebaseNativeProxy(() => _service, _device.ToMainThread));
        _service.Initialize();
        return _service;
    }

    private IReadOnlyList<JavaCall> Calls(string member) => _device.Device.CallLog.CallsTo(member);

    private List<JsonElement> Journal()
    {
        var library = DeviceAnalytics.For(_device.Device);
        // The journal is written out before its file is read; otherwise the last events could be
        // missing. No file counts as no events, and Clone keeps each element usable apart from its
        // parsed document.
        Assert.True(library.Journal.Flush(TimeSpan.FromSeconds(5)));
        return File.Exists(library.Journal.Path) ? File.ReadAllLines(library.Journal.Path!).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];
    }

    /// <summary>
    /// A null in the second place means that no put call is made for the value. Types are matched
    /// exactly: the short 5 is left out and not widened to an int, and a decimal is not turned into
    /// a double.
    /// </summary>
    public static TheoryData<object?, string?> ValuesAndTheirPuts => new()
    {
        { true, "putBoolean" },
        { 5, "putInt" },
        { 5L, "putLong" },
        { 1.5f, "putFloat" },
        { 1.5, "putDouble" },
        { "x", "putString" },
        { new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc), null },
        { 1.5m, null },
        { (short)5, null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(ValuesAndTheirPuts))]
    public void AParameter_IsPutByTheTypeOfItsValue_AndOneOfNoOtherTypeIsLeftOut_TheEventGoingOutAllTheSame(object? value, string? put)
    {
        var service = Started();
        // Counted after the service has started, so handles it keeps for itself are in both
        // numbers and only the event's own can make a difference.
        var handlesBefore = _device.Device.OpenHandles;

        service.LogEvent("catch", new Dictionary<string, object> { ["k"] = value! });

        var puts = _device.Device.CallLog.For(AndroidFirebaseService.BundleJavaClass).Where(c => c.Member.StartsWith("put", StringComparison.Ordinal)).ToList();
        Assert.Equal(put is null ? [] : [put], puts.Select(c => c.Member));
        if (put is not null) Assert.Equal(["k", value], puts[0].Arguments);
        var sent = Assert.Single(Calls("logEvent"));
        Assert.Equal("catch", sent.Arguments[0]);
        Assert.Equal(2, sent.Arguments.Count);
        // The bundle's handle is released once the event is sent.
        Assert.Equal(handlesBefore, _device.Device.OpenHandles);
        var line = Assert.Single(Journal());
        // The event is recorded even when its one parameter was left out, with 0 parameters in
        // place of 1.
        Assert.Equal(put is null ? 0 : 1, line.GetProperty("parameters").EnumerateObject().Count());
    }

    [Fact]
    public void AMapOfEveryType_IsPutInItsOrder_AndAnEmptyMapStillSendsTheEvent()
    {
        var service = Started();
        service.LogEvent("all", new Dictionary<string, object> { ["b"] = true, ["i"] = 5, ["l"] = 5L, ["f"] = 1.5f, ["d"] = 1.5, ["s"] = "x", ["t"] = DateTime.MinValue });
        service.LogEvent("none", new Dictionary<string, object>());

        var lines = Journal();
        // Seven entries go in and six come out: the date under "t" is dropped without disturbing
        // the order of the others.
        Assert.Equal(["b", "i", "l", "f", "d", "s"], lines[0].GetProperty("parameters").EnumerateObject().Select(p => p.Name));
        Assert.Equal(["boolean", "int", "long", "float", "double", "String"],
            lines[0].GetProperty("parameters").EnumerateObject().Select(p => p.Value.GetProperty("type").GetString()));
        Assert.Equal("none", lines[1].GetProperty("name").GetString());
        Assert.Empty(lines[1].GetProperty("parameters").EnumerateObject());
    }

    [Fact]
    public void LogEventOnce_SendsTheEventOnceAcrossTwiceInOneRunAndOnceInTheNext_TheKeyHoldingOne()
    {
        var first = Started();
        first.LogEventOnce("tutorial_done");
        first.LogEventOnce("tutorial_done");
        first.Deinitialize();

        // The next run: a new service over the same stored preferences.
        var next = Started();
        next.LogEventOnce("tutorial_done");
        next.LogEventOnce("other");

        // Three calls for "tutorial_done" over two services make one event. The log belongs to the
        // device, which both services share, so it covers both runs.
        Assert.Equal(["tutorial_done", "other"], Calls("logEvent").Select(c => c.Arguments[0]));
        Assert.Equal(1, _prefs.GetInt("event_tutorial_done_tracked"));
        Assert.Equal(1, _prefs.GetInt("event_other_tracked"));
    }

    [Fact]
    public void TheAppInstanceId_HasNoValueUntilTheLibraryAnswers_AndIsSetOnlyWhenTheMainThreadRunsTheHandOver()
    {
        var service = Started();
        Assert.Null(service.AppInstanceId);

        Assert.True(_device.Device.JavaThread.WaitIdle(TimeSpan.FromSeconds(5)));
        // The library has answered by now, but its answer is one queued action for the main
        // thread. The property stays null until Pump runs it, so a caller must expect null for
        // some time after the start.
        Assert.Null(service.AppInstanceId);
        Assert.Equal(1, _device.Queued);

        _device.Pump();
        Assert.Equal(DeviceAnalytics.For(_device.Device).AppInstanceId, service.AppInstanceId);
        Assert.Single(Calls("getAppInstanceId"));
        Assert.Single(Calls("setHostProxyListener"));
    }

    [Fact]
    public void UserIdAndProperties_ReachTheLibraryUnchanged_AndGoWithTheEventsAfterThem()
    {
        var service = Started();
        service.SetUserId(" player 1 ");
        service.SetUserPropertyString("ship", "barge");
        service.LogEvent("sail");

        var line = Assert.Single(Journal());
        // The spaces around the id are part of the check: the bridge does not trim it.
        Assert.Equal(" player 1 ", line.GetProperty("userId").GetString());
        Assert.Equal("barge", line.GetProperty("userProperties").GetProperty("ship").GetString());
        Assert.Equal(["ship", "barge"], Assert.Single(Calls("setUserProperty")).Arguments);
    }

    [Fact]
    public void TheJournal_HoldsExactlyTheEventsSentWhileCollectionWasAllowed_InOrder()
    {
        var service = Started(ConsentStatus.Unknown);
        service.LogEvent("before_decision");
        _consent.Change(ConsentType.Analytics, ConsentStatus.Granted);
        service.LogEvent("granted_1");
        service.LogEvent("granted_2");
        _consent.Change(ConsentType.Analytics, ConsentStatus.Denied);
        service.LogEvent("withdrawn");
        _consent.Change(ConsentType.Analytics, ConsentStatus.Granted);
        service.LogEvent("granted_again");

        // The event logged while consent was still unknown is kept; only the one logged under
        // Denied is missing. Events dropped that way are not sent later when consent is granted
        // again.
        Assert.Equal(["before_decision", "granted_1", "granted_2", "granted_again"], Journal().Select(l => l.GetProperty("name").GetString()));
    }

    [Fact]
    public void AfterShutDown_OperationsAreDroppedWithAWarning_NotThrown()
    {
        var service = Started();
        service.Deinitialize();
        service.LogEvent("late");
        _consent.Change(ConsentType.Analytics, ConsentStatus.Denied);

        Assert.Empty(Calls("logEvent"));
        // The one setConsent call dates from the start. The change to Denied after shutdown adds
        // none, since the service no longer listens, as the subscriber count of 0 below confirms.
        Assert.Single(Calls("setConsent"));
        Assert.Contains(_scope.Messages, m => m.Contains("not initialized; the call is dropped", StringComparison.Ordinal));
        Assert.Equal(0, _consent.Subscribers);
    }
}
