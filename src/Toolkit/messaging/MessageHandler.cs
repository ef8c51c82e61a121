namespace OrvoUtils.Messaging;

/// <summary>One subscriber's callback on a channel whose messages carry no argument.</summary>
public sealed class MessageHandler
{
    public MessageHandler(object subscriber, Action handler)
    {
        Subscriber = subscriber;
        Handler = handler;
    }

    public object Subscriber { get; }

    public Action Handler { get; }
}
