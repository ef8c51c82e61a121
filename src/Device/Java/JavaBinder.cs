namespace Driftwell.Device.Java;

/// <summary>
/// Conversions across the bridge and overload resolution. The managed side passes primitives, strings,
/// arrays, object and class handles, proxies and null; the Java side sees primitives, strings, copied arrays,
/// the objects behind the handles, <see cref="JavaType"/> for classes, and the proxies themselves. As on a
/// phone, an argument's type picks the Java overload exactly: an <c>int</c> never reaches a <c>long</c>
/// parameter, so a wrong managed type shows up as a missing method instead of a silent conversion.
/// </summary>
internal static partial class JavaBinder
{
    /// <summary>
    /// The argument list of a <c>params object?[]</c> call. A lone null is one null argument; a typed array
    /// (string[], int[]) that C# bound as the whole list is one array argument, which is what such a call means.
    /// </summary>
    public static object?[] NormalizeArguments(object?[]? args)
    {
        if (args is null) return new object?[] { null };
        if (args.GetType() != typeof(object[])) return new object?[] { args };
        return args;
    }

    /// <summary>Converts managed arguments to the values the Java side receives.</summary>
    /// <remarks>
    /// Arguments that cross as they are (strings, primitives, proxies, null) keep their array; a copy is
    /// made only when one of them becomes something else, so the caller's array is never changed.
    /// </remarks>
    public static object?[] ToJavaArguments(object?[] args, string className, string member)
    {
        object?[]? converted = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = ToJava(args[i], className, member);
            if (converted is null)
            {
                if (ReferenceEquals(value, args[i])) continue;
                converted = (object?[])args.Clone();
            }
            converted[i] = value;
        }
        return converted ?? args;
    }

    /// <summary>
    /// Converts managed arguments into a list taken from <see cref="JavaArgumentPool"/>, which the caller
    /// gives back when the call is done; <paramref name="args"/> is only read.
    /// </summary>
    public static object?[] RentJavaArguments(ReadOnlySpan<object?> args, string className, string member)
    {
        var converted = JavaArgumentPool.Rent(args.Length);
        try
        {
            for (var i = 0; i < args.Length; i++) converted[i] = ToJava(args[i], className, member);
            return converted;
        }
        catch
        {
            JavaArgumentPool.Return(converted);
            throw;
        }
    }

    /// <summary>Converts one managed value to its Java-side form.</summary>
    public static object? ToJava(object? value, string className, string member)
    {
        switch (value)
        {
            case null:
                return null;
            case JavaObject handle:
                return handle.TargetFor(className, member);
            case JavaClass type:
                return type.TypeFor(className, member);
            case JavaObject?[] handles:
                var targets = new object?[handles.Length];
                for (var i = 0; i < handles.Length; i++) targets[i] = handles[i]?.TargetFor(className, member);
                return targets;
            case Array array:
                // Java receives its own copy of an array, as with any JNI array argument.
                return array.Clone();
            case Exception exception:
                // An exception object crosses as a Java throwable of its type, message and stack.
                return Lang.JavaThrowable.From(exception);
            default:
                return value;
        }
    }

    /// <summary>Converts a Java-side value to what a managed proxy method receives.</summary>
    public static object? ToManaged(DesktopDevice device, object? value)
    {
        switch (value)
        {
            case null or string or JavaProxy:
                return value;
            case Array array when IsPlainArray(array.GetType()):
                return array.Clone();
            case Array array:
                var handles = new JavaObject?[array.Length];
                for (var i = 0; i < array.Length; i++)
                    handles[i] = array.GetValue(i) is { } element ? JavaObject.Wrap(device, element) : null;
                return handles;
            case JavaType type:
                return new JavaClass(device, type);
            default:
                return value.GetType().IsPrimitive ? value : JavaObject.Wrap(device, value);
        }
    }

    /// <summary>True for arrays of primitives or strings, which cross by copy and need no handles.</summary>
    public static bool IsPlainArray(Type type) =>
        type.IsArray && type.GetElementType() is { } element && (element.IsPrimitive || element == typeof(string));

    /// <summary>
    /// Picks the member whose Java parameters take <paramref name="javaArgs"/>: same count, each argument of
    /// exactly the parameter's type (null for any reference parameter; an object or proxy for a parameter
    /// it is an instance of). Null when none fits; a <see cref="JavaException"/> when two fit equally well.
    /// </summary>
    public static JavaMember? Resolve(IReadOnlyList<JavaMember> candidates, object?[] javaArgs, out object?[] bound,
        Func<string> describeCall)
    {
        JavaMember? best = null;
        object?[]? bestBound = null;
        var bestScore = -1;
        var tie = false;
        // Walked by index: the list's enumerator through its interface would be an allocation per crossing.
        for (var c = 0; c < candidates.Count; c++)
        {
            var candidate = candidates[c];
            if (candidate.ParameterTypes.Length != javaArgs.Length) continue;
            // Most arguments bind as they are: a copy is made only for one that binds as something else.
            object?[]? args = null;
            var score = 0;
            var fits = true;
            for (var i = 0; i < javaArgs.Length && fits; i++)
            {
                fits = TryBind(candidate.ParameterTypes[i], candidate.Interfaces[i], javaArgs[i], out var value, out var s);
                if (args is null && !ReferenceEquals(value, javaArgs[i])) args = (object?[])javaArgs.Clone();
                if (args is not null) args[i] = value;
                score += s;
            }
            if (!fits) continue;
            if (score > bestScore)
            {
                (best, bestBound, bestScore, tie) = (candidate, args ?? javaArgs, score, false);
            }
            else if (score == bestScore)
            {
                tie = true;
            }
        }
        if (tie) throw JavaException.NoSuchMethod("ambiguous call " + describeCall() + ": more than one overload takes these arguments");
        bound = bestBound ?? Array.Empty<object?>();
        return best;
    }

    /// <summary>
    /// Whether one Java-side value can be passed to a parameter of <paramref name="parameter"/> type, and the
    /// value to pass. The score prefers exact types over a parameter that takes any object.
    /// </summary>
    public static bool TryBind(Type parameter, string? javaInterface, object? value, out object? bound, out int score)
    {
        bound = value;
        score = 2;
        if (value is null)
        {
            score = 1;
            return !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null;
        }
        var type = value.GetType();
        if (type.IsPrimitive || value is string)
        {
            if (type == parameter) return true;
            score = 1;
            return parameter == typeof(object);
        }
        if (value is JavaProxy proxy)
        {
            if (javaInterface is not null && proxy.JavaInterface != javaInterface) return false;
            return parameter.IsInstanceOfType(proxy);
        }
        if (value is object?[] elements && type == typeof(object[]) && parameter.IsArray && parameter != typeof(object[]))
            return TryBindElements(parameter.GetElementType()!, elements, out bound);
        if (!parameter.IsInstanceOfType(value)) return false;
        if (parameter == typeof(object)) score = 1;
        return true;
    }

    private static bool TryBindElements(Type element, object?[] elements, out object? bound)
    {
        bound = null;
        if (element.IsValueType) return false;
        var typed = Array.CreateInstance(element, elements.Length);
        for (var i = 0; i < elements.Length; i++)
        {
            if (elements[i] is { } item && !element.IsInstanceOfType(item)) return false;
            typed.SetValue(elements[i], i);
        }
        bound = typed;
        return true;
    }
}
