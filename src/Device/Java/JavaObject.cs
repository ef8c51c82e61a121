namespace Driftwell.Device.Java;

/// <summary>
/// A handle to a Java object: made by constructing a class with arguments, or handed out as the result of a
/// call. Its methods are called and its fields read and written by name, with the arguments in order.
/// Each handle is its own reference: releasing one leaves other handles to the same object working, and a
/// released handle refuses every further use with an <see cref="ObjectDisposedException"/>.
/// </summary>
public sealed class JavaObject : IDisposable
{
    private readonly object _target;
    private int _released;

    /// <summary>Constructs an object of <paramref name="className"/> on the current device.</summary>
    public JavaObject(string className, params object?[]? args)
        : this(DesktopDevice.Current, className, args)
    {
    }

    public JavaObject(DesktopDevice device, string className, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(device);
        Device = device;
        _target = device.Bridge.Construct(className, JavaBinder.NormalizeArguments(args));
        ClassName = className;
        device.HandleOpened();
    }

    private JavaObject(DesktopDevice device, object target, string className)
    {
        Device = device;
        _target = target;
        ClassName = className;
        device.HandleOpened();
    }

    public DesktopDevice Device { get; }

    /// <summary>The Java class of the object (the registered name of its implementation).</summary>
    public string ClassName { get; }

    public bool IsReleased => Volatile.Read(ref _released) != 0;

    /// <summary>
    /// The desktop object behind the handle, for tests and stand-ins that look inside it (the system itself
    /// goes through calls). Refused once released.
    /// </summary>
    public object Target => TargetFor(ClassName, nameof(Target));

    public T Call<T>(string methodName, params object?[]? args) => Invoke<T>(methodName, JavaBinder.NormalizeArguments(args));

    // One and two arguments, the most common calls, cross without an argument array of their own.
    public T Call<T>(string methodName, object? arg0) => Invoke<T>(methodName, [arg0]);

    public T Call<T>(string methodName, object? arg0, object? arg1) => Invoke<T>(methodName, [arg0, arg1]);

    /// <summary>Calls a method and ignores what it returns.</summary>
    public void Call(string methodName, params object?[]? args) => Invoke(methodName, JavaBinder.NormalizeArguments(args));

    public void Call(string methodName, object? arg0) => Invoke(methodName, [arg0]);

    public void Call(string methodName, object? arg0, object? arg1) => Invoke(methodName, [arg0, arg1]);

    /// <summary>Calls a static method of the object's class.</summary>
    public T CallStatic<T>(string methodName, params object?[]? args)
    {
        Use(methodName, JavaCallKind.Static);
        return Device.Bridge.Call(ClassName, _target.GetType(), null, methodName, JavaBinder.NormalizeArguments(args), typeof(T),
            static (device, declared, value, describe) => JavaBinder.ToResult<T>(device, declared, value, describe));
    }

    public void CallStatic(string methodName, params object?[]? args)
    {
        Use(methodName, JavaCallKind.Static);
        Device.Bridge.Call<object?>(ClassName, _target.GetType(), null, methodName, JavaBinder.NormalizeArguments(args), null,
            static (_, _, _, _) => null);
    }

    public T Get<T>(string fieldName) =>
        Device.Bridge.GetField<T>(ClassName, _target.GetType(), Use(fieldName, JavaCallKind.GetField), fieldName);

    public void Set<T>(string fieldName, T value) =>
        Device.Bridge.SetField(ClassName, _target.GetType(), Use(fieldName, JavaCallKind.SetField), fieldName, value);

    /// <summary>A handle to the object's class.</summary>
    public JavaClass GetJavaClass()
    {
        Use("getClass");
        return Device.Registry.TryGet(ClassName, out var type)
            ? new JavaClass(Device, type)
            : new JavaClass(Device, new JavaType(ClassName, _target.GetType()));
    }

    /// <summary>Releases the handle (once; later calls do nothing).</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0) return;
        Device.HandleReleased();
        Device.Bridge.Record(JavaCallKind.Release, ClassName, "release", Array.Empty<object?>(), null, null, _target);
    }

    public override string ToString() => $"JavaObject({ClassName}{(IsReleased ? ", released" : "")})";

    private T Invoke<T>(string methodName, ReadOnlySpan<object?> args) =>
        Device.Bridge.Call(ClassName, _target.GetType(), Use(methodName), methodName, args, typeof(T),
            static (device, declared, value, describe) => JavaBinder.ToResult<T>(device, declared, value, describe));

    private void Invoke(string methodName, ReadOnlySpan<object?> args) =>
        Device.Bridge.Call<object?>(ClassName, _target.GetType(), Use(methodName), methodName, args, null, static (_, _, _, _) => null);

    /// <summary>A new handle to a Java-side object (a call result or callback argument).</summary>
    internal static JavaObject Wrap(DesktopDevice device, object target) =>
        new(device, target, device.Registry.JavaNameOf(target));

    /// <summary>
    /// The object behind the handle, passed as an argument of <paramref name="member"/> of
    /// <paramref name="className"/>; refused once released (the call that was refused records it).
    /// </summary>
    internal object TargetFor(string className, string member)
    {
        if (IsReleased)
            throw new ObjectDisposedException(nameof(JavaObject),
                $"The handle to a Java {ClassName} object was released; {member} on {className} cannot use it.");
        return _target;
    }

    /// <summary>The object behind the handle for a call on it; a refusal is recorded like any failed call.</summary>
    private object Use(string member, JavaCallKind kind = JavaCallKind.Instance)
    {
        if (!IsReleased) return _target;
        var refused = new ObjectDisposedException(nameof(JavaObject),
            $"The handle to a Java {ClassName} object was released; {member} cannot be used on it.");
        Device.Bridge.Record(kind, ClassName, member, Array.Empty<object?>(), null, refused, _target);
        throw refused;
    }
}
