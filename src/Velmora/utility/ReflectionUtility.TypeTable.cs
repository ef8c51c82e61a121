/*
 * Builds the lookup table behind ReflectionUtility by walking assemblies and indexing their
 * classes by full name. Build takes the assemblies from ApplicationAssemblies, reads each through
 * LoadableTypes, and fills a list and a dictionary holding the same classes. As a side effect it
 * also writes earlier names into the outer class's FormerNames, so code there touches Table.Value
 * before using that map. The outer Lazy runs Build on first use and shares the one result between
 * threads.
 */
using System.Reflection;

namespace Velmora.Utility;

public static partial class ReflectionUtility
{
    /// <summary>
    /// Full name → class over the application's own libraries: the loaded ones and everything the entry
    /// library references, so classes of a library nobody has touched yet are found too.
    /// </summary>
    private sealed class TypeTable
    {
        private static int _buildCount;

        private TypeTable(List<Type> types, Dictionary<string, Type> byName)
        {
            Types = types;
            ByName = byName;
        }

        public static int BuildCount => Volatile.Read(ref _buildCount);

        public List<Type> Types { get; }

        public Dictionary<string, Type> ByName { get; }

        public static TypeTable Build()
        {
            Interlocked.Increment(ref _buildCount);
            var types = new List<Type>(4096);
            var byName = new Dictionary<string, Type>(4096, StringComparer.Ordinal);
            foreach (var assembly in ApplicationAssemblies())
            {
                foreach (var type in LoadableTypes(assembly))
                {
                    // The first class with a given full name wins; a same-named class from a later
                    // assembly enters neither collection, and its former-name marks are skipped
                    // too.
                    var name = type.FullName;
                    if (name is null || !byName.TryAdd(name, type)) continue;
                    types.Add(type);
                    // IsDefined reads no attribute objects: most classes have no earlier name.
                    if (!type.IsDefined(typeof(FormerlyKnownAsAttribute), inherit: false)) continue;
                    foreach (var mark in type.GetCustomAttributes<FormerlyKnownAsAttribute>(inherit: false))
                        if (!string.IsNullOrEmpty(mark.FormerName)) FormerNames.TryAdd(mark.FormerName, name);
                }
            }
            return new TypeTable(types, byName);
        }

        public static IEnumerable<Type> LoadableTypes(Assembly assembly)
        {
            try
            {
                return assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // When some classes fail to load, Types holds null in their places; the rest are
                // still usable.
                return e.Types.Where(t => t is not null)!;
            }
        }

        private static List<Assembly> ApplicationAssemblies()
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var result = new List<Assembly>();
            var pending = new Queue<Assembly>();
            foreach (var loaded in AppDomain.CurrentDomain.GetAssemblies()) pending.Enqueue(loaded);
            if (Assembly.GetEntryAssembly() is { } entry) pending.Enqueue(entry);
            while (pending.Count > 0)
            {
                var assembly = pending.Dequeue();
                var name = assembly.GetName().Name;
                // Marking a name as seen here ends reference cycles and drops assemblies queued
                // twice. Ignored libraries stop here as well, so their own references are not
                // followed.
                if (name is null || assembly.IsDynamic || !seen.Add(name) || IgnoredAssemblies.Contains(name)) continue;
                result.Add(assembly);
                foreach (var reference in assembly.GetReferencedAssemblies())
                {
                    if (reference.Name is null || seen.Contains(reference.Name) || IgnoredAssemblies.Contains(reference.Name)) continue;
                    try
                    {
                        // Queued rather than added directly, so the loaded library's references
                        // get walked in turn.
                        pending.Enqueue(Assembly.Load(reference));
                    }
                    catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                    {
                        // A reference the application can run without (optional or platform-specific).
                    }
                }
            }
            return result;
        }
    }
}
