using Driftwell.Device.Java;

namespace Kestrova.HyperCasual;

/// <summary>
/// The instance of a Java library ("getInstance"), asked for once per device and kept, as a phone's
/// plugin keeps its Java object: a report per ad then costs one crossing, not three. A different
/// device (a test's, a new run's) gets its own.
/// </summary>
internal sealed class JavaLibrary(string className)
{
    private readonly object _gate = new();
    private object? _owner;
    private JavaObject? _instance;

    public string ClassName { get; } = className;

    /// <summary>The library's instance on the current device; null when the library gives none.</summary>
    public JavaObject? Instance()
    {
        using var type = new JavaClass(ClassName);
        lock (_gate)
        {
            if (_instance is not null && ReferenceEquals(_owner, type.Device)) return _instance;
            _instance?.Dispose();
            _instance = null;
            _instance = type.CallStatic<JavaObject>("getInstance");
            _owner = type.Device;
            return _instance;
        }
    }
}
