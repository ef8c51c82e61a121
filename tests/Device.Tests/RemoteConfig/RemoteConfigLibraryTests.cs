/*
 * Exercises the remote config library through its Java surface, as the framework calls it:
 * getInstance, set a listener, initialize, fetch, then read the pairs. Run does all but the last
 * two on a new device, while the folder under the test's root is kept, so a second Run acts as a
 * restart with the earlier values. Answers come on the device's Java thread, so tests wait for it
 * to go idle or poll the listener before asserting. A fake clock decides whether a fetch falls
 * inside the minimum interval.
 */
using System.Collections.Concurrent;
using Driftwell.Device.Java;
using Driftwell.Device.RemoteConfig;
using Driftwell.Device.Tests.Java;
using Driftwell.Engine;
using Microsoft.Extensions.Time.Testing;

namespace Driftwell.Device.Tests.RemoteConfig;

/// <summary>The framework's side of the library: which callbacks came, on which thread.</summary>
internal sealed class RemoteConfigListener() : JavaProxy(NativeFirebaseRemoteConfig.ListenerInterface)
{
    /// <summary>
    /// Filled on the Java thread and read on the test's thread, hence a concurrent queue. It also
    /// keeps the order of the callbacks.
    /// </summary>
    public ConcurrentQueue<(string Callback, int Thread)> Calls { get; } = new();

    public void OnInitializeSucceeded() => Calls.Enqueue((nameof(OnInitializeSucceeded), Environment.CurrentManagedThreadId));

    public void OnFetchSucceeded() => Calls.Enqueue((nameof(OnFetchSucceeded), Environment.CurrentManagedThreadId));

    public void OnFetchFailed() => Calls.Enqueue((nameof(OnFetchFailed), Environment.CurrentManagedThreadId));

    /// <summary>
    /// Throws when no callback has come yet, so wait for one first.
    /// </summary>
    public string Last => Calls.Last().Callback;
}

