using OrvoUtils.Messaging;

namespace Driftwell.Toolkit.Tests.Messaging;

/// <summary>
/// Keys whose hash codes are equal but which are not equal are separate channels: a send on one never
/// reaches the subscribers of the other, whichever of the two is subscribed first.
/// </summary>
[Collection(BusCollection)]
public sealed class CollidingKeyTests
{
    /// <summary>
    /// The bus is process-wide and unlocked (main thread only), so the classes that use it share this
    /// collection, whose tests xunit runs one at a time.
    /// </summary>
    internal const string BusCollection = "Message bus";

    /// <summary>A key with a chosen hash code, equal only to a key of the same name.</summary>
    private sealed class HashedKey(string name, int hash)
    {
        public string Name { get; } = name;

        public override bool Equals(object? obj) => obj is HashedKey other && other.Name == Name;

        public override int GetHashCode() => hash;

        public override string ToString() => Name;
    }

    private readonly List<string> _heard = new();

    public static TheoryData<string> Orders => new() { "first", "second" };

    [Theory]
    [MemberData(nameof(Orders))]
    public void EqualHashKeys_WithoutArgument_AreSeparateChannels(string subscribedFirst)
    {
        var a = new HashedKey("colliding.plain." + subscribedFirst + ".a", 77);
        var b = new HashedKey("colliding.plain." + subscribedFirst + ".b", 77);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Subscribe(subscribedFirst == "first", () => MessageBus.Subscribe(this, a, () => _heard.Add("a")), () => MessageBus.Subscribe(this, b, () => _heard.Add("b")));

        MessageBus.Send(a);
        MessageBus.Send(b);
        MessageBus.Send(new HashedKey("colliding.plain." + subscribedFirst + ".c", 77));

        Assert.Equal(["a", "b"], _heard);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void EqualHashKeys_WithTheSameArgumentType_AreSeparateChannels(string subscribedFirst)
    {
        var a = new HashedKey("colliding.typed." + subscribedFirst + ".a", -5);
        var b = new HashedKey("colliding.typed." + subscribedFirst + ".b", -5);
        Subscribe(subscribedFirst == "first", () => MessageBus.Subscribe<int>(this, a, v => _heard.Add($"a {v}")), () => MessageBus.Subscribe<int>(this, b, v => _heard.Add($"b {v}")));

        MessageBus.Send(a, 1);
        MessageBus.Send(b, 2);
        MessageBus.Unsubscribe<int>(this, a);
        MessageBus.Send(a, 3);
        MessageBus.Send(b, 4);

        Assert.Equal(["a 1", "b 2", "b 4"], _heard);
    }

    [Fact]
    public void AChannelWhoseKeyAndTypeHashesAddUpToAnother_IsStillItsOwn()
    {
        // (a, int) and (b, none) give the same channel hash: a's hash plus int's equals b's.
        var a = new HashedKey("colliding.sum.a", 1000);
        var b = new HashedKey("colliding.sum.b", unchecked(1000 + typeof(int).GetHashCode()));
        Assert.Equal(new ChannelKey(a, typeof(int)).GetHashCode(), new ChannelKey(b, null).GetHashCode());
        Assert.NotEqual(new ChannelKey(a, typeof(int)), new ChannelKey(b, null));
        MessageBus.Subscribe<int>(this, a, v => _heard.Add($"a {v}"));
        MessageBus.Subscribe(this, b, () => _heard.Add("b"));

        MessageBus.Send(b);
        MessageBus.Send(a, 7);

        Assert.Equal(["b", "a 7"], _heard);
    }

    private static void Subscribe(bool aFirst, Action subscribeA, Action subscribeB)
    {
        if (aFirst)
        {
            subscribeA();
            subscribeB();
        }
        else
        {
            subscribeB();
            subscribeA();
        }
    }
}
