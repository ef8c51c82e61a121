/*
 * Pins down the rules of the static message bus: a channel is a key plus an argument type, keys
 * and subscribers match by equality, and callbacks run during the send in the order they
 * subscribed. The tests subscribe callbacks that append to one list, send, and compare the whole
 * list, so order and count are checked together. The last two cover a callback that throws and one
 * that changes its own channel during a send.
 */
using OrvoUtils.Messaging;

namespace Driftwell.Toolkit.Tests.Messaging;

/// <summary>
/// The bus is process-wide, so every test sends on keys of its own (a fresh object, or a text that names
/// the test) and the bus tests share one collection, which xunit runs one test at a time.
/// </summary>
[Collection(CollidingKeyTests.BusCollection)]
public sealed class MessageBusTests
{
    /// <summary>
    /// xunit builds a new instance for each test, so this list starts empty even though
    /// subscriptions on the bus outlive the test that made them.
    /// </summary>
    private readonly List<string> _heard = new();

    [Fact]
    public void ChannelsAreKeyAndArgumentType_SoPlainAndTypedSendsReachDifferentSubscribers()
    {
        const string key = "channels.score";
        MessageBus.Subscribe(this, key, () => _heard.Add("plain"));
        MessageBus.Subscribe<int>(this, key, v => _heard.Add($"int {v}"));
        MessageBus.Subscribe<string>(this, key, v => _heard.Add($"text {v}"));

        MessageBus.Send(key);
        MessageBus.Send(key, 5);
        MessageBus.Send(key, "five");
        // The argument type matches a subscribed channel but the key does not, so this adds
        // nothing.
        MessageBus.Send("channels.other", 5);

        Assert.Equal(["plain", "int 5", "text five"], _heard);
    }

    [Fact]
    public void KeysMatchByEquality_NotByReference()
    {
        // Building the text from characters gives a different object than the literal sent next,
        // so a match by reference would miss it.
        MessageBus.Subscribe<int>(this, new string("equality.key".ToCharArray()), v => _heard.Add($"got {v}"));
        MessageBus.Send("equality.key", 3);
        // Nobody listens yet, and the 4 is not kept for the later subscriber, which hears only the
        // 5.
        MessageBus.Send(("tuple", 1), 4);
        MessageBus.Subscribe<int>(this, ("tuple", 1), v => _heard.Add($"tuple {v}"));
        MessageBus.Send(("tuple", 1), 5);
        Assert.Equal(["got 3", "tuple 5"], _heard);
    }

    [Fact]
    public void SendingToAKeyNobodySubscribed_DoesNothing()
    {
        var key = new object();
        MessageBus.Send(key);
        MessageBus.Send(key, 1.5f);
        MessageBus.Unsubscribe(this, key);
        MessageBus.Unsubscribe<float>(this, key);
        Assert.Empty(_heard);
    }

    [Fact]
    public void SubscribingTwice_KeepsTheFirstCallback_PerChannel()
    {
        var key = new object();
        var subscriber = new object();
        MessageBus.Subscribe(subscriber, key, () => _heard.Add("first"));
        MessageBus.Subscribe(subscriber, key, () => _heard.Add("second"));
        MessageBus.Subscribe<int>(subscriber, key, _ => _heard.Add("typed first"));
        MessageBus.Subscribe<int>(subscriber, key, _ => _heard.Add("typed second"));
        MessageBus.Send(key);
        MessageBus.Send(key, 0);
        Assert.Equal(["first", "typed first"], _heard);
    }

    [Fact]
    public void Subscribers_AreComparedByEquality()
    {
        var key = new object();
        MessageBus.Subscribe(("ship", 1), key, () => _heard.Add("a"));
        MessageBus.Subscribe(("ship", 1), key, () => _heard.Add("b"));
        MessageBus.Subscribe(("ship", 2), key, () => _heard.Add("c"));
        MessageBus.Send(key);
        // This tuple is a new value equal to the one subscribed, so removal works by equality too.
        // The first send gave a and c, the second gives only c.
        MessageBus.Unsubscribe(("ship", 1), key);
        MessageBus.Send(key);
        Assert.Equal(["a", "c", "c"], _heard);
    }

    [Fact]
    public void Unsubscribe_RemovesOnlyThatChannel_AndResubscribingAppendsAtTheEnd()
    {
        var key = new object();
        object a = "a", b = "b", c = "c";
        MessageBus.Subscribe(a, key, () => _heard.Add("a"));
        MessageBus.Subscribe(b, key, () => _heard.Add("b"));
        MessageBus.Subscribe(c, key, () => _heard.Add("c"));
        MessageBus.Subscribe<int>(a, key, _ => _heard.Add("a int"));

        // The same subscriber stays on the int channel of this key, which is why "a int" is still
        // heard below.
        MessageBus.Unsubscribe(a, key);
        MessageBus.Send(key);
        MessageBus.Send(key, 1);
        Assert.Equal(["b", "c", "a int"], _heard);

        _heard.Clear();
        // Subscriber a used to run first; its old place is not kept, so it now runs after c.
        MessageBus.Subscribe(a, key, () => _heard.Add("a again"));
        MessageBus.Send(key);
        Assert.Equal(["b", "c", "a again"], _heard);

        _heard.Clear();
        MessageBus.Unsubscribe<int>(a, key);
        MessageBus.Send(key, 1);
        Assert.Empty(_heard);
    }

    [Fact]
    public void AThrowingCallback_StopsTheSend_AndReachesTheSender()
    {
        var key = new object();
        MessageBus.Subscribe<int>("one", key, v => _heard.Add($"one {v}"));
        // The failing callback sits in the middle: "one" has already run, and "three" is never
        // reached.
        MessageBus.Subscribe<int>("two", key, _ => throw new InvalidDataException("boom"));
        MessageBus.Subscribe<int>("three", key, v => _heard.Add($"three {v}"));
        var thrown = Assert.Throws<InvalidDataException>(() => MessageBus.Send(key, 7));
        Assert.Equal("boom", thrown.Message);
        Assert.Equal(["one 7"], _heard);
    }

    [Fact]
    public void SubscribingToAChannelFromItsOwnCallback_MakesTheSendFail()
    {
        var key = new object();
        // The callback subscribes someone new to the channel being sent on, so the send throws
        // instead of running or postponing the newcomer.
        MessageBus.Subscribe("one", key, () => MessageBus.Subscribe("late", key, () => _heard.Add("late")));
        Assert.Throws<InvalidOperationException>(() => MessageBus.Send(key));
    }
}
