using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Driftwell.Device.Java;

/// <summary>
/// A managed object that implements a Java interface, named by its Java name, so the Java side can call
/// back. Pass it as an argument; the Java side then invokes its methods by name with arguments
/// (<see cref="DesktopDevice.InvokeProxy"/> or, on the device's Java thread, <see cref="DesktopDevice.PostCallback"/>).
/// By default a call runs the instance method of the subclass with that name (its C# name, or the name in
/// its <see cref="JavaMethodAttribute"/>) whose parameters take the arguments: strings, primitives, copied
/// arrays, and <see cref="JavaObject"/> handles for Java objects. Callbacks arrive on the Java side's thread,
/// never on the engine's main thread unless that is where the Java side called.
/// </summary>
public abstract class JavaProxy
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, List<MethodInfo>>> Tables = new();

    protected JavaProxy(string javaInterface)
    {
        if (string.IsNullOrWhiteSpace(javaInterface))
            throw new ArgumentException("A proxy implements a Java interface; its name must not be empty.", nameof(javaInterface));
        JavaInterface = javaInterface;
    }

    /// <summary>The Java interface this proxy implements (e.g. "com.example.HostProxyListener").</summary>
    public string JavaInterface { get; }

    /// <summary>
    /// Runs the callback <paramref name="methodName"/> with managed arguments. Override to dispatch by hand;
    /// the default finds the method by name and argument types and answers the methods every Java object
    /// has (toString, hashCode, equals). An unknown method fails with a <see cref="JavaException"/>.
    /// </summary>
    public virtual object? Invoke(string methodName, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        args ??= new object?[] { null };
        if (Methods().TryGetValue(methodName, out var candidates))
        {
            foreach (var method in candidates)
            {
                var parameters = method.GetParameters();
                if (parameters.Length != args.Length) continue;
                var bound = new object?[args.Length];
                var fits = true;
                for (var i = 0; i < args.Length && fits; i++)
                    fits = JavaBinder.TryBind(parameters[i].ParameterType, null, args[i], out bound[i], out _);
                if (!fits) continue;
                try
                {
                    return method.Invoke(this, bound);
                }
                catch (TargetInvocationException wrapped) when (wrapped.InnerException is not null)
                {
                    ExceptionDispatchInfo.Capture(wrapped.InnerException).Throw();
                    throw;
                }
            }
        }
        switch (methodName, args.Length)
        {
            case ("toString", 0): return ToString();
            case ("hashCode", 0): return GetHashCode();
            case ("equals", 1): return ReferenceEquals(this, args[0]);
        }
        throw JavaException.NoSuchMethod(
            $"no method {methodName}({string.Join(", ", args.Select(NameOfManaged))}) in proxy {GetType().Name} for interface {JavaInterface}");
    }

    public override string ToString() => $"{GetType().Name} implements {JavaInterface}";

    private Dictionary<string, List<MethodInfo>> Methods() => Tables.GetOrAdd(GetType(), static type =>
    {
        var table = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        var seen = new HashSet<MethodInfo>();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        for (var current = type; current is not null && current != typeof(JavaProxy); current = current.BaseType)
        {
            foreach (var method in current.GetMethods(flags))
            {
                if (method.IsSpecialName || method.IsGenericMethodDefinition || !seen.Add(method.GetBaseDefinition())) continue;
                var name = method.GetCustomAttribute<JavaMethodAttribute>(inherit: true)?.Name ?? method.Name;
                if (!table.TryGetValue(name, out var list)) table[name] = list = new List<MethodInfo>();
                list.Add(method);
            }
        }
        return table;
    });

    private static string NameOfManaged(object? value) => value switch
    {
        null => "null",
        JavaObject handle => handle.ClassName,
        JavaClass => "java.lang.Class",
        JavaProxy proxy => proxy.JavaInterface,
        _ => JavaSignature.BuiltInName(value.GetType()) ?? value.GetType().FullName ?? value.GetType().Name,
    };
}
