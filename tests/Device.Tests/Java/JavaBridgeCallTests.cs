/*
 * Tests calls that the Java bridge accepts, using the sample library as the Java side. A call made
 * through JavaClass or JavaObject is matched to a member by its argument types, run, and recorded
 * in the device's call log with arguments, result or error. Most tests check both ends: the answer
 * the caller gets and the record in the fixture's Calls. Clearing the log after the handles are
 * made leaves just the calls under test.
 */
using Driftwell.Device.Java;

namespace Driftwell.Device.Tests.Java;

public sealed class JavaBridgeCallTests : IDisposable
{
    private readonly DeviceFixture _fixture = new();

    private JavaClass Library() => new(SampleLibrary.ClassName);

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Label, call, and the record expected from it. The "int array" row passes 1, 2, 3 and gets 6,
    /// yet the record shows -1 first: the member writes into the array it received, and the log
    /// holds that array. In the "lone string array" row, C# can convert a string array to an object
    /// array, so the bridge must not spread it into two arguments.
    /// </summary>
    public static TheoryData<string, Func<JavaClass, object?>, JavaCallKind, string, object?[], object?> Crossings => new()
    {
        { "int picks the int overload", c => c.CallStatic<string>("describe", 5), JavaCallKind.Static, "describe", new object?[] { 5 }, "int 5" },
        { "long picks the long overload", c => c.CallStatic<string>("describe", 5L), JavaCallKind.Static, "describe", new object?[] { 5L }, "long 5" },
        { "string picks the string overload", c => c.CallStatic<string>("describe", "x"), JavaCallKind.Static, "describe", new object?[] { "x" }, "string x" },
        { "two arguments in order", c => c.CallStatic<string>("describe", "x", true), JavaCallKind.Static, "describe", new object?[] { "x", true }, "string x True" },
        { "int array", c => c.CallStatic<int>("sum", new object[] { new[] { 1, 2, 3 } }), JavaCallKind.Static, "sum", new object?[] { new[] { -1, 2, 3 } }, 6 },
        { "a lone string array is one argument", c => c.CallStatic<string>("join", new[] { "a", "b" }), JavaCallKind.Static, "join", new object?[] { new[] { "a", "b" } }, "a|b" },
        { "static field", c => c.GetStatic<string>("VERSION"), JavaCallKind.GetStatic, "VERSION", Array.Empty<object?>(), "2.1" },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void Call_IsResolvedByArgumentTypes_AndRecordedAsTheJavaSideSawIt(string because, Func<JavaClass, object?> act,
        JavaCallKind kind, string member, object?[] arguments, object? result)
    {
        using var library = Library();
        _fixture.Calls.Clear();

        var answer = act(library);

        Assert.Equal(result, answer);
        // Exactly one record: reading a field or calling a method leaves no extra entries for the
        // steps in between.
        var call = Assert.Single(_fixture.Calls.Snapshot());
        Assert.True(call.Succeeded, because);
        Assert.Equal((kind, SampleLibrary.ClassName, member), (call.Kind, call.ClassName, call.Member));
        Assert.Equal(arguments, call.Arguments);
        Assert.Equal(result, call.Result);
    }

    [Fact]
    public void NestedCall_FromInsideAMember_KeepsEachCallsOwnArguments()
    {
        using var library = Library();
        _fixture.Calls.Clear();

        // The member relay calls describe with "b" and false while its own call is still open, and
        // puts "a:" before the answer. Records that shared an argument buffer would show the inner
        // values in both.
        Assert.Equal("a:string b False", library.CallStatic<string>("relay", "a", "b"));

        Assert.Equal(new object?[] { "a", "b" }, Assert.Single(_fixture.Calls.CallsTo("relay")).Arguments);
        Assert.Equal(new object?[] { "b", false }, Assert.Single(_fixture.Calls.CallsTo("describe")).Arguments);
    }

    [Fact]
    public void ArrayArgument_IsCopied_SoTheJavaSideCannotChangeTheCallersArray()
    {
        using var library = Library();
        var values = new[] { 4, 5 };

        // The outer object array makes the int array a single argument. The member overwrites an
        // element of what it receives, so an uncopied array would come back changed.
        Assert.Equal(9, library.CallStatic<int>("sum", new object[] { values }));

        Assert.Equal(new[] { 4, 5 }, values);
    }

    [Fact]
    public void ConstructedObject_HasItsFieldsAndMethods_AndEveryStepIsRecorded()
    {
        _fixture.Calls.Clear();
        using var sample = new JavaObject(SampleLibrary.ClassName, "ann", 3);

        Assert.Equal(3, sample.Get<int>("level"));
        sample.Set("name", "bea");
        Assert.Equal("bea greets you", sample.Call<string>("greet", "you"));

        var calls = _fixture.Calls.Snapshot();
        Assert.Equal(
            new[] { JavaCallKind.Construct, JavaCallKind.GetField, JavaCallKind.SetField, JavaCallKind.Instance },
            calls.Select(c => c.Kind));
        Assert.Equal(new object?[] { "ann", 3 }, calls[0].Arguments);
        // The construct record is left out; the three calls after it carry the very object behind
        // the handle.
        Assert.All(calls.Skip(1), c => Assert.Same(sample.Target, c.Target));
    }

    [Fact]
    public void ObjectResult_IsANewHandleToTheSameObject_AndEachDeviceHasItsOwnSingleton()
    {
        using var library = Library();
        using var first = library.CallStatic<JavaObject>("getInstance");
        using var second = library.CallStatic<JavaObject>("getInstance");
        using var other = new DeviceFixture();
        // The device is named here, although the new fixture has become the current one. The
        // handle in "library" stays with the device it was made on.
        using var otherLibrary = new JavaClass(other.Device, SampleLibrary.ClassName);
        using var foreign = otherLibrary.CallStatic<JavaObject>("getInstance");

        Assert.NotSame(first, second);
        // Handles are compared by Target, because two results for one Java object are different
        // handles.
        Assert.Same(first.Target, second.Target);
        Assert.Equal(SampleLibrary.ClassName, first.ClassName);
        Assert.NotSame(first.Target, foreign.Target);
    }

    [Fact]
    public void ListResult_IsReadThroughSizeGetAndTheBoundsAreChecked()
    {
        using var library = Library();
        using var list = library.CallStatic<JavaObject>("makeList", 3);

        Assert.Equal(3, list.Call<int>("size"));
        Assert.Equal("item1", list.Call<string>("get", 1));
        // Three items have the indexes 0 to 2, so 3 is the first one outside.
        var outOfRange = Assert.Throws<JavaException>(() => list.Call<string>("get", 3));
        Assert.Equal("java.lang.IndexOutOfBoundsException", outOfRange.JavaExceptionClass);
    }

    [Fact]
    public void StringArray_MadeByTheReflectionFactory_IsTakenWhereJavaWantsAStringArray()
    {
        using var stringClass = new JavaClass("java.lang.String");
        using var arrays = new JavaClass("java.lang.reflect.Array");
        // The reflection factory returns an array as an object handle, not a C# array; getLength
        // and join must both accept that handle.
        using var empty = arrays.CallStatic<JavaObject>("newInstance", stringClass, 0);
        using var library = Library();

        Assert.Equal(0, arrays.CallStatic<int>("getLength", empty));
        Assert.Equal("", library.CallStatic<string>("join", empty));
        var created = _fixture.Calls.CallsTo("newInstance").Single();
        // A class handle passed as an argument reaches the Java side, and the record, as the
        // JavaType it stands for.
        Assert.Equal("java.lang.String", Assert.IsType<JavaType>(created.Arguments[0]).Name);
    }

    [Fact]
    public void ObjectMethods_AreAnsweredForImplementationsThatDeclareNone()
    {
        using var library = Library();
        using var list = library.CallStatic<JavaObject>("makeList", 1);

        Assert.True(list.Call<bool>("equals", list));
        // With no hashCode of its own, the list answers with the .NET hash code of the object
        // behind the handle.
        Assert.Equal(list.Target.GetHashCode(), list.Call<int>("hashCode"));
    }

    [Fact]
    public void FailureOfTheJavaSide_ComesBackAsTheJavaExceptionItStandsFor_AndIsRecorded()
    {
        using var library = Library();

        // The message joins the Java exception class and the member's own text, "boom".
        var failure = Assert.Throws<JavaException>(() => library.CallStatic("fail", "boom"));

        Assert.Equal("java.lang.IllegalStateException: boom", failure.Message);
        var call = _fixture.Calls.CallsTo("fail").Single();
        // The exception thrown to the caller is the same instance as the one in the record, not a
        // copy.
        Assert.Same(failure, call.Error);
    }
}
