/*
 * Exercises callbacks from the Java side into C# proxies. PostCallback, which the sample library
 * uses, queues the callback on the device's Java thread, so those tests call WaitIdle before they
 * read the listener. InvokeProxy hands the proxy's result or exception straight back to its
 * caller. The test framework builds a new instance of the class for each test, so every test has
 * its own device and call log.
 */
using System.Collections.Concurrent;
using Driftwell.Device.Java;

namespace Driftwell.Device.Tests.Java;

public sealed class JavaProxyTests : IDisposable
{
    /// <summary>
    /// An upper limit only: WaitIdle returns as soon as the queue is empty, and a stuck callback
    /// fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly DeviceFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>Notes every callback with the thread and device it ran on.</summary>
    private sealed class RecordingListener() : JavaProxy(SampleLibrary.ListenerInterface)
    {
        /// <summary>
        /// A concurrent queue, because callbacks add to it on the Java thread while the test reads
        /// it from its own.
        /// </summary>
        public ConcurrentQueue<(string What, int Length, bool Flag, int Thread, DesktopDevice Device)> Answers { get; } = new();

        public ConcurrentQueue<string?> Bundles { get; } = new();

        private void onAnswer(string what, int length, bool flag) =>
            Answers.Enqueue((what, length, flag, Environment.CurrentManagedThreadId, DesktopDevice.Current));

        /// <summary>
        /// Ties the Java name onBundle to a method with another C# name; onAnswer and onBroken are
        /// found by their own names.
        /// </summary>
        [JavaMethod("onBundle")]
        private void ReceiveBundle(JavaObject bundle)
        {
            // The callback releases the handle it was given, once the text has been read out of
            // it.
            using (bundle) Bundles.Enqueue(bundle.Call<string>("getString", "k"));
        }

        private void onBroken(string why) => throw new InvalidOperationException(why);
    }

    /// <summary>A proxy that dispatches by hand, as some callers prefer.</summary>
    private sealed class ManualListener() : JavaProxy(SampleLibrary.ListenerInterface)
    {
        public List<string> Seen { get; } = new();

        /// <summary>
        /// Overriding Invoke bypasses the lookup by name and argument types, so any method name is
        /// accepted here.
        /// </summary>
        public override object? Invoke(string methodName, object?[] args)
        {
            Seen.Add(methodName + ":" + string.Join(",", args));
            return methodName == "count" ? Seen.Count : null;
        }
    }

    /// <summary>
    /// The listener must be set before any request, since the library throws when it has none. The
    /// caller releases the library handle.
    /// </summary>
    private (JavaObject Library, RecordingListener Listener) Listening()
    {
        var library = new JavaObject(SampleLibrary.ClassName);
        var listener = new RecordingListener();
        library.Call("setListener", listener);
        return (library, listener);
    }

    [Fact]
    public void Callback_RunsOnTheJavaThread_WithItsDeviceCurrent_AndIsRecorded()
    {
        var (library, listener) = Listening();
        using var _ = library;
        // With a second device alive, the Assert.Same below shows that the callback sees the
        // device its library belongs to.
        using var otherDevice = new DeviceFixture();

        library.Call("request", "hello");

        Assert.True(_fixture.Device.JavaThread.WaitIdle(Wait));
        var answer = Assert.Single(listener.Answers);
        Assert.Equal(("hello", 5, true), (answer.What, answer.Length, answer.Flag));
        Assert.Equal(_fixture.Device.JavaThread.ManagedThreadId, answer.Thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, answer.Thread);
        Assert.Same(_fixture.Device, answer.Device);
        // The log also holds the calls made to set this up, hence the filter on kind.
        var call = Assert.Single(_fixture.Calls.Snapshot(), c => c.Kind == JavaCallKind.Callback);
        Assert.Equal((SampleLibrary.ListenerInterface, "onAnswer"), (call.ClassName, call.Member));
        Assert.Equal(new object?[] { "hello", 5, true }, call.Arguments);
        Assert.Equal(answer.Thread, call.ThreadId);
    }

