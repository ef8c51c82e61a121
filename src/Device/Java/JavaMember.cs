using System.Reflection;

namespace Driftwell.Device.Java;

/// <summary>One Java-callable method or constructor of an implementation, with its Java parameter list.</summary>
internal sealed class JavaMember
{
    private readonly MethodInvoker? _method;
    private readonly ConstructorInvoker? _constructor;

    public JavaMember(string javaName, MethodBase method)
    {
        JavaName = javaName;
        Method = method;
        var parameters = method.GetParameters();
        InjectsDevice = parameters.Length > 0 && parameters[0].ParameterType == typeof(DesktopDevice);
        var javaParameters = InjectsDevice ? parameters[1..] : parameters;
        ParameterTypes = javaParameters.Select(p => p.ParameterType).ToArray();
        Interfaces = javaParameters.Select(p => p.GetCustomAttribute<JavaInterfaceAttribute>()?.Name).ToArray();
        ReturnType = method is MethodInfo info ? info.ReturnType : method.DeclaringType!;
        if (method is ConstructorInfo constructor) _constructor = ConstructorInvoker.Create(constructor);
        else _method = MethodInvoker.Create(method);
    }

    public string JavaName { get; }

    public MethodBase Method { get; }

    /// <summary>True when the first C# parameter is the device, filled in by the bridge.</summary>
    public bool InjectsDevice { get; }

    /// <summary>The parameters the Java side sees, in order.</summary>
    public Type[] ParameterTypes { get; }

    /// <summary>For each parameter, the Java interface a proxy must implement to be taken (or null).</summary>
    public string?[] Interfaces { get; }

    /// <summary>The declared result (the implementation type for a constructor).</summary>
    public Type ReturnType { get; }

    public bool IsStatic => Method.IsStatic;

    /// <summary>Runs the member with bound arguments; failures of the implementation come out as Java exceptions.</summary>
    public object? Invoke(DesktopDevice device, object? target, object?[] bound)
    {
        try
        {
            return InvokeDirect(device, target, bound);
        }
        catch (JavaException)
        {
            throw;
        }
        catch (TargetInvocationException wrapped) when (wrapped.InnerException is not null)
        {
            throw JavaException.FromImplementation(wrapped.InnerException);
        }
        catch (Exception failure)
        {
            // The invokers let the implementation's own exception through as it was thrown.
            throw JavaException.FromImplementation(failure);
        }
    }

    // The invokers take up to four arguments without an array: the device goes in front of the bound ones
    // that way, and only a longer list is copied into one.
    private object? InvokeDirect(DesktopDevice device, object? target, object?[] bound)
    {
        var count = bound.Length + (InjectsDevice ? 1 : 0);
        if (count > 4)
        {
            var args = bound;
            if (InjectsDevice)
            {
                args = new object?[count];
                args[0] = device;
                bound.CopyTo(args, 1);
            }
            return _constructor is { } many ? many.Invoke(args) : _method!.Invoke(target, args);
        }
        var skip = InjectsDevice ? 1 : 0;
        var (a0, a1, a2, a3) = (Arg(0), Arg(1), Arg(2), Arg(3));
        if (_constructor is { } ctor)
        {
            return count switch
            {
                0 => ctor.Invoke(),
                1 => ctor.Invoke(a0),
                2 => ctor.Invoke(a0, a1),
                3 => ctor.Invoke(a0, a1, a2),
                _ => ctor.Invoke(a0, a1, a2, a3),
            };
        }
        return count switch
        {
            0 => _method!.Invoke(target),
            1 => _method!.Invoke(target, a0),
            2 => _method!.Invoke(target, a0, a1),
            3 => _method!.Invoke(target, a0, a1, a2),
            _ => _method!.Invoke(target, a0, a1, a2, a3),
        };

        object? Arg(int index) => index >= count ? null : index < skip ? device : bound[index - skip];
    }
}
