using System.Collections.Concurrent;
using System.Reflection;
using Driftwell.Engine;

namespace Velmora.Utility;

/// <summary>
/// Finds classes by full name (also under names they had earlier), creates them and lists the classes
/// deriving from a given one. The registry, the logger and every pluggable piece find their classes here.
/// </summary>
public static partial class ReflectionUtility
{
    private static readonly Lazy<TypeTable> Table = new(TypeTable.Build, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly ConcurrentDictionary<string, string> FormerNames = new(StringComparer.Ordinal);

    /// <summary>Earlier full name → current full name, from <see cref="FormerlyKnownAsAttribute"/> marks and <see cref="AddFormerTypeName(Type, string)"/>.</summary>
    public static IReadOnlyDictionary<string, string> FormerTypeNamesMap
    {
        get
        {
            _ = Table.Value;
            return FormerNames;
        }
    }

    /// <summary>Every class of the type table (built once per process on first use).</summary>
    public static IReadOnlyList<Type> AllTypes => Table.Value.Types;

    /// <summary>How many times the type table was built in this process (it is built once).</summary>
    internal static int TableBuildCount => TypeTable.BuildCount;

    /// <summary>The class with that full name: the type table first, then the runtime's own lookup.</summary>
    public static Type? GetType(string fullName)
    {
        if (string.IsNullOrEmpty(fullName)) return null;
        if (Table.Value.ByName.TryGetValue(fullName, out var type)) return type;
        return RuntimeLookup(fullName);
    }

    public static bool TryGetType(string fullName, out Type? type)
    {
        type = GetType(fullName);
        return type is not null;
    }

    /// <summary>
    /// The class named <paramref name="typeName"/> (assembly qualification stripped), else the class now
    /// known under that earlier name; null when neither exists.
    /// </summary>
    public static Type? GetTypeIncludingFormerNames(string typeName)
    {
        if (string.IsNullOrWhiteSpace(typeName)) return null;
        var name = StripAssemblyQualification(typeName.Trim());
        var type = GetType(name);
        if (type is not null) return type;
        return TryGetFormerType(name, out var former) ? former : null;
    }

    /// <summary>The class whose earlier name was <paramref name="previousName"/>.</summary>
    public static bool TryGetFormerType(string previousName, out Type? type)
    {
        type = null;
        _ = Table.Value;
        if (!FormerNames.TryGetValue(previousName, out var current)) return false;
        type = GetType(current);
        return type is not null;
    }

    public static void AddFormerTypeName(Type type, string previousName)
    {
        ArgumentNullException.ThrowIfNull(type);
        AddFormerTypeName(type.FullName ?? type.Name, previousName);
    }

    public static void AddFormerTypeName(string currentName, string previousName)
    {
        ArgumentException.ThrowIfNullOrEmpty(currentName);
        ArgumentException.ThrowIfNullOrEmpty(previousName);
        _ = Table.Value;
        FormerNames[previousName] = currentName;
    }

    /// <summary>Creates the class named <paramref name="typeFullName"/> with <paramref name="args"/>; null when there is no such class.</summary>
    public static object? CreateInstance(string typeFullName, params object?[] args)
    {
        var type = GetTypeIncludingFormerNames(typeFullName);
        return type is null ? null : CreateInstance(type, args);
    }

    /// <summary>
    /// Creates <paramref name="type"/>: an engine data asset through the engine's factory, so it is set
    /// up like every other asset; any other class with the constructor that fits <paramref name="args"/>.
    /// </summary>
    public static object? CreateInstance(Type? type, params object?[] args)
    {
        if (type is null) return null;
        if (args is not { Length: > 0 } && typeof(DataAsset).IsAssignableFrom(type)) return DataAsset.Create(type);
        return args is { Length: > 0 }
            ? Activator.CreateInstance(type, args)
            : Activator.CreateInstance(type, nonPublic: true);
    }

    /// <summary>True when <paramref name="checkedType"/> is, derives from or implements <paramref name="baseType"/> (open generic bases included).</summary>
    public static bool InheritsOrImplements(Type checkedType, Type baseType)
    {
        ArgumentNullException.ThrowIfNull(checkedType);
        ArgumentNullException.ThrowIfNull(baseType);
        if (baseType.IsAssignableFrom(checkedType)) return true;
        if (!baseType.IsGenericTypeDefinition) return false;
        for (var t = checkedType; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == baseType) return true;
        foreach (var i in checkedType.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == baseType) return true;
        return false;
    }

    /// <summary>
    /// The classes of the type table (or of <paramref name="assembly"/>) that derive from or implement
    /// <paramref name="baseType"/>, in table order; concrete classes only unless asked otherwise.
    /// </summary>
    public static List<Type> GetInheritingTypes(Type baseType, bool includeAbstract = false, bool includeInterfaces = false,
        Assembly? assembly = null, IReadOnlyCollection<Type>? excludingDerivingFrom = null, bool includeBaseType = false)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        IEnumerable<Type> source = assembly is null ? Table.Value.Types : TypeTable.LoadableTypes(assembly);
        var result = new List<Type>();
        foreach (var type in source)
        {
            if (type == baseType && !includeBaseType) continue;
            if (type.IsInterface && !includeInterfaces) continue;
            if (type.IsAbstract && !type.IsInterface && !includeAbstract) continue;
            if (type.ContainsGenericParameters) continue;
            if (!InheritsOrImplements(type, baseType)) continue;
            if (excludingDerivingFrom is not null && excludingDerivingFrom.Any(x => InheritsOrImplements(type, x))) continue;
            result.Add(type);
        }
        return result;
    }

