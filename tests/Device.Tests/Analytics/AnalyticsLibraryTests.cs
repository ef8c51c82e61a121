/*
 * Checks the analytics library through its Java-side calls: the app instance id, the form of a
 * journalled event, and what consent does to events. Device builds a fixture whose settings point
 * at the test's folder and returns the Java class that the calls go through. Lines flushes the
 * library's journal and parses the file, one JSON object for each event. All devices of one test
 * share the folder, so a second device stands for a later run of the first.
 */
using System.Text.Json;
using Driftwell.Device.Analytics;
using Driftwell.Device.Java;
using Driftwell.Device.Journal;
using Driftwell.Device.Tests.Java;
using Driftwell.Engine;

namespace Driftwell.Device.Tests.Analytics;

internal sealed class AppInstanceIdListener() : JavaProxy(Driftwell.Device.Analytics.Analytics.ListenerInterface)
{
    public List<string> Ids { get; } = new();

    public void AppInstanceIdReceived(string id)
    {
        // The id is delivered on the Java thread, so the list is locked while it grows.
        lock (Ids) Ids.Add(id);
    }
}

public sealed class AnalyticsLibraryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "driftwell-device-analytics", Guid.NewGuid().ToString("N"));
    private readonly List<DeviceFixture> _fixtures = new();

    public void Dispose()
    {
        foreach (var fixture in _fixtures) fixture.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The seed and the limit on waiting events vary by test, but the folder does not, so whatever
    /// one device stored there is found by the next.
    /// </summary>
    private (DeviceFixture Fixture, JavaClass Type) Device(int seed = 7, int pendingLimit = AnalyticsSettings.DefaultPendingLimit)
    {
        var fixture = new DeviceFixture();
        _fixtures.Add(fixture);
        fixture.Device.Shared(() => new AnalyticsSettings { Folder = _folder, Seed = seed, PendingLimit = pendingLimit });
        return (fixture, new JavaClass(fixture.Device, Driftwell.Device.Analytics.Analytics.JavaName));
    }

    private static List<JsonElement> Lines(DeviceFixture fixture)
    {
        var library = Driftwell.Device.Analytics.Analytics.For(fixture.Device);
        // Events are written in the background; without the flush the file could lack the last
        // ones.
        Assert.True(library.Journal.Flush(TimeSpan.FromSeconds(5)));
        var path = library.Journal.Path!;
        // A missing file counts as no events, which is what the consent tests expect. Clone
        // detaches each element from the document it was parsed from.
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];
    }

    [Fact]
    public void TheAppInstanceId_IsDrawnFromTheSeedOnce_KeptInTheFolder_AndAnsweredOnTheJavaThread()
    {
        var (first, type) = Device(seed: 7);
        using var instance = type.CallStatic<JavaObject>("getInstance");
        var listener = new AppInstanceIdListener();
        instance.Call("setHostProxyListener", listener);
        instance.Call("getAppInstanceId");
        Assert.True(first.Device.JavaThread.WaitIdle(TimeSpan.FromSeconds(5)));

        var id = Assert.Single(listener.Ids);
        Assert.Equal(Driftwell.Device.Analytics.Analytics.CreateAppInstanceId(7), id);
        Assert.Matches("^[0-9a-f]{32}$", id);
        // A later run of the same device with another seed keeps its id.
        var (later, _) = Device(seed: 8);
        // The second device's own seed would give a different id, so a match means that the id
        // came from the folder.
        Assert.Equal(id, Driftwell.Device.Analytics.Analytics.For(later.Device).AppInstanceId);
    }

    [Fact]
    public void AnEvent_IsOneLineWithItsParametersTypedAndTheUserIdAndPropertiesItWasSentUnder()
    {
        var (fixture, type) = Device();
        // Consent is given first, so events go to the journal and do not wait for a decision.
        type.CallStatic("setConsent", true);
        type.CallStatic("setUserId", "u1");
        type.CallStatic("setUserProperty", "tier", "gold");
        using (var bundle = new JavaObject(fixture.Device, "android.os.Bundle"))
        {
            bundle.Call("putLong", "coins", 5L);
            // JSON has no number for NaN, so the journal is expected to carry it as the string
            // "NaN".
            bundle.Call("putDouble", "ratio", double.NaN);
            type.CallStatic("logEvent", "sale", bundle);
        }
        // Null removes the property. The sale was logged while tier was gold and must still say
        // so, while quit must show an empty set of properties: each event carries the state at the
        // time it was logged.
        type.CallStatic("setUserProperty", "tier", null);
        type.CallStatic("logEvent", "quit");

        var lines = Lines(fixture);
        Assert.Equal(["sale", "quit"], lines.Select(l => l.GetProperty("name").GetString()));
        var parameters = lines[0].GetProperty("parameters");
        Assert.Equal("long", parameters.GetProperty("coins").GetProperty("type").GetString());
        Assert.Equal(5, parameters.GetProperty("coins").GetProperty("value").GetInt64());
        Assert.Equal("NaN", parameters.GetProperty("ratio").GetProperty("value").GetString());
        Assert.Equal("u1", lines[0].GetProperty("userId").GetString());
        Assert.Equal("gold", lines[0].GetProperty("userProperties").GetProperty("tier").GetString());
        Assert.Empty(lines[1].GetProperty("userProperties").EnumerateObject());
        Assert.EndsWith("Z", lines[0].GetProperty("utc").GetString());
    }

    [Fact]
    public void EventsBeforeADecision_WaitWithinTheirBound_AndADenialDropsThem()
    {
        // With a limit of 2, the third event pushes out the oldest, a: b and c stay pending and
        // one warning is logged.
        var (fixture, type) = Device(pendingLimit: 2);
        type.CallStatic("logEvent", "a");
        type.CallStatic("logEvent", "b");
        type.CallStatic("logEvent", "c");
        Assert.Equal(2, Driftwell.Device.Analytics.Analytics.For(fixture.Device).PendingEvents);
        Assert.Single(fixture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("oldest are dropped", StringComparison.Ordinal));

        type.CallStatic("setConsent", false);
        type.CallStatic("logEvent", "d");
        // This grant is what gives the empty journal its meaning: collection is allowed again, yet
        // neither the events that waited before the denial nor d, logged during it, may appear.
        type.CallStatic("setConsent", true);

        Assert.Empty(Lines(fixture));
        Assert.Equal(CollectionState.Allowed, Driftwell.Device.Analytics.Analytics.For(fixture.Device).Collection);
    }

    [Fact]
    public void AnEventWithoutAName_IsDroppedWithAWarning()
    {
        var (fixture, type) = Device();
        // With consent given, only the bad name can be what keeps an event out of the journal.
        type.CallStatic("setConsent", true);
        type.CallStatic("logEvent", "");
        type.CallStatic("logEvent", (string?)null);

        Assert.Empty(Lines(fixture));
        // One warning for the empty name and one for the null, so neither is dropped silently.
        Assert.Equal(2, fixture.Lines.Count(l => l.Level == LogLevel.Warning));
    }
}
