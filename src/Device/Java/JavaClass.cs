namespace Driftwell.Device.Java;

/// <summary>
/// A handle to a Java class: static methods called and static fields read and written by name, with the
/// arguments in order. Made for a class the device does not know, it fails with a
/// <see cref="JavaException"/> (ClassNotFoundException). Release it with <see cref="Dispose"/>; a released
/// handle refuses further use.
/// </summary>
public sealed class JavaClass : IDisposable
{
    private readonly JavaType _type;
    private int _released;

    /// <summary>A handle on the current device (<see cref="DesktopDevice.Current"/>).</summary>
    public JavaClass(string className)
        : this(DesktopDevice.Current, className)
    {
    }

    public JavaClass(DesktopDevice device, string className)
    {
        ArgumentNullException.ThrowIfNull(device);
        Device = device;
        _type = device.Bridge.FindClass(className);
        device.HandleOpened();
    }

    /// <summary>A handle for a class that crossed as a value (a java.lang.Class result or callback argument).</summary>
    internal JavaClass(DesktopDevice device, JavaType type)
    {
        Device = device;
        _type = type;
        device.HandleOpened();
    }

    public DesktopDevice Device { get; }

    /// <summary>The Java name of the class.</summary>
    public string ClassName => _type.Name;

    public bool IsReleased => Volatile.Read(ref _released) != 0;

    /// <summary>Calls a static method and converts its result to <typeparamref name="T"/> (a primitive,
    /// string, array, <see cref="JavaObject"/> or <see cref="JavaClass"/>).</summary>
    public T CallStatic<T>(string methodName, params object?[]? args) => Invoke<T>(methodName, JavaBinder.NormalizeArguments(args));

    // One and two arguments, the most common calls, cross without an argument array of their own.
    public T CallStatic<T>(string methodName, object? arg0) => Invoke<T>(methodName, [arg0]);

    public T CallStatic<T>(string methodName, object? arg0, object? arg1) => Invoke<T>(methodName, [arg0, arg1]);

    /// <summary>Calls a static method and ignores what it returns.</summary>
    public void CallStatic(string methodName, params object?[]? args) => Invoke(methodName, JavaBinder.NormalizeArguments(args));

    public void CallStatic(string methodName, object? arg0) => Invoke(methodName, [arg0]);

    public void CallStatic(string methodName, object? arg0, object? arg1) => Invoke(methodName, [arg0, arg1]);

    public T GetStatic<T>(string fieldName) =>
        Device.Bridge.GetField<T>(ClassName, Use(fieldName, JavaCallKind.GetStatic).ImplementationType, null, fieldName);

    public void SetStatic<T>(string fieldName, T value) =>
        Device.Bridge.SetField(ClassName, Use(fieldName, JavaCallKind.SetStatic).ImplementationType, null, fieldName, value);

    /// <summary>Releases the handle (once; later calls do nothing).</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0) return;
        Device.HandleReleased();
        Device.Bridge.Record(JavaCallKind.Release, ClassName, "release", Array.Empty<object?>(), null, null, null);
    }

    public override string ToString() => $"JavaClass({ClassName}{(IsReleased ? ", released" : "")})";

    private T Invoke<T>(string methodName, ReadOnlySpan<object?> args) =>
        Device.Bridge.Call(ClassName, Use(methodName).ImplementationType, null, methodName, args, typeof(T),
            static (device, declared, value, describe) => JavaBinder.ToResult<T>(device, declared, value, describe));

    private void Invoke(string methodName, ReadOnlySpan<object?> args) =>
        Device.Bridge.Call<object?>(ClassName, Use(methodName).ImplementationType, null, methodName, args, null, static (_, _, _, _) => null);

    /// <summary>
    /// The class behind the handle, passed as an argument of <paramref name="member"/> of
    /// <paramref name="className"/>; refused once released (the call that was refused records it).
    /// </summary>
    internal JavaType TypeFor(string className, string member)
    {
        if (IsReleased)
            throw new ObjectDisposedException(nameof(JavaClass),
                $"The handle to Java class {ClassName} was released; {member} on {className} cannot use it.");
        return _type;
    }

    /// <summary>The class behind the handle for a call on it; a refusal is recorded like any failed call.</summary>
    private JavaType Use(string member, JavaCallKind kind = JavaCallKind.Static)
    {
        if (!IsReleased) return _type;
        var refused = new ObjectDisposedException(nameof(JavaClass),
            $"The handle to Java class {ClassName} was released; {member} cannot be used on it.");
        Device.Bridge.Record(kind, ClassName, member, Array.Empty<object?>(), null, refused, null);
        throw refused;
    }
}