    [Fact]
    public void Callbacks_ArriveInTheOrderTheJavaSidePostedThem()
    {
        var (library, listener) = Listening();
        using var _ = library;

        var expected = Enumerable.Range(0, 50).Select(i => "r" + i).ToArray();
        foreach (var what in expected) library.Call("request", what);

        Assert.True(_fixture.Device.JavaThread.WaitIdle(Wait));
        Assert.Equal(expected, listener.Answers.Select(a => a.What));
    }

    [Fact]
    public void JavaObjectArgument_ReachesTheProxyAsAHandle()
    {
        var (library, listener) = Listening();
        using var _ = library;

        // The library posts a plain Bundle object holding k = v; the bridge must wrap it in a
        // handle before the listener can call getString on it.
        library.Call("requestBundle", "k", "v");

        Assert.True(_fixture.Device.JavaThread.WaitIdle(Wait));
        Assert.Equal(new[] { "v" }, listener.Bundles);
    }

    [Fact]
    public void FailingCallback_IsLoggedAndRecorded_AndLaterCallbacksStillRun()
    {
        var (library, listener) = Listening();
        using var _ = library;

        // Posted directly, because no method of the sample library triggers onBroken.
        _fixture.Device.PostCallback(listener, "onBroken", "bad data");
        library.Call("request", "after");

        Assert.True(_fixture.Device.JavaThread.WaitIdle(Wait));
        Assert.Equal("after", Assert.Single(listener.Answers).What);
        var failed = Assert.Single(_fixture.Calls.Snapshot(), c => c.Kind == JavaCallKind.Callback && !c.Succeeded);
        Assert.Equal("bad data", failed.Error!.Message);
        Assert.Contains(_fixture.Lines, l => l.Level == Driftwell.Engine.LogLevel.Error && l.Message.Contains("bad data"));
    }

    /// <summary>
    /// The second row has a known name but passes a long where onAnswer takes an int, so a matching
    /// name alone is not enough and the value is not narrowed.
    /// </summary>
    [Theory]
    [InlineData("onMissing", new object[] { 1 }, "onMissing(int)")]
    [InlineData("onAnswer", new object[] { "x", 1L, true }, "onAnswer(java.lang.String, long, boolean)")]
    public void UnknownCallback_FailsNamingTheMethodArgumentsAndInterface(string method, object[] args, string expected)
    {
        var listener = new RecordingListener();

        var failure = Assert.Throws<JavaException>(() => _fixture.Device.InvokeProxy(listener, method, args));

        Assert.Equal("java.lang.NoSuchMethodError", failure.JavaExceptionClass);
        Assert.Contains(expected, failure.Message);
        Assert.Contains(SampleLibrary.ListenerInterface, failure.Message);
        Assert.Empty(listener.Answers);
    }

    [Fact]
    public void OverriddenInvoke_ReceivesEveryCallAndItsResultGoesBack()
    {
        var listener = new ManualListener();

        _fixture.Device.InvokeProxy(listener, "first", "a", 2);
        var count = _fixture.Device.InvokeProxy(listener, "count");

        // An empty argument list joins to nothing, giving "count:". Invoke notes the call before
        // it counts, so the count includes the call itself and is 2.
        Assert.Equal(new[] { "first:a,2", "count:" }, listener.Seen);
        Assert.Equal(2, count);
        Assert.Equal(2, _fixture.Calls.Snapshot().Last().Result);
    }

    [Fact]
    public void ObjectMethods_AreAnsweredByAnyProxy()
    {
        var listener = new RecordingListener();

        // The listener defines neither method under its Java name, so the answers come from what
        // all proxies share.
        Assert.Equal(listener.ToString(), _fixture.Device.InvokeProxy(listener, "toString"));
        Assert.Equal(true, _fixture.Device.InvokeProxy(listener, "equals", listener));
    }
}
