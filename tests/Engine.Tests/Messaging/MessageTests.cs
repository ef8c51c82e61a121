/*
 * Checks messages sent to an object by its name and a method's name. SendMessageToObject only
 * queues, from whichever thread calls it; the next frame delivers on the thread that runs the
 * frame. Each test builds the same object with two components through Scene, sends, runs frames,
 * then reads what the components recorded in Got and what the engine logged in Lines.
 */
namespace Driftwell.Engine.Tests.Messaging;

public sealed class MessageTests
{
    private class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        public int MainThread = -1;

        private void NativePopupClosed(string text)
        {
            Got.Add("closed:" + text);
            MainThread = Environment.CurrentManagedThreadId;
        }

        public void Public(string text) => Got.Add("public:" + text);

        /// <summary>
        /// Takes an int, so a lookup for a method with one string parameter must pass it over;
        /// "int" in Got would show a match by name alone.
        /// </summary>
        public void WrongSignature(int number) => Got.Add("int");

        /// <summary>
        /// Sends itself the same message again during delivery, which would never end if the queue
        /// were drained until empty within one frame.
        /// </summary>
        private void Echo(string text)
        {
            Got.Add("echo:" + text);
            Engine.SendMessageToObject(GameObject.Name, "Echo", text);
        }

        private void Throws(string text) => throw new InvalidOperationException("receiver broke: " + text);
    }

    /// <summary>
    /// Adds nothing of its own: NativePopupClosed is private in the base class, so it is found on
    /// this type only if the lookup searches base classes too.
    /// </summary>
    private sealed class DerivedReceiver : Receiver;

    private sealed class OtherComponent : Behaviour
    {
        public readonly List<string> Got = new();

        internal void Public(string text) => Got.Add(text);
    }

    /// <summary>
    /// Both components are created inside the LoadScene callback and returned straight after it, so
    /// this relies on the callback having run before LoadScene returns.
    /// </summary>
    private static (TestEngine T, Receiver Receiver, OtherComponent Other) Scene(bool derived = false)
    {
        var t = new TestEngine();
        Receiver receiver = null!;
        OtherComponent other = null!;
        t.Engine.LoadScene("test", e =>
        {
            var obj = e.CreateObject("core_default_pp_tos_view");
            receiver = obj.AddComponent(derived ? new DerivedReceiver() : new Receiver());
            other = obj.AddComponent(new OtherComponent());
        });
        return (t, receiver, other);
    }

    [Fact]
    public async Task MessagesFromOtherThreads_AreDeliveredOnTheMainThreadInTheNextFrame_InOrder()
    {
        var (t, receiver, _) = Scene();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the engine when the test ends.
        using var _t = t;
        var senders = Enumerable.Range(0, 4).Select(i => Task.Run(() =>
        {
            for (var n = 0; n < 25; n++) t.Engine.SendMessageToObject("core_default_pp_tos_view", "NativePopupClosed", $"{i}-{n}");
        })).ToArray();
        await Task.WhenAll(senders);
        // All 100 messages are sent by now, yet nothing arrives until a frame runs.
        Assert.Empty(receiver.Got);

        // Read after the await, which may resume on a different thread; Frames then runs on this
        // one.
        var main = Environment.CurrentManagedThreadId;
        t.Frames(1);
        Assert.Equal(100, receiver.Got.Count);
        Assert.Equal(main, receiver.MainThread);
        // Senders may interleave freely, so order is checked for each sender separately: 0-0, 0-1
        // and so on up to 0-24.
        for (var i = 0; i < 4; i++)
        {
            var fromSender = receiver.Got.Where(g => g.StartsWith($"closed:{i}-")).ToList();
            Assert.Equal(Enumerable.Range(0, 25).Select(n => $"closed:{i}-{n}"), fromSender);
        }
    }

    [Fact]
    public void EveryComponentWithTheMethod_GetsIt_PublicOrNot_AndInheritedPrivateOnesToo()
    {
        var (t, receiver, other) = Scene(derived: true);
        using var _t = t;
        t.Engine.SendMessageToObject("core_default_pp_tos_view", "Public", "hello");
        t.Engine.SendMessageToObject("core_default_pp_tos_view", "NativePopupClosed", "");
        t.Frames(1);
        Assert.Equal(["public:hello", "closed:"], receiver.Got);
        Assert.Equal(["hello"], other.Got);
        // OtherComponent has no NativePopupClosed, but one receiver on the object is enough to
        // avoid a warning.
        Assert.Empty(t.Lines);
    }

    [Theory]
    [InlineData("nobody", "Public", "no active object")]
    [InlineData("core_default_pp_tos_view", "Missing", "has a method 'Missing(string)'")]
    [InlineData("core_default_pp_tos_view", "WrongSignature", "has a method 'WrongSignature(string)'")]
    public void UnknownObjectOrMethod_IsAWarning(string objectName, string method, string expected)
    {
        var (t, receiver, _) = Scene();
        using var _t = t;
        t.Engine.SendMessageToObject(objectName, method, "x");
        // The second frame shows that an undeliverable message is dropped after its warning: a
        // retry would log it twice and fail Assert.Single.
        t.Frames(2);
        Assert.Empty(receiver.Got);
        Assert.Single(t.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(expected));
    }

    [Fact]
    public void InactiveObject_DoesNotReceive()
    {
        var (t, receiver, _) = Scene();
        using var _t = t;
        receiver.GameObject.SetActive(false);
        t.Engine.SendMessageToObject("core_default_pp_tos_view", "Public", "x");
        t.Frames(1);
        Assert.Empty(receiver.Got);
        Assert.Single(t.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void ThrowingReceiver_IsLogged_AndLaterMessagesStillArrive()
    {
        var (t, receiver, _) = Scene();
        using var _t = t;
        t.Engine.SendMessageToObject("core_default_pp_tos_view", "Throws", "boom");
        t.Engine.SendMessageToObject("core_default_pp_tos_view", "Public", "after");
        t.Frames(1);
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("receiver broke: boom"));
        Assert.Equal(["public:after"], receiver.Got);
    }

    [Fact]
    public void MessageSentWhileDelivering_WaitsForTheNextFrame()
    {
        var (t, receiver, _) = Scene();
        using var _t = t;
        t.Engine.SendMessageToObject("core_default_pp_tos_view", "Echo", "ping");
        t.Frames(1);
        Assert.Equal(["echo:ping"], receiver.Got);
        t.Frames(2);
        // One echo per frame: the first frame delivers "ping", and each of the two after it
        // delivers the copy sent during the frame before.
        Assert.Equal(["echo:ping", "echo:ping", "echo:ping"], receiver.Got);
    }
}
