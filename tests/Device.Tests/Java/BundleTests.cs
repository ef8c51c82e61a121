/*
 * Tests android.os.Bundle through the Java bridge: typed puts and gets, defaults, copies and text
 * form. Calls go through JavaObject handles by method name, so the type of the value passed
 * decides which put is found. Some tests also look at the Bundle behind the handle through Target.
 * The fixture supplies the device and collects its log lines, where a getter of the wrong type
 * leaves a warning.
 */
using Driftwell.Device.Java;
using Driftwell.Device.Java.Android;

namespace Driftwell.Device.Tests.Java;

public sealed class BundleTests : IDisposable
{
    private readonly DeviceFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Put method, value and matching getter. The number types must fit exactly, 5 for putInt and
    /// 5L for putLong, and the string array holds a null to show that null elements survive.
    /// </summary>
    public static TheoryData<string, object, Func<JavaObject, object?>> Values => new()
    {
        { "putString", "text", b => b.Call<string>("getString", "k") },
        { "putInt", 5, b => b.Call<int>("getInt", "k") },
        { "putLong", 5L, b => b.Call<long>("getLong", "k") },
        { "putFloat", 1.5f, b => b.Call<float>("getFloat", "k") },
        { "putDouble", 1.5d, b => b.Call<double>("getDouble", "k") },
        { "putBoolean", true, b => b.Call<bool>("getBoolean", "k") },
        { "putStringArray", new[] { "a", null, "c" }, b => b.Call<string[]>("getStringArray", "k") },
        { "putIntArray", new[] { 1, 2 }, b => b.Call<int[]>("getIntArray", "k") },
        { "putLongArray", new[] { 1L, 2L }, b => b.Call<long[]>("getLongArray", "k") },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void PutThenGet_GivesTheValueBack_AndTheBundleHoldsItUnderItsKey(string put, object value, Func<JavaObject, object?> get)
    {
        using var bundle = new JavaObject("android.os.Bundle");

        // The value is declared as object, so the overload is chosen from its runtime type.
        bundle.Call(put, "k", value);

        Assert.Equal(value, get(bundle));
        Assert.Equal(1, bundle.Call<int>("size"));
        // Looks past the getter, so a put and a get that were wrong in the same way would still be
        // caught.
        var inside = Assert.IsType<Bundle>(bundle.Target);
        Assert.True(inside.TryGetValue("k", out var stored));
        Assert.Equal(value, stored);
    }

    /// <summary>
    /// Java itself would widen an int to a long, but the bridge looks for the exact signature, so 5
    /// given to putLong finds no method.
    /// </summary>
    [Theory]
    [InlineData("putInt", 5L)]
    [InlineData("putLong", 5)]
    [InlineData("putFloat", 1.5d)]
    [InlineData("putDouble", 1.5f)]
    public void PutWithAValueOfAnotherType_IsAMissingMethod_NotAConversion(string put, object value)
    {
        using var bundle = new JavaObject("android.os.Bundle");

        var failure = Assert.Throws<JavaException>(() => bundle.Call(put, "k", value));

        // The fragment ends before the second type, which differs from row to row.
        Assert.Contains(put + "(java.lang.String, ", failure.Message);
        Assert.Equal(0, bundle.Call<int>("size"));
    }

    [Fact]
    public void GetterOfTheWrongType_GivesTheDefaultAndWarns()
    {
        using var bundle = new JavaObject("android.os.Bundle");
        bundle.Call("putLong", "big", 5L);

        // The stored long 5 is not narrowed to an int: the getter falls back to 0, or to the
        // caller's 7, or to null for a string.
        Assert.Equal(0, bundle.Call<int>("getInt", "big"));
        Assert.Equal(7, bundle.Call<int>("getInt", "big", 7));
        Assert.Null(bundle.Call<string>("getString", "big"));
        Assert.Contains(_fixture.Lines, l => l.Level == Driftwell.Engine.LogLevel.Warning && l.Message.Contains("key big expected Integer"));
    }

    [Fact]
    public void MissingKeys_GiveTheDefaults()
    {
        using var bundle = new JavaObject("android.os.Bundle");

        Assert.Null(bundle.Call<string>("getString", "none"));
        Assert.Equal("d", bundle.Call<string>("getString", "none", "d"));
        Assert.False(bundle.Call<bool>("getBoolean", "none"));
        Assert.True(bundle.Call<bool>("isEmpty"));
        // A missing key is an ordinary case and logs nothing, unlike a key whose value has another
        // type.
        Assert.Empty(_fixture.Lines);
    }

    [Fact]
    public void PuttingAKeyAgain_ReplacesItsValueInPlace()
    {
        using var bundle = new JavaObject("android.os.Bundle");
        bundle.Call("putString", "a", "1");
        bundle.Call("putInt", "b", 2);
        // The key "a" changes from a string to a boolean but keeps its place before "b". Removing
        // a key that is not there does nothing.
        bundle.Call("putBoolean", "a", false);
        bundle.Call("remove", "missing");

        var inside = (Bundle)bundle.Target;
        Assert.Equal(new[] { "a", "b" }, inside.Keys);
        // The default passed is true, so false can come only from the stored value.
        Assert.False(bundle.Call<bool>("getBoolean", "a", true));
        Assert.Equal("Bundle[{a=false, b=2}]", bundle.Call<string>("toString"));
    }

    [Fact]
    public void ArrayGetter_GivesACopy_SoTheCallerCannotChangeTheBundle()
    {
        using var bundle = new JavaObject("android.os.Bundle");
        bundle.Call("putStringArray", "k", new[] { "a" });

        // Writes into the array the getter returned; the second get must still find "a".
        bundle.Call<string[]>("getStringArray", "k")[0] = "changed";

        Assert.Equal(new[] { "a" }, bundle.Call<string[]>("getStringArray", "k"));
    }

    [Fact]
    public void CopyConstructorAndNestedBundles_KeepTheirOwnEntries()
    {
        using var inner = new JavaObject("android.os.Bundle");
        inner.Call("putInt", "n", 1);
        using var outer = new JavaObject("android.os.Bundle");
        outer.Call("putBundle", "inner", inner);
        using var copy = new JavaObject("android.os.Bundle", outer);
        // Added to the copy after it was made: the copy then has two entries, "inner" and "extra",
        // while the outer bundle still has one.
        copy.Call("putString", "extra", "x");

        using var nested = outer.Call<JavaObject>("getBundle", "inner");
        Assert.Equal(1, nested.Call<int>("getInt", "n"));
        Assert.Equal(1, outer.Call<int>("size"));
        Assert.Equal(2, copy.Call<int>("size"));
    }
}
