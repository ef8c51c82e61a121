using System.Reflection;

namespace Driftwell.Device.Java;

/// <summary>
/// The Java classes one device knows, by Java name, each backed by a C# implementation whose marked
/// members the bridge calls by name. Register at start-up; lookups may come from any thread.
/// </summary>
public sealed class JavaRegistry
{
    private readonly object _gate = new();
    private Dictionary<string, JavaType> _byName = new(StringComparer.Ordinal);
    private Dictionary<Type, JavaType> _byImplementation = new();

    /// <summary>A registry with every implementation that ships in the device assembly.</summary>
    public static JavaRegistry CreateDefault()
    {
        var registry = new JavaRegistry();
        registry.RegisterAssembly(typeof(JavaRegistry).Assembly);
        return registry;
    }

    /// <summary>Every registered Java name, in no particular order.</summary>
    public IReadOnlyCollection<string> Names => Volatile.Read(ref _byName).Keys;

    /// <summary>Registers every class of <paramref name="assembly"/> that carries <see cref="JavaClassAttribute"/>.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var type in assembly.GetTypes())
            foreach (var mark in type.GetCustomAttributes<JavaClassAttribute>(inherit: false))
                Register(mark.Name, type);
    }

    /// <summary>Registers <paramref name="implementation"/> under each Java name it is marked with.</summary>
    public void Register(Type implementation)
    {
        ArgumentNullException.ThrowIfNull(implementation);
        var marks = implementation.GetCustomAttributes<JavaClassAttribute>(inherit: false).ToArray();
        if (marks.Length == 0)
            throw new ArgumentException($"{implementation.FullName} carries no [JavaClass] name; register it with an explicit name.", nameof(implementation));
        foreach (var mark in marks) Register(mark.Name, implementation);
    }

    public void Register<TImplementation>(string javaName) => Register(javaName, typeof(TImplementation));

    /// <summary>
    /// Registers <paramref name="implementation"/> under <paramref name="javaName"/>, replacing an earlier
    /// registration of that name (a test may swap in its own stand-in).
    /// </summary>
    public JavaType Register(string javaName, Type implementation)
    {
        if (string.IsNullOrWhiteSpace(javaName)) throw new ArgumentException("A Java class name must not be empty.", nameof(javaName));
        ArgumentNullException.ThrowIfNull(implementation);
        var type = new JavaType(javaName, implementation);
        lock (_gate)
        {
            // Copy on write: readers on other threads never see a table being changed.
            var byName = new Dictionary<string, JavaType>(_byName, StringComparer.Ordinal) { [javaName] = type };
            var byImplementation = new Dictionary<Type, JavaType>(_byImplementation);
            byImplementation.TryAdd(implementation, type);
            Volatile.Write(ref _byName, byName);
            Volatile.Write(ref _byImplementation, byImplementation);
        }
        return type;
    }

    public bool Contains(string javaName) => Volatile.Read(ref _byName).ContainsKey(javaName);

    public bool TryGet(string javaName, out JavaType type) =>
        Volatile.Read(ref _byName).TryGetValue(javaName, out type!);

    /// <summary>The class named <paramref name="javaName"/>; a <see cref="JavaException"/> (ClassNotFoundException) when unknown.</summary>
    public JavaType Get(string javaName) =>
        TryGet(javaName, out var type) ? type : throw JavaException.ClassNotFound(javaName);

    /// <summary>
    /// The Java name of a Java-side object: its registered class (the first name it was registered under),
    /// the Java name of a string, boxed primitive or array, or its C# name for a class the registry does not know.
    /// </summary>
    public string JavaNameOf(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return JavaNameOf(value.GetType());
    }

    internal string JavaNameOf(Type type)
    {
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
            if (Volatile.Read(ref _byImplementation).TryGetValue(current, out var known)) return known.Name;
        return JavaSignature.BuiltInName(type) ?? type.FullName ?? type.Name;
    }
}
