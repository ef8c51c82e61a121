using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmora.FilteredLogger;

public sealed partial class Logger
{
    /// <summary>The categories of each method seen on a logging stack; null for a frame to step over (the logger's own, or one without a class).</summary>
    private readonly ConcurrentDictionary<MethodBase, string[]?> categoriesByMethod = new();

    /// <summary>
    /// The categories of the message being logged: from the innermost frame outward, the first method
    /// not declared by <see cref="Log"/> or <see cref="Logger"/> gives namespace N, class C and method M,
    /// and the categories are every "."-prefix of N.C.M plus the whole (only C without a namespace).
    /// One stack capture per message; the categories of a method are built once and then shared (the
    /// array is never changed). The public entry points carry <see cref="System.Security.DynamicSecurityMethodAttribute"/>,
    /// so the method that called one always has its own frame here, whatever the JIT inlines.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal string[] WorkOutCategories()
    {
        var trace = new StackTrace(1, fNeedFileInfo: false);
        var count = trace.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var method = trace.GetFrame(i)?.GetMethod();
            if (method is null) continue;
            if (CategoriesOfFrame(method) is { } categories) return categories;
        }
        return [];
    }

    private string[]? CategoriesOfFrame(MethodBase method)
    {
        if (categoriesByMethod.TryGetValue(method, out var known)) return known;
        var type = method.DeclaringType;
        var categories = type is null || IsLoggingType(type) ? null : CategoriesOf(type, method.Name);
        categoriesByMethod.TryAdd(method, categories);
        return categories;
    }

    private bool IsLoggingType(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            var name = t.FullName;
            if (name == logClassName || name == loggerClassName) return true;
        }
        return false;
    }

    /// <summary>The categories of a call from <paramref name="methodName"/> of <paramref name="type"/>.</summary>
    internal static string[] CategoriesOf(Type type, string methodName)
    {
        // Lambdas, iterators and async methods run in classes the compiler made inside the real one
        // ("<Load>d__4", "<>c"): the message belongs to the method and class the developer wrote.
        var method = UnmangledMethodName(methodName);
        while (type.DeclaringType is not null && type.Name.StartsWith('<'))
        {
            if (method == methodName && !methodName.StartsWith('<')) method = UnmangledMethodName(type.Name);
            type = type.DeclaringType;
        }
        var className = type.Name;
        var tick = className.IndexOf('`');
        if (tick > 0) className = className[..tick];
        var ns = type.Namespace;
        if (string.IsNullOrEmpty(ns)) return [className];

        var full = ns + "." + className + "." + method;
        var result = new List<string>(8);
        for (var i = 0; i < full.Length; i++)
            if (full[i] == '.') result.Add(full[..i]);
        result.Add(full);
        return result.ToArray();
    }

    private static string UnmangledMethodName(string name)
    {
        if (!name.StartsWith('<')) return name;
        var end = name.IndexOf('>');
        return end > 1 ? name[1..end] : name;
    }
}
