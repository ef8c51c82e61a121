namespace Driftwell.Device.Java;

/// <summary>
/// The Java side's road to named scene objects: a message names an object, a method and one text argument,
/// and the engine runs that method on the object's components on its main thread. Callable from any
/// thread; every message is recorded in the call log. A message that cannot be handed over is logged and
/// dropped, never thrown back at the Java side.
/// </summary>
public sealed class JavaMessageSender
{
    private readonly DesktopDevice _device;
    private readonly Action<string, string, string>? _deliver;

    internal JavaMessageSender(DesktopDevice device, Action<string, string, string>? deliver)
    {
        _device = device;
        _deliver = deliver;
    }

    /// <summary>True when messages reach an engine (or another delivery given to the device).</summary>
    public bool CanDeliver => _deliver is not null;

    /// <summary>Sends <paramref name="methodName"/>(<paramref name="argument"/>) to the scene object named <paramref name="objectName"/>.</summary>
    public void SendMessage(string objectName, string methodName, string? argument)
    {
        // The engine's receivers take one string; a Java null arrives as an empty text.
        argument ??= "";
        var arguments = new object?[] { argument };
        Exception? failure = null;
        if (string.IsNullOrEmpty(objectName) || string.IsNullOrEmpty(methodName))
        {
            failure = new ArgumentException("A message needs an object name and a method name.");
            _device.Log.Warning($"Java message dropped: object name '{objectName}' or method name '{methodName}' is empty.");
        }
        else if (_deliver is null)
        {
            failure = new InvalidOperationException("The device has no engine to deliver messages to.");
            _device.Log.Warning($"Java message {methodName}(\"{argument}\") to '{objectName}' dropped: the device has no engine.");
        }
        else
        {
            try
            {
                _deliver(objectName, methodName, argument);
            }
            catch (Exception error)
            {
                failure = error;
                _device.Log.Error($"Java message {methodName}(\"{argument}\") to '{objectName}' could not be handed to the engine: {error.Message}");
            }
        }
        _device.CallLog.Record(JavaCallKind.Message, objectName ?? "", methodName ?? "", arguments, null, failure, null);
    }
}
