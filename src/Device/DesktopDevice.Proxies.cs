using Driftwell.Device.Java;

namespace Driftwell.Device;

public sealed partial class DesktopDevice
{
    /// <summary>
    /// The Java side calls <paramref name="methodName"/> on a managed proxy, now, on this thread. Arguments
    /// are Java-side values (strings, primitives, arrays, Java objects, which the proxy receives as new
    /// <see cref="JavaObject"/> handles). The call is recorded; a failure of the proxy is recorded and thrown
    /// back to the Java-side caller, as an exception of a managed proxy reaches Java code on a phone.
    /// </summary>
    public object? InvokeProxy(JavaProxy proxy, string methodName, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(proxy);
        ArgumentNullException.ThrowIfNull(methodName);
        var javaArgs = JavaBinder.ToJavaArguments(JavaBinder.NormalizeArguments(args), proxy.JavaInterface, methodName);
        object? result = null;
        using var scope = Enter(this);
        try
        {
            var managedArgs = new object?[javaArgs.Length];
            for (var i = 0; i < javaArgs.Length; i++) managedArgs[i] = JavaBinder.ToManaged(this, javaArgs[i]);
            result = JavaBinder.FromProxyResult(proxy.Invoke(methodName, managedArgs));
            CallLog.Record(JavaCallKind.Callback, proxy.JavaInterface, methodName, javaArgs, result, null, proxy);
            return result;
        }
        catch (Exception failure)
        {
            CallLog.Record(JavaCallKind.Callback, proxy.JavaInterface, methodName, javaArgs, result, failure, proxy);
            throw;
        }
    }

    /// <summary>
    /// The Java side calls <paramref name="methodName"/> on a managed proxy later, on the device's Java thread
    /// (see <see cref="JavaThread"/>). What desktop implementations use to answer asynchronously, as the
    /// phone's libraries do. A failure is recorded and logged there.
    /// </summary>
    public void PostCallback(JavaProxy proxy, string methodName, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(proxy);
        ArgumentNullException.ThrowIfNull(methodName);
        // Converted now: the Java side's values are what they were when it made the call.
        var javaArgs = JavaBinder.ToJavaArguments(JavaBinder.NormalizeArguments(args), proxy.JavaInterface, methodName);
        JavaThread.Post(() => InvokeProxy(proxy, methodName, javaArgs));
    }
}