public sealed class RemoteConfigLibraryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-device-rc", Guid.NewGuid().ToString("N"));
    private readonly List<DeviceFixture> _fixtures = new();
    /// <summary>
    /// Stands still until a test advances it, so real running time cannot use up the fetch
    /// interval.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero));

    public void Dispose()
    {
        foreach (var fixture in _fixtures) fixture.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Writing the same name again replaces the content under the same path; another name makes
    /// another source.
    /// </summary>
    private string Document(string json, string name = "rc.json")
    {
        Directory.CreateDirectory(_root);
        var path = Path.Combine(_root, name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>A new device (a new run) fetching from <paramref name="source"/>, its folder kept across runs.</summary>
    private (DeviceFixture Fixture, JavaObject Library, RemoteConfigListener Listener) Run(string? source, int maxBytes = RemoteConfigSettings.DefaultMaxDocumentBytes,
        Task? sourceReady = null, TimeSpan? downloadTimeout = null)
    {
        var fixture = new DeviceFixture();
        _fixtures.Add(fixture);
        // Registered before getInstance, so the library finds these settings and not its own. The
        // clock is shared by the runs of a test, as the folder is.
        fixture.Device.Shared(() => new RemoteConfigSettings
        {
            Source = source, Folder = Path.Combine(_root, "device"), Clock = _clock, MaxDocumentBytes = maxBytes, SourceReady = sourceReady,
            DownloadTimeout = downloadTimeout ?? TimeSpan.FromSeconds(10),
        });
        using var type = new JavaClass(fixture.Device, NativeFirebaseRemoteConfig.JavaName);
        var library = type.CallStatic<JavaObject>("getInstance");
        var listener = new RemoteConfigListener();
        library.Call("setHostProxyListener", listener);
        // The minimum fetch interval in seconds, one hour. The tests below advance the clock by
        // 10, 59 and 61 minutes against it.
        library.Call("initialize", 3600);
        return (fixture, library, listener);
    }

    private static string Fetch(DeviceFixture fixture, JavaObject library, RemoteConfigListener listener)
    {
        // The call only starts the fetch. The answer is in once the Java thread is idle, provided
        // the source is not still starting.
        library.Call("fetch");
        Assert.True(fixture.Device.JavaThread.WaitIdle(TimeSpan.FromSeconds(10)));
        return listener.Last;
    }

    /// <summary>The pairs as the framework reads them: the list, its entries' "key" and "value" fields.</summary>
    private static List<string> Values(JavaObject library)
    {
        using var list = library.Call<JavaObject>("getRemoteConfigs");
        var pairs = new List<string>();
        for (var i = 0; i < list.Call<int>("size"); i++)
        {
            using var entry = list.Call<JavaObject>("get", i);
            pairs.Add(entry.Get<string>("key") + "=" + entry.Get<string>("value"));
        }
        return pairs;
    }

    [Fact]
    public void ASourceStillStarting_IsWaitedFor_WithoutHoldingTheJavaThread_ThenFetched()
    {
        // Stands for a source that is not up yet: its task completes only when the test says so.
        var starting = new TaskCompletionSource();
        var (fixture, library, listener) = Run(Document("""{"k":"v"}"""), sourceReady: starting.Task);

        library.Call("fetch");
        // The Java thread is free for the other libraries while the source starts, and nothing is answered yet.
        Assert.True(fixture.Device.JavaThread.WaitIdle(TimeSpan.FromSeconds(10)));
        // Only the fetch callbacks are looked for, since OnInitializeSucceeded has been queued by
        // Run.
        Assert.DoesNotContain(listener.Calls, c => c.Callback.StartsWith("OnFetch", StringComparison.Ordinal));

        starting.SetResult();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The fetch goes on outside the Java thread once the source is ready, so the thread can be
        // idle before the answer is queued. Waiting for idle once is not enough; the loop looks
        // again until an answer comes or ten seconds pass.
        while (!listener.Calls.Any(c => c.Callback.StartsWith("OnFetch", StringComparison.Ordinal)) && clock.Elapsed < TimeSpan.FromSeconds(10))
            fixture.Device.JavaThread.WaitIdle(TimeSpan.FromMilliseconds(20));
        Assert.Equal("OnFetchSucceeded", listener.Last);
        Assert.Equal(["k=v"], Values(library));
    }

    [Fact]
    public void ASourceThatNeverStarts_FailsTheFetchAfterTheDownloadTimeOut()
    {
        // The task never completes. The time-out of 50 milliseconds also limits the wait for the
        // source, which keeps the test short.
        var (fixture, library, listener) = Run(Document("""{"k":"v"}"""), sourceReady: new TaskCompletionSource().Task, downloadTimeout: TimeSpan.FromMilliseconds(50));

        library.Call("fetch");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Polls as above: the failure is raised after the time-out, when the Java thread may long
        // have been idle.
        while (!listener.Calls.Any(c => c.Callback.StartsWith("OnFetch", StringComparison.Ordinal)) && clock.Elapsed < TimeSpan.FromSeconds(10))
            fixture.Device.JavaThread.WaitIdle(TimeSpan.FromMilliseconds(20));

        Assert.Equal("OnFetchFailed", listener.Last);
        Assert.Contains(fixture.Lines, l => l.Message.Contains("did not start within", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDocumentsValues_StringsAsTheyAre_NumbersAndBooleansAsTheirJsonText_OthersSkippedWithOneWarning()
    {
        // One key for each kind of JSON value, with 1.50 and an empty string as the edge cases.
        var (fixture, library, listener) = Run(Document("""{"s":"x y","i":3,"d":1.50,"t":true,"f":false,"o":{"a":1},"a":[1],"n":null,"e":""}"""));

        Assert.Equal("OnFetchSucceeded", Fetch(fixture, library, listener));

        // "1.50" keeps its last zero, so the number's text is taken from the document and not
        // formatted again. The empty string is a value and stays, and the order is the document's.
        Assert.Equal(["s=x y", "i=3", "d=1.50", "t=true", "f=false", "e="], Values(library));
        // The object, the list and the null share a single warning that counts and names them.
        var warning = Assert.Single(fixture.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("3 keys", warning.Message);
        Assert.Contains("o, a, n", warning.Message);
    }

    [Fact]
    public void Callbacks_ComeOnTheDevicesJavaThread_InitializeFirst()
    {
        var (fixture, library, listener) = Run(Document("""{"k":"v"}"""));
        Fetch(fixture, library, listener);

        Assert.Equal(["OnInitializeSucceeded", "OnFetchSucceeded"], listener.Calls.Select(c => c.Callback));
        // The fetch was asked for on the test's thread, yet the callbacks must carry the Java
        // thread's ID.
        Assert.All(listener.Calls, c => Assert.Equal(fixture.Device.JavaThread.ManagedThreadId, c.Thread));
    }

    /// <summary>
    /// Each row is a label and the document's text, where null means that no file is written. The
    /// last text has 2000 characters in its value, over the cap of 1000 bytes the test sets.
    /// </summary>
    public static TheoryData<string, string?> BadSources => new()
    {
        { "missing", null },
        { "not JSON", "{\"k\": " },
        { "not an object", "[\"k\"]" },
        { "over the cap", "{\"k\":\"" + new string('v', 2000) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void ABadDocument_MakesTheFetchFailThroughTheListener_AndKeepsTheValuesLoaded(string what, string? json)
    {
        var good = Document("""{"k":"v"}""", "good.json");
        // The good document is far below the cap, so this run loads its value and leaves it in the
        // shared folder.
        var (first, firstLibrary, firstListener) = Run(good, maxBytes: 1000);
        Fetch(first, firstLibrary, firstListener);

        // Another source is never inside the interval of the last one.
        var bad = json is null ? Path.Combine(_root, "none.json") : Document(json, "bad.json");
        var (fixture, library, listener) = Run(bad, maxBytes: 1000);
        // The failure must reach the listener even though the folder holds good values from the
        // first run: those belong to another source.
        Assert.Equal("OnFetchFailed", Fetch(fixture, library, listener));
        Assert.True(fixture.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("failed", StringComparison.Ordinal)), what + ": no warning");

        // The library of the earlier run still hands out what it fetched.
        Assert.Equal(["k=v"], Values(firstLibrary));
    }

    [Fact]
    public void InsideTheInterval_TheSameSourceAndContentGiveTheKeptValues_OtherContentOrAnotherPathIsFetchedAtOnce()
    {
        var path = Document("""{"k":"1"}""");
        var (first, library1, listener1) = Run(path);
        // This fetch starts the hour for the path and stores its values in the folder.
        Assert.Equal("OnFetchSucceeded", Fetch(first, library1, listener1));

        _clock.Advance(TimeSpan.FromMinutes(10));
        // A new device over the same folder, 10 minutes into the hour, so the kept values and
        // their time must have been read back from disk.
        var (same, library2, listener2) = Run(path);
        Assert.Equal("OnFetchSucceeded", Fetch(same, library2, listener2));
        Assert.Equal(["k=1"], Values(library2));
        Assert.Contains(same.Lines, l => l.Message.Contains("unchanged inside the minimum fetch interval", StringComparison.Ordinal));

        // The clock does not move here, so only the changed content can explain the new value.
        File.WriteAllText(path, """{"k":"2"}""");
        Fetch(same, library2, listener2);
        Assert.Equal(["k=2"], Values(library2));

        var other = Document("""{"k":"3"}""", "other.json");
        // The time is still inside the hour, but the path is a new one, so its document is
        // fetched.
        var (elsewhere, library3, listener3) = Run(other);
        Fetch(elsewhere, library3, listener3);
        Assert.Equal(["k=3"], Values(library3));
    }

    [Fact]
    public void ASourceThatCannotBeRead_GivesTheKeptValuesInsideTheInterval_AndFailsAfterIt()
    {
        var path = Document("""{"k":"v"}""");
        var (first, library1, listener1) = Run(path);
        Fetch(first, library1, listener1);
        // The file is gone, so from here on a success can only come from the kept values.
        File.Delete(path);

        // One minute short of the hour: the missing source is covered by what was kept.
        _clock.Advance(TimeSpan.FromMinutes(59));
        var (inside, library2, listener2) = Run(path);
        Assert.Equal("OnFetchSucceeded", Fetch(inside, library2, listener2));
        Assert.Equal(["k=v"], Values(library2));

        // Now 61 minutes after the fetch that read the file. The success at 59 minutes did not
        // start a new hour, or this fetch would pass too.
        _clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal("OnFetchFailed", Fetch(inside, library2, listener2));
        // The failed fetch does not clear what the library has loaded.
        Assert.Equal(["k=v"], Values(library2));
    }

    [Fact]
    public void AFetchBeforeInitialize_Fails()
    {
        var fixture = new DeviceFixture();
        _fixtures.Add(fixture);
        // The source is a readable, valid document, so the missing initialize is what makes the
        // fetch fail.
        fixture.Device.Shared(() => new RemoteConfigSettings { Source = Document("{}"), Clock = _clock });
        using var type = new JavaClass(fixture.Device, NativeFirebaseRemoteConfig.JavaName);
        using var library = type.CallStatic<JavaObject>("getInstance");
        var listener = new RemoteConfigListener();
        library.Call("setHostProxyListener", listener);

        Assert.Equal("OnFetchFailed", Fetch(fixture, library, listener));
    }
}
