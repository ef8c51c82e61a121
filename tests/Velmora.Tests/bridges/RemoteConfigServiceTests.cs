/*
 * Runs the Android remote configuration service against the device's real library, with a local
 * JSON file as the remote document. An answer travels in two steps: the device's Java thread
 * produces it and queues a callback, and Pump runs that callback, which is when the live map, the
 * flags and the events change. Started brings the service up, and Fetch writes the document and
 * stops between the two steps, so a test can look at the state on both sides of the hand-over.
 * Event names and received maps are collected in lists for the assertions.
 */
using Driftwell.Device.Java;
using Velmora.Firebase.Android;
using Velmora.Tests.Host;

namespace Velmora.Tests.Bridges;

[Collection(FrameworkCollection.Name)]
public sealed class RemoteConfigServiceTests : IDisposable
{
    private readonly FrameworkScope _scope = new();
    /// <summary>
    /// Lies outside the device's own folder, so BridgeDevice does not remove it and Dispose has to.
    /// </summary>
    private readonly string _document = Path.Combine(Path.GetTempPath(), "velmora-rc-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly BridgeDevice _device;
    private readonly List<string> _events = new();
    private readonly List<IReadOnlyDictionary<string, string>> _maps = new();
    private readonly AndroidFirebaseRemoteConfigService _service;

    /// <summary>
    /// The handlers are attached before Initialize is called, so the ready event cannot be missed.
    /// The document does not exist yet; Fetch writes it.
    /// </summary>
    public RemoteConfigServiceTests()
    {
        _device = new BridgeDevice(_document);
        _service = new AndroidFirebaseRemoteConfigService(_device.ToMainThread);
        _service.FirebaseRemoteConfigInitializedSuccessful += () => _events.Add("initialized");
        _service.RemoteConfigLoadingSucceeded += map =>
        {
            _events.Add("succeeded");
            _maps.Add(map);
        };
        _service.RemoteConfigLoadingFailed += () => _events.Add("failed");
    }

    public void Dispose()
    {
        _device.Dispose();
        _scope.Dispose();
        File.Delete(_document);
    }

    /// <summary>
    /// Leaves "initialized" in the event list; Fetch clears the list, so later assertions see only
    /// what the fetch raised.
    /// </summary>
    private void Started()
    {
        _service.Initialize();
        _device.Pump();
    }

    /// <summary>A fetch of <paramref name="json"/> (null: the document is gone), answered and handed to the main thread.</summary>
    private void Fetch(string? json)
    {
        if (json is null) File.Delete(_document);
        else File.WriteAllText(_document, json);
        _events.Clear();
        // Only the Java thread is waited for. The caller must call Pump before the outcome shows
        // in the service. The list of maps is not cleared between fetches.
        _service.FetchRemoteConfig();
        Assert.True(_device.Device.JavaThread.WaitIdle(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Initialize_GivesTheLibraryTheInterval_AndTheReadyAnswerIsRaisedOnceOnTheMainThread()
    {
        _service.Initialize();
        // Waiting without pumping leaves the ready answer in the queue, so the flag must still be
        // false and no event raised.
        Assert.True(_device.Device.JavaThread.WaitIdle(TimeSpan.FromSeconds(5)));
        Assert.False(_service.IsRemoteConfigInitialized);
        Assert.Empty(_events);

        _device.Pump();

        Assert.True(_service.IsRemoteConfigInitialized);
        Assert.Equal(["initialized"], _events);
        Assert.Equal([3600], _device.Device.CallLog.CallsTo("initialize").Select(c => c.Arguments[0]));
    }

    [Fact]
    public void AFetchOfThreeValues_FillsTheLiveMapOnlyOnTheMainThread_AndPassesThatSameMapOnce()
    {
        Started();
        Fetch("""{"a":"1","b":"2","c":"3"}""");

        // Answered on the device's thread, not handed over yet: nobody has seen anything.
        Assert.Empty(_service.RemoteConfig);
        Assert.Empty(_events);

        _device.Pump();

        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2", ["c"] = "3" }, _service.RemoteConfig);
        Assert.True(_service.IsRemoteConfigLoaded);
        Assert.Equal(["succeeded"], _events);
        // The event hands out the live map itself, not a copy, so a handler that keeps it will see
        // later fetches change it.
        Assert.Same(_service.RemoteConfig, Assert.Single(_maps));
    }

    [Fact]
    public void ALaterFetch_ReplacesTheContents_OfTheSameMap()
    {
        Started();
        Fetch("""{"a":"1","b":"2","c":"3"}""");
        _device.Pump();
        // Held across the second fetch to show that callers may keep the reference: "a" and "c"
        // disappear, "b" goes from 2 to 20 and "d" is added, all in the same object.
        var map = _service.RemoteConfig;

        Fetch("""{"b":"20","d":"4"}""");
        _device.Pump();

        Assert.Same(map, _service.RemoteConfig);
        Assert.Equal(new Dictionary<string, string> { ["b"] = "20", ["d"] = "4" }, _service.RemoteConfig);
    }

    /// <summary>
    /// The first value does not parse; the second is valid JSON but an array instead of an object.
    /// Both have to end as a failed fetch.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""["a"]""")]
    public void AFailedFetch_AfterASuccess_RaisesTheFailureOnce_AndLeavesTheMap(string? json)
    {
        Started();
        Fetch("""{"a":"1"}""");
        _device.Pump();

        // Another document: the library's minimum interval does not hold its answer back.
        _device.Device.CallLog.Clear();
        Fetch(json);
        _device.Pump();

        Assert.Equal(["failed"], _events);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1" }, _service.RemoteConfig);
        Assert.Contains(_scope.Messages, m => m == "AndroidFirebaseRemoteConfigService OnFirebaseRemoteConfigFetchFailed.");
    }

    [Fact]
    public void ASuccessfulFetchOfNothing_EmptiesTheMap_AndStillRaisesTheSuccess()
    {
        Started();
        Fetch("""{"a":"1"}""");
        _device.Pump();
        Fetch("{}");
        _device.Pump();

        Assert.Empty(_service.RemoteConfig);
        // The flag is false although the success event was raised, so it cannot be used to tell an
        // empty success from a failure.
        Assert.False(_service.IsRemoteConfigLoaded);
        Assert.Equal(["succeeded"], _events);
    }

    [Fact]
    public void AFetchRequest_LogsOneInfoLine_TheClassNameAndTheStep()
    {
        Started();
        _scope.Host.ClearLines();
        // Neither the Java thread nor the queue is waited for, so the line has to be written
        // during the call itself.
        _service.FetchRemoteConfig();

        Assert.Equal(["AndroidFirebaseRemoteConfigService FetchRemoteConfig."], _scope.Messages);
    }

    [Fact]
    public void AnAnswerAfterShutDown_IsIgnored_AndAFetchAfterItFailsAtOnce()
    {
        Started();
        Fetch("""{"a":"1"}""");
        // The successful answer is already queued at this point. Pump still runs its callback,
        // which must notice the shut-down and leave the map and events alone.
        _service.Deinitialize();
        _device.Pump();

        Assert.Empty(_events);
        Assert.Empty(_service.RemoteConfig);
        Assert.False(_service.IsRemoteConfigInitialized);

        // The failure is raised within the call, with no Pump, because a service that is shut down
        // has no answer to wait for.
        _service.FetchRemoteConfig();
        Assert.Equal(["failed"], _events);
    }

    [Fact]
    public void TheProxy_DoesNothingBeforeItsServiceIsSet()
    {
        var proxy = new AndroidFirebaseRemoteConfigNativeProxy();
        _device.Device.InvokeProxy(proxy, "OnInitializeSucceeded");
        _device.Device.InvokeProxy(proxy, "OnFetchSucceeded");
        _device.Device.InvokeProxy(proxy, "OnFetchFailed");

        // A count of zero shows that the callbacks stop before the hand-over, rather than queueing
        // work that would find no service later.
        Assert.Equal(0, _device.Queued);
        Assert.Null(proxy.Service);
    }

    [Fact]
    public void AListThatCannotBeReadToTheEnd_ChangesNothing_AndCountsAsAFailedFetch()
    {
        Started();
        Fetch("""{"a":"1"}""");
        _device.Pump();
        Fetch("""{"b":"2"}""");
        // The library's list breaks down between the answer and the read.
        _device.Device.CallLog.Recorded += call =>
        {
            // Hooked in after the Java thread has answered, so the exception strikes while Pump
            // reads the list. The map must still hold a=1 afterwards, which requires reading all
            // values before the live map is touched.
            if (call.Member == "get" && call.ClassName == "java.util.ArrayList") throw new JavaException("java.lang.IllegalStateException", "list went away");
        };
        _device.Pump();

        Assert.Equal(["failed"], _events);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1" }, _service.RemoteConfig);
        Assert.Contains(_scope.Messages, m => m.Contains("could not read the fetched values", StringComparison.Ordinal));
    }
}
