using Driftwell.Device.Java;

namespace Driftwell.Device.Tests.Java;

/// <summary>
/// A small Java library for the bridge tests: overloads that differ only by argument type, static and
/// instance fields, a per-device singleton and a listener that answers on the Java thread.
/// </summary>
[JavaClass(ClassName)]
internal sealed class SampleLibrary
{
    public const string ClassName = "com.example.sample.Library";
    public const string ListenerInterface = "com.example.sample.Listener";

    private readonly DesktopDevice _device;
    private JavaProxy? _listener;

    [JavaConstructor]
    public SampleLibrary(DesktopDevice device) => _device = device;

    [JavaConstructor]
    public SampleLibrary(DesktopDevice device, string name, int level)
        : this(device)
    {
        Name = name;
        Level = level;
    }

    [JavaField("VERSION")]
    public static string Version => "2.1";

    [JavaField("counter")]
    public static int Counter { get; set; }

    [JavaField("name")]
    public string? Name { get; set; }

    [JavaField("level")]
    public int Level { get; set; }

    [JavaField("id")]
    public string Id => "fixed";

    [JavaMethod("getInstance")]
    public static SampleLibrary GetInstance(DesktopDevice device) => device.Shared(() => new SampleLibrary(device));

    [JavaMethod("describe")]
    public static string Describe(int value) => "int " + value;

    [JavaMethod("describe")]
    public static string Describe(long value) => "long " + value;

    [JavaMethod("describe")]
    public static string Describe(string? value) => "string " + (value ?? "null");

    [JavaMethod("describe")]
    public static string Describe(int[]? values) => "ints " + (values is null ? "null" : string.Join(",", values));

    [JavaMethod("describe")]
    public static string Describe(string? value, bool flag) => "string " + value + " " + flag;

    /// <summary>Crosses the bridge again while it runs, with as many arguments as it was called with.</summary>
    [JavaMethod("relay")]
    public static string Relay(DesktopDevice device, string? first, string? second)
    {
        using var library = new JavaClass(device, ClassName);
        return first + ":" + library.CallStatic<string>("describe", second, false);
    }

    [JavaMethod("sum")]
    public static int Sum(int[] values)
    {
        var total = 0;
        foreach (var v in values) total += v;
        values[0] = -1; // a Java callee may scribble on its copy
        return total;
    }

    [JavaMethod("join")]
    public static string Join(string?[] parts) => string.Join("|", parts);

    [JavaMethod("fail")]
    public static void Fail(string message) => throw new InvalidOperationException(message);

    [JavaMethod("makeList")]
    public static Driftwell.Device.Java.Util.ArrayList MakeList(int count) =>
        new(Enumerable.Range(0, count).Select(i => (object?)("item" + i)));

    [JavaMethod("greet")]
    public string Greet(string who) => (Name ?? "nobody") + " greets " + who;

    [JavaMethod("setListener")]
    public void SetListener([JavaInterface(ListenerInterface)] JavaProxy listener) => _listener = listener;

    /// <summary>Answers on the Java thread, as a phone library answers on a thread of its own.</summary>
    [JavaMethod("request")]
    public void Request(string what)
    {
        if (_listener is null) throw new InvalidOperationException("no listener set");
        _device.PostCallback(_listener, "onAnswer", what, what.Length, true);
    }

    [JavaMethod("requestBundle")]
    public void RequestBundle(string key, string value)
    {
        var bundle = new Driftwell.Device.Java.Android.Bundle(_device);
        bundle.PutString(key, value);
        _device.PostCallback(_listener!, "onBundle", bundle);
    }
}
