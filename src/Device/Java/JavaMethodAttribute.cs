namespace Driftwell.Device.Java;

/// <summary>
/// Makes a method callable from the managed side under its Java name. A static C# method is a static Java
/// method, an instance method an instance one. Only marked methods cross the bridge, so helpers of an
/// implementation stay private to it. On a <see cref="JavaProxy"/> the attribute renames a callback; unmarked
/// proxy methods are found by their C# name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class JavaMethodAttribute : Attribute
{
    public JavaMethodAttribute(string? name = null) => Name = name;

    /// <summary>The Java method name; null means the C# name as it is.</summary>
    public string? Name { get; }
}
