namespace OrvoUtils.Messaging;

/// <summary>One subscriber's callback on a channel whose messages carry a <typeparamref name="T"/>.</summary>
public sealed class MessageHandler<T>
{
    public MessageHandler(object subscriber, Action<T> handler)
    {
        Subscriber = subscriber;
        Handler = handler;
    }

    public object Subscriber { get; }

    public Action<T> Handler { get; }
}
