/*
 * Runs class lookups, constructions and method calls for the handles, logging failures before
 * rethrowing them. A method call converts its arguments into a rented list, resolves an overload,
 * invokes it and converts the result; a construction takes the same path without the result
 * conversion. The argument list and the call description come from per-thread pools, so finally
 * blocks give them back. The list goes back last, because the log entry and the error texts still
 * read it.
 */
namespace Driftwell.Device.Java;

/// <summary>
/// The calls behind the handles of one device: find the class, resolve the member by name and arguments,
/// run the implementation, convert the result, and record the crossing (also when it fails).
/// </summary>
internal sealed partial class JavaBridge
{
    private readonly DesktopDevice _device;

    public JavaBridge(DesktopDevice device) => _device = device;

    private JavaRegistry Registry => _device.Registry;

    public JavaType FindClass(string className)
    {
        try
        {
            // Checked inside the try so that a null name is logged too, under the text "null".
            ArgumentNullException.ThrowIfNull(className);
            var type = Registry.Get(className);
            Record(JavaCallKind.FindClass, className, "", Array.Empty<object?>(), type, null, null);
            return type;
        }
        catch (Exception failure)
        {
            Record(JavaCallKind.FindClass, className ?? "null", "", Array.Empty<object?>(), null, failure, null);
            throw;
        }
    }

    /// <summary>Constructs a Java object of <paramref name="className"/>; the result is the Java-side object.</summary>
    public object Construct(string className, ReadOnlySpan<object?> rawArgs)
    {
        // Starts empty so that the catch and finally blocks have a list even if renting fails.
        // RentJavaArguments returns its own list when a conversion throws, and the pool ignores an
        // empty one, so no list is pushed twice and later shared by two calls.
        var javaArgs = Array.Empty<object?>();
        try
        {
            ArgumentNullException.ThrowIfNull(className);
            javaArgs = JavaBinder.RentJavaArguments(rawArgs, className, "<init>");
            var type = Registry.Get(className);
            var description = CallDescription.ForConstructor(this, className, javaArgs);
            JavaMember? resolved;
            object?[] bound;
            try
            {
                resolved = JavaBinder.Resolve(type.Members.Constructors, javaArgs, out bound, description.Describe);
            }
            finally
            {
                // Only Resolve needs the description, for its ambiguity error, so it goes back
                // before the constructor runs and a nested call can reuse it.
                description.Return();
            }
            var ctor = resolved
                ?? throw JavaException.NoSuchMethod(
                    $"no constructor {JavaSignature.Describe(className, javaArgs, Registry)} in class {className}{Overloads(type.Members.Constructors, className)}");
            // When no argument had to be rebound, bound is the rented list itself, so that list
            // must stay out of the pool until the constructor has finished.
            var created = ctor.Invoke(_device, null, bound)!;
            Record(JavaCallKind.Construct, className, "<init>", javaArgs, created, null, null);
            return created;
        }
        catch (Exception failure)
        {
            Record(JavaCallKind.Construct, className ?? "null", "<init>", javaArgs, null, failure, null);
            throw;
        }
        finally
        {
            // Runs after either Record call. Return clears the list, so moving it earlier would
            // log empty arguments.
            JavaArgumentPool.Return(javaArgs);
        }
    }

