namespace Driftwell.Engine;

public sealed partial class GameEngine
{
    private ObjectMessenger? _messenger;

    private ObjectMessenger Messenger => _messenger ??= InitializeMessenger();

    /// <summary>
    /// Asks the active object named <paramref name="objectName"/> to run <paramref name="methodName"/>(string)
    /// on each of its components that has one. Callable from any thread; delivered on the main thread at
    /// the start of the next frame. An unknown object or method is a warning in the log.
    /// </summary>
    public void SendMessageToObject(string objectName, string methodName, string argument) =>
        Messenger.Send(objectName, methodName, argument);

    partial void DeliverMessages() => _messenger?.Deliver();

    private ObjectMessenger InitializeMessenger()
    {
        var created = new ObjectMessenger(this);
        return Interlocked.CompareExchange(ref _messenger, created, null) ?? created;
    }
}
