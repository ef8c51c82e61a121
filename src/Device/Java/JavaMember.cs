using System.Reflection;

namespace Driftwell.Device.Java;

/// <summary>One Java-callable method or constructor of an implementation, with its Java parameter list.</summary>
internal sealed class JavaMember
{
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
        var args = bound;
        if (InjectsDevice)
        {
            args = new object?[bound.Length + 1];
            args[0] = device;
            bound.CopyTo(args, 1);
        }
        try
        {
            return Method is ConstructorInfo ctor ? ctor.Invoke(args) : Method.Invoke(target, args);
        }
        catch (TargetInvocationException wrapped) when (wrapped.InnerException is not null)
        {
            throw JavaException.FromImplementation(wrapped.InnerException);
        }
    }
}