    /// <summary>
    /// Calls a method by name. <paramref name="target"/> is null for a static call. <paramref name="wanted"/>
    /// is the result type the caller asked for (null when it ignores the result); <paramref name="convert"/>
    /// turns the declared type and Java-side result into it. <paramref name="rawArgs"/> is only read: the
    /// call converts it into a list of its own, reused once the call is recorded.
    /// </summary>
    public TResult Call<TResult>(string className, Type implementation, object? target, string methodName,
        ReadOnlySpan<object?> rawArgs, Type? wanted, Func<DesktopDevice, Type, object?, Func<string>, TResult> convert)
    {
        var isStatic = target is null;
        var kind = isStatic ? JavaCallKind.Static : JavaCallKind.Instance;
        var javaArgs = Array.Empty<object?>();
        // Kept outside the try so that a failure in convert is logged with the result the method
        // had already given.
        object? result = null;
        try
        {
            ArgumentNullException.ThrowIfNull(methodName);
            javaArgs = JavaBinder.RentJavaArguments(rawArgs, className, methodName);
            var description = CallDescription.ForMethod(this, className, methodName, javaArgs, isStatic);
            TResult converted;
            try
            {
                var members = JavaMemberTable.For(implementation);
                var candidates = members.Methods(methodName, isStatic);
                var member = JavaBinder.Resolve(candidates, javaArgs, out var bound, description.Describe);
                Type declared;
                // With no matching member, an instance call may still reach toString, hashCode or
                // equals, but only if the class has no instance method of that name. A class
                // declaring just a two-argument equals therefore fails a one-argument call instead
                // of falling back.
                if (member is not null)
                {
                    // Checked before the invocation, so asking for long from an int method fails
                    // without running it and leaves no side effects. A null wanted skips the
                    // check.
                    if (wanted is not null) JavaBinder.CheckDeclared(_device, wanted, member.ReturnType, description.Describe);
                    result = member.Invoke(_device, target, bound);
                    declared = member.ReturnType;
                }
                else if (isStatic || candidates.Count > 0 || !TryObjectMethod(target!, methodName, javaArgs, out result, out declared))
                {
                    throw JavaException.NoSuchMethod(NoSuchMethodText(members, className, methodName, isStatic, javaArgs));
                }
                converted = convert(_device, declared, result, description.Describe);
            }
            finally
            {
                // Held through the invocation and the conversion, because convert may still need
                // the text for an error; calls nested in the member rent another.
                description.Return();
            }
            Record(kind, className, methodName, javaArgs, result, null, target);
            return converted;
        }
        catch (Exception failure)
        {
            Record(kind, className, methodName ?? "null", javaArgs, result, failure, target);
            throw;
        }
        finally
        {
            JavaArgumentPool.Return(javaArgs);
        }
    }

    /// <summary>The methods every Java object has, for implementations that do not declare their own.</summary>
    private static bool TryObjectMethod(object target, string name, object?[] args, out object? result, out Type declared)
    {
        (result, declared) = (name, args.Length) switch
        {
            ("toString", 0) => ((object?)target.ToString(), typeof(string)),
            ("hashCode", 0) => (target.GetHashCode(), typeof(int)),
            ("equals", 1) => (Equals(target, args[0]), typeof(bool)),
            _ => (null, typeof(void)),
        };
        // The void type marks "no match", as none of the three methods gives it. A toString that
        // returns null therefore still counts as found.
        return declared != typeof(void);
    }

    /// <summary>
    /// Overloads of the requested kind are listed first, as then the arguments were wrong; only
    /// when there are none does it check whether the name exists as the other kind.
    /// </summary>
    private string NoSuchMethodText(JavaMemberTable members, string className, string methodName, bool isStatic, object?[] javaArgs)
    {
        var text = $"no {(isStatic ? "static" : "instance")} method {JavaSignature.Describe(methodName, javaArgs, Registry)} in class {className}";
        var same = members.Methods(methodName, isStatic);
        if (same.Count > 0) return text + Overloads(same, methodName);
        if (members.Methods(methodName, !isStatic).Count > 0)
            return text + $" ({methodName} is {(isStatic ? "an instance" : "a static")} method there)";
        return text;
    }

    /// <summary>
    /// A parameter with a Java interface name is listed by that name, the one TryBind compares a
    /// proxy against, and otherwise by its type. An empty list adds nothing to the message.
    /// </summary>
    private string Overloads(IReadOnlyList<JavaMember> members, string name)
    {
        if (members.Count == 0) return "";
        var shapes = members.Select(m =>
            name + "(" + string.Join(", ", m.ParameterTypes.Select((p, i) => m.Interfaces[i] ?? JavaSignature.NameOfType(p, Registry))) + ")");
        return "; it has " + string.Join(", ", shapes);
    }

    /// <summary>
    /// The arguments may be a rented list that is cleared and reused after the call, so the log
    /// must copy whatever it keeps.
    /// </summary>
    internal void Record(JavaCallKind kind, string className, string member, ReadOnlySpan<object?> args, object? result,
        Exception? error, object? target) =>
        _device.CallLog.Record(kind, className, member, args, result, error, target);
}
