/*
 * Holds one recorded bridge crossing as an immutable value and renders it as a single line of
 * text. JavaCallLog builds it from a ring slot when a reader or listener needs it. ToString
 * assembles the line from kind, class, member, arguments and outcome, passing each value through
 * Describe.
 */
using System.Globalization;
using System.Text;

namespace Driftwell.Device.Java;

/// <summary>
/// One crossing of the bridge, as the Java side saw it: arguments after conversion (object handles replaced
/// by the Java objects they stand for, arrays copied), and the Java-side result or the failure.
/// </summary>
public sealed record JavaCall(
    long Sequence,
    JavaCallKind Kind,
    string ClassName,
    string Member,
    IReadOnlyList<object?> Arguments,
    object? Result,
    Exception? Error,
    object? Target,
    int ThreadId)
{
    public bool Succeeded => Error is null;

    /// <summary>True for method calls, static or not, named <paramref name="member"/> (any class).</summary>
    public bool IsCallTo(string member) => IsCallTo(Kind, Member, member);

    /// <summary>
    /// Works on the bare kind and name so that JavaCallLog.CallsTo can filter ring slots without
    /// first creating a JavaCall for each; field accesses, constructors and callbacks don't match
    /// even when the name does.
    /// </summary>
    internal static bool IsCallTo(JavaCallKind kind, string recorded, string member) =>
        (kind is JavaCallKind.Static or JavaCallKind.Instance) && recorded == member;

    /// <summary>
    /// A static call of f on a.B with 1L and "x" that returns true reads: static a.B.f(1L, "x")
    /// -&gt; true. Instance calls get no prefix.
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(Kind switch
        {
            JavaCallKind.Static => "static ",
            JavaCallKind.GetStatic => "get static ",
            JavaCallKind.SetStatic => "set static ",
            JavaCallKind.GetField => "get ",
            JavaCallKind.SetField => "set ",
            JavaCallKind.Construct => "new ",
            JavaCallKind.FindClass => "class ",
            JavaCallKind.Release => "release ",
            JavaCallKind.Callback => "callback ",
            JavaCallKind.Message => "message ",
            _ => "",
        });
        text.Append(ClassName);
        if (Kind is not (JavaCallKind.FindClass or JavaCallKind.Release)) text.Append('.').Append(Member);
        if (Kind is JavaCallKind.Static or JavaCallKind.Instance or JavaCallKind.Construct or JavaCallKind.Callback
            or JavaCallKind.Message or JavaCallKind.SetStatic or JavaCallKind.SetField)
        {
            text.Append('(');
            for (var i = 0; i < Arguments.Count; i++)
            {
                if (i > 0) text.Append(", ");
                text.Append(Describe(Arguments[i]));
            }
            text.Append(')');
        }
        // A failure takes precedence over a result; a null result prints nothing, so it looks the
        // same as a void call.
        if (Error is not null) text.Append(" !! ").Append(Error.Message);
        else if (Result is not null) text.Append(" -> ").Append(Describe(Result));
        return text.ToString();
    }

    /// <summary>
    /// Arm order matters: float and long are also IFormattable, so they must come first to get
    /// their f and L suffixes. Arrays recurse, and the invariant culture keeps text equal across
    /// machines.
    /// </summary>
    internal static string Describe(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture) + "f",
        long l => l.ToString(CultureInfo.InvariantCulture) + "L",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        Array a => "[" + string.Join(", ", a.Cast<object?>().Select(Describe)) + "]",
        _ => value.ToString() ?? value.GetType().Name,
    };
}
