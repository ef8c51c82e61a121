namespace OrvoUtils.Messaging;

/// <summary>
/// A process-wide publish/subscribe switchboard. Code subscribes a callback under a key, any code sends to
/// that key, and every subscribed callback runs in subscription order. A channel is the key together
/// with the argument type, so <c>Send(key)</c> and <c>Send&lt;int&gt;(key, 1)</c> reach different subscribers.
/// </summary>
/// <remarks>
/// Main thread only; nothing is locked. Each subscriber (compared by equality) has at most one callback per
/// channel. A callback that throws stops the send and the exception reaches the sender. Subscribing to or
/// unsubscribing from a channel from inside one of its own callbacks makes that send fail.
/// </remarks>
public static class MessageBus
{
    /// <summary>Channel to its handler list (a list of <see cref="MessageHandler"/> or of <see cref="MessageHandler{T}"/>).</summary>
    internal static readonly Dictionary<ChannelKey, object> Listeners = new();

    public static void Subscribe(object subscriber, object key, Action listenerAction)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        ArgumentNullException.ThrowIfNull(listenerAction);
        var list = GetOrCreate<MessageHandler>(new ChannelKey(key, null));
        foreach (var handler in list)
            if (Equals(handler.Subscriber, subscriber)) return;
        list.Add(new MessageHandler(subscriber, listenerAction));
    }

    public static void Subscribe<T>(object subscriber, object key, Action<T> listenerAction)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        ArgumentNullException.ThrowIfNull(listenerAction);
        var list = GetOrCreate<MessageHandler<T>>(new ChannelKey(key, typeof(T)));
        foreach (var handler in list)
            if (Equals(handler.Subscriber, subscriber)) return;
        list.Add(new MessageHandler<T>(subscriber, listenerAction));
    }

    public static void Unsubscribe(object subscriber, object key)
    {
        if (Listeners.TryGetValue(new ChannelKey(key, null), out var found))
            ((List<MessageHandler>)found).RemoveAll(h => Equals(h.Subscriber, subscriber));
    }

    public static void Unsubscribe<T>(object subscriber, object key)
    {
        if (Listeners.TryGetValue(new ChannelKey(key, typeof(T)), out var found))
            ((List<MessageHandler<T>>)found).RemoveAll(h => Equals(h.Subscriber, subscriber));
    }

    public static void Send(object key)
    {
        if (!Listeners.TryGetValue(new ChannelKey(key, null), out var found)) return;
        foreach (var handler in (List<MessageHandler>)found) handler.Handler();
    }

    public static void Send<T>(object key, T arguments)
    {
        if (!Listeners.TryGetValue(new ChannelKey(key, typeof(T)), out var found)) return;
        foreach (var handler in (List<MessageHandler<T>>)found) handler.Handler(arguments);
    }

    private static List<THandler> GetOrCreate<THandler>(ChannelKey channel)
    {
        if (Listeners.TryGetValue(channel, out var found)) return (List<THandler>)found;
        var list = new List<THandler>();
        Listeners.Add(channel, list);
        return list;
    }
}
