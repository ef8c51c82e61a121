/*
 * Reflects over an implementation type and indexes its marked members by Java name, so that a
 * lookup needs no further reflection. For is the way in: it returns the cached table or runs the
 * private constructor, which fills the constructor list and the method and field dictionaries.
 * Nothing changes these after construction, so threads share a table without a lock. Names match
 * case-sensitively, and static and instance members are kept apart.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Driftwell.Device.Java;

/// <summary>
/// The Java-visible members of one implementation type (marked with <see cref="JavaMethodAttribute"/>,
/// <see cref="JavaFieldAttribute"/> or <see cref="JavaConstructorAttribute"/>), built once per type. Base
/// classes contribute their members, as Java subclasses inherit theirs.
/// </summary>
internal sealed class JavaMemberTable
{
    /// <summary>
    /// DeclaredOnly limits each pass of the base-class walk to one level; it also lets the walk
    /// reach private members of base classes, which reflection on the derived type leaves out.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
        BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, JavaMemberTable> Tables = new();
    private static readonly IReadOnlyList<JavaMember> None = Array.Empty<JavaMember>();

    private readonly Dictionary<string, List<JavaMember>> _staticMethods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<JavaMember>> _instanceMethods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JavaFieldMember> _staticFields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JavaFieldMember> _instanceFields = new(StringComparer.Ordinal);
    private readonly List<JavaMember> _constructors = new();

    private JavaMemberTable(Type type)
    {
        // Stays outside the base-class walk because constructors are not inherited.
        foreach (var ctor in type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
            if (ctor.IsDefined(typeof(JavaConstructorAttribute), inherit: false))
                _constructors.Add(new JavaMember("<init>", ctor));

        var seen = new HashSet<MethodInfo>();
        // Runs from derived to base; both duplicate checks below keep the first member met, so
        // they rely on this order.
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var method in current.GetMethods(Declared))
            {
                var mark = method.GetCustomAttribute<JavaMethodAttribute>(inherit: true);
                if (mark is null) continue;
                // An override and the method it overrides are one Java method: keep the most derived.
                if (!seen.Add(method.GetBaseDefinition())) continue;
                var table = method.IsStatic ? _staticMethods : _instanceMethods;
                // The most derived mark decides the name: if a base marks a method "a" and its
                // override is marked "b", only "b" finds it.
                var name = mark.Name ?? method.Name;
                if (!table.TryGetValue(name, out var list)) table[name] = list = new List<JavaMember>();
                list.Add(new JavaMember(name, method));
            }
            foreach (var member in current.GetMembers(Declared))
            {
                if (member is not (FieldInfo or PropertyInfo)) continue;
                var mark = member.GetCustomAttribute<JavaFieldAttribute>(inherit: true);
                if (mark is null) continue;
                var field = new JavaFieldMember(mark.Name ?? member.Name, member);
                var table = field.IsStatic ? _staticFields : _instanceFields;
                // A base field whose Java name is already taken is left out, as if hidden.
                table.TryAdd(field.JavaName, field);
            }
        }
    }

    /// <summary>
    /// Threads racing on a new type may each build a table, but all receive the one stored.
    /// </summary>
    public static JavaMemberTable For(Type type) => Tables.GetOrAdd(type, t => new JavaMemberTable(t));

    public IReadOnlyList<JavaMember> Constructors => _constructors;

    /// <summary>
    /// Returns all overloads, those of derived classes first; an unknown name gives an empty list,
    /// not null.
    /// </summary>
    public IReadOnlyList<JavaMember> Methods(string name, bool isStatic) =>
        (isStatic ? _staticMethods : _instanceMethods).TryGetValue(name, out var list) ? list : None;

    public JavaFieldMember? Field(string name, bool isStatic) =>
        (isStatic ? _staticFields : _instanceFields).TryGetValue(name, out var field) ? field : null;
}
