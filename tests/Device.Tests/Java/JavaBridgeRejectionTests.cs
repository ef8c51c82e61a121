/*
 * Drives the bridge with wrong names, types and kinds of member and checks the resulting
 * JavaException. The Refusals table covers static calls and fields through one shared test, while
 * separate tests cover an unknown class, constructors and a proxy of the wrong interface. The
 * table test compares the exception class, parts of the message and the entry in the fixture's
 * call log, so a change to the wording of a refusal may need new fragments here.
 */
using Driftwell.Device.Java;

namespace Driftwell.Device.Tests.Java;

/// <summary>
/// Calls that a phone's bridge would refuse fail here too, with a message that says which class, which
/// member and which argument types were asked for, and the refusal is in the call log.
/// </summary>
public sealed class JavaBridgeRejectionTests : IDisposable
{
    private readonly DeviceFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Implements an interface other than the one the sample library's setListener takes.
    /// </summary>
    private sealed class OtherListener() : JavaProxy("com.example.other.Listener");

    /// <summary>
    /// Label, call, Java exception class, and fragments the message must hold. A method that is
    /// found but read as the wrong type is refused as a missing method too: describe(5) resolves to
    /// the int overload, which gives a string and not an int. The cast on null makes it one null
    /// argument instead of a missing argument list; it then fits two overloads, and the bridge
    /// refuses to pick one.
    /// </summary>
    public static TheoryData<string, Action<JavaClass>, string, string[]> Refusals => new()
    {
        { "unknown method", c => c.CallStatic("nope", 1), "java.lang.NoSuchMethodError", new[] { "nope(int)", SampleLibrary.ClassName } },
        { "no overload takes a float", c => c.CallStatic<string>("describe", 1.5f), "java.lang.NoSuchMethodError", new[] { "describe(float)", "describe(int)", "describe(long)" } },
        { "an int is not a long", c => c.CallStatic<string>("describe", "a", 1), "java.lang.NoSuchMethodError", new[] { "describe(java.lang.String, int)" } },
        { "a managed value has no Java type", c => c.CallStatic<string>("describe", DateTime.UnixEpoch), "java.lang.NoSuchMethodError", new[] { "describe(System.DateTime)" } },
        { "null fits two overloads", c => c.CallStatic<string>("describe", (object?)null), "java.lang.NoSuchMethodError", new[] { "ambiguous", "describe(null)" } },
        { "result of the wrong type", c => c.CallStatic<int>("describe", 5), "java.lang.NoSuchMethodError", new[] { "describe(int)", "gives java.lang.String, not int" } },
        { "void read as a value", c => c.CallStatic<int>("fail", "x"), "java.lang.NoSuchMethodError", new[] { "fail(java.lang.String)", "void" } },
        { "instance method called statically", c => c.CallStatic("greet", "x"), "java.lang.NoSuchMethodError", new[] { "greet(java.lang.String)", "is an instance method" } },
        { "unknown static field", c => c.GetStatic<int>("missing"), "java.lang.NoSuchFieldError", new[] { "missing", SampleLibrary.ClassName } },
        { "static field of another type", c => c.GetStatic<int>("VERSION"), "java.lang.NoSuchFieldError", new[] { "VERSION", "gives java.lang.String, not int" } },
        { "instance field read statically", c => c.GetStatic<int>("level"), "java.lang.NoSuchFieldError", new[] { "level", "is an instance field" } },
        { "final static field", c => c.SetStatic("VERSION", "3"), "java.lang.IllegalAccessException", new[] { "VERSION", "final" } },
        { "static field given a long", c => c.SetStatic("counter", 5L), "java.lang.NoSuchFieldError", new[] { "counter", "is int", "long" } },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void RefusedCall_NamesClassMemberAndArgumentTypes_AndIsRecordedAsFailed(string because, Action<JavaClass> act,
        string javaException, string[] fragments)
    {
        using var library = new JavaClass(SampleLibrary.ClassName);
        // Empties the log after the class handle is made, so the single entry expected below is
        // the refused call.
        _fixture.Calls.Clear();

        var failure = Assert.Throws<JavaException>(() => act(library));

        Assert.Equal(javaException, failure.JavaExceptionClass);
        // Fragments are used because the message also holds text that a row does not care about,
        // such as the other overloads.
        Assert.All(fragments, f => Assert.Contains(f, failure.Message));
        var call = Assert.Single(_fixture.Calls.Snapshot());
        // A refusal is recorded with the same exception instance that the caller catches.
        Assert.Same(failure, call.Error);
        Assert.Equal(SampleLibrary.ClassName, call.ClassName);
        _ = because;
    }

    [Fact]
    public void UnknownClass_FailsWhenTheHandleIsMade()
    {
        var failure = Assert.Throws<JavaException>(() => new JavaClass("com.example.Missing"));

        Assert.Equal("java.lang.ClassNotFoundException: com.example.Missing", failure.Message);
        var call = Assert.Single(_fixture.Calls.For("com.example.Missing"));
        Assert.Equal(JavaCallKind.FindClass, call.Kind);
        // A handle whose class was not found is not counted as open, so nothing is left to
        // dispose.
        Assert.Equal(0, _fixture.Device.OpenHandles);
    }

    /// <summary>
    /// The library has a constructor for a string and an int. One argument is too few for it, and
    /// 3L is a long that the bridge does not narrow to an int.
    /// </summary>
    [Theory]
    [InlineData(new object[] { "ann" }, "no constructor com.example.sample.Library(java.lang.String)")]
    [InlineData(new object[] { "ann", 3L }, "no constructor com.example.sample.Library(java.lang.String, long)")]
    public void ConstructorThatNoOverloadTakes_IsRefused(object[] args, string expected)
    {
        var failure = Assert.Throws<JavaException>(() => new JavaObject(SampleLibrary.ClassName, args));

        Assert.Contains(expected, failure.Message);
        // The last entry is checked, as the log was not cleared before the attempt.
        Assert.Equal(JavaCallKind.Construct, _fixture.Calls.Snapshot()[^1].Kind);
    }

    [Fact]
    public void ProxyOfAnotherInterface_IsNotTakenWhereAListenerIsExpected()
    {
        using var library = new JavaObject(SampleLibrary.ClassName);

        // The handle itself is valid and the method exists; the proxy's interface name is what
        // fails to match.
        var failure = Assert.Throws<JavaException>(() => library.Call("setListener", new OtherListener()));

        Assert.Contains("setListener(com.example.other.Listener)", failure.Message);
        // The message also lists the signature that would have been accepted, which shows the
        // caller which interface to use.
        Assert.Contains("setListener(" + SampleLibrary.ListenerInterface + ")", failure.Message);
    }
}