    /// <summary>"A.B.C, Assembly, Version=..." → "A.B.C". A generic name ("...]]") must carry its assembly names.</summary>
    internal static string StripAssemblyQualification(string typeName)
    {
        if (typeName.EndsWith("]]", StringComparison.Ordinal))
        {
            if (!GenericArgumentsNameAssemblies(typeName))
                throw new ArgumentException($"Invalid type name exception for type '{typeName}'. Generic types names are required to have assembly name specified", nameof(typeName));
            return typeName;
        }
        var bracket = typeName.LastIndexOf(']');
        var comma = typeName.IndexOf(',', bracket + 1);
        return comma < 0 ? typeName : typeName[..comma].Trim();
    }

    /// <summary>
    /// True when every generic argument of <paramref name="typeName"/>, at any depth, is written
    /// "[Full.Name, Assembly]": a comma anywhere else in the name does not make up for one without.
    /// </summary>
    private static bool GenericArgumentsNameAssemblies(string typeName)
    {
        var open = typeName.IndexOf('[');
        if (open < 0) return true;
        var close = MatchingBracket(typeName, open);
        if (close < 0) return false;
        for (var i = open + 1; i < close;)
        {
            if (typeName[i] != '[') return false;
            var end = MatchingBracket(typeName, i);
            if (end < 0 || end > close) return false;
            var argument = typeName[(i + 1)..end];
            var comma = TopLevelComma(argument);
            if (comma < 0 || !GenericArgumentsNameAssemblies(argument[..comma])) return false;
            i = end + 1;
            while (i < close && typeName[i] is ',' or ' ') i++;
        }
        return true;
    }

    private static int MatchingBracket(string text, int open)
    {
        var depth = 0;
        for (var i = open; i < text.Length; i++)
        {
            if (text[i] == '[') depth++;
            else if (text[i] == ']' && --depth == 0) return i;
        }
        return -1;
    }

    private static int TopLevelComma(string text)
    {
        var depth = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '[') depth++;
            else if (text[i] == ']') depth--;
            else if (text[i] == ',' && depth == 0) return i;
        }
        return -1;
    }

    private static Type? RuntimeLookup(string name)
    {
        var type = System.Type.GetType(name, throwOnError: false);
        if (type is not null) return type;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            try
            {
                type = assembly.GetType(name, throwOnError: false);
            }
            catch (Exception e) when (e is FileLoadException or FileNotFoundException or BadImageFormatException)
            {
                type = null;
            }
            if (type is not null) return type;
        }
        return null;
    }
}
