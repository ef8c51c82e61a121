/*
 * Exercises the lifetime of handles to Java objects and classes: what a released handle refuses,
 * what stays usable, and what a release leaves behind. The tests make handles on the fixture's
 * device, dispose some of them, then check the exceptions, the call log and the count of open
 * handles.
 */
using Driftwell.Device.Java;

namespace Driftwell.Device.Tests.Java;

public sealed class JavaReleaseTests : IDisposable
{
    private readonly DeviceFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Each row pairs one way of using an object with the member name its refusal is logged under;
    /// GetJavaClass, for example, appears as getClass.
    /// </summary>
    public static TheoryData<string, Action<JavaObject>, string> UsesOfAnObject => new()
    {
        { "call", o => o.Call("putInt", "k", 1), "putInt" },
        { "call with a result", o => o.Call<int>("size"), "size" },
        { "static call", o => o.CallStatic<string>("describe", 1), "describe" },
        { "field read", o => o.Get<int>("level"), "level" },
        { "field write", o => o.Set("level", 2), "level" },
        { "class", o => o.GetJavaClass(), "getClass" },
    };

    [Theory]
    [MemberData(nameof(UsesOfAnObject))]
    public void ReleasedObject_RefusesEveryUse_AndTheRefusalIsRecorded(string because, Action<JavaObject> use, string member)
    {
        var sample = new JavaObject(SampleLibrary.ClassName);
        sample.Dispose();
        // Drops the records of creating and releasing the object, so that the refusal is the only
        // one left.
        _fixture.Calls.Clear();

        var refused = Assert.Throws<ObjectDisposedException>(() => use(sample));

        Assert.Contains("released", refused.Message);
        Assert.Contains(SampleLibrary.ClassName, refused.Message);
        var call = Assert.Single(_fixture.Calls.Snapshot());
        Assert.Equal(member, call.Member);
        Assert.Same(refused, call.Error);
        // The text only labels the row in the test output; the discard counts as a use of the
        // parameter.
        _ = because;
    }

    [Fact]
    public void ReleasingOneHandle_LeavesOtherHandlesToTheSameObjectWorking()
    {
        using var library = new JavaClass(SampleLibrary.ClassName);
        // The library shares one instance per device, so both handles point to the same Java
        // object.
        var first = library.CallStatic<JavaObject>("getInstance");
        using var second = library.CallStatic<JavaObject>("getInstance");

        first.Dispose();

        Assert.True(first.IsReleased);
        Assert.Equal("fixed", second.Get<string>("id"));
    }

    [Fact]
    public void Release_IsRecordedOnce_AndTheOpenHandleCountFollows()
    {
        // Compared with a starting count, so handles that are already open do not matter.
        var before = _fixture.Device.OpenHandles;
        var bundle = new JavaObject("android.os.Bundle");
        var type = new JavaClass("android.os.Bundle");
        Assert.Equal(before + 2, _fixture.Device.OpenHandles);

        bundle.Dispose();
        // A second Dispose must neither lower the count again nor add a record: three calls, two
        // releases.
        bundle.Dispose();
        type.Dispose();

        Assert.Equal(before, _fixture.Device.OpenHandles);
        var releases = _fixture.Calls.Snapshot().Where(c => c.Kind == JavaCallKind.Release).ToArray();
        Assert.Equal(2, releases.Length);
        Assert.All(releases, r => Assert.Equal("android.os.Bundle", r.ClassName));
    }

    [Fact]
    public void ReleasedHandle_PassedAsAnArgument_IsRefusedBeforeTheJavaSideRuns()
    {
        using var outer = new JavaObject("android.os.Bundle");
        var inner = new JavaObject("android.os.Bundle");
        inner.Dispose();

        var refused = Assert.Throws<ObjectDisposedException>(() => outer.Call("putBundle", "k", inner));

        Assert.Contains("putBundle", refused.Message);
        // A size of 0 shows that putBundle never ran on the outer bundle.
        Assert.Equal(0, outer.Call<int>("size"));
        Assert.Single(_fixture.Calls.Snapshot(), c => c.Member == "putBundle" && !c.Succeeded);
    }

    [Fact]
    public void ReleasedClassHandle_RefusesStaticCalls()
    {
        var library = new JavaClass(SampleLibrary.ClassName);
        library.Dispose();

        Assert.Throws<ObjectDisposedException>(() => library.CallStatic<string>("describe", 1));
        Assert.Throws<ObjectDisposedException>(() => library.GetStatic<string>("VERSION"));
    }
}
