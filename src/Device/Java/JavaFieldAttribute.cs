namespace Driftwell.Device.Java;

/// <summary>
/// Makes a field or property readable (and, when writable, settable) from the managed side under its Java
/// name: static members are read with <c>GetStatic</c>, instance members with <c>Get</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class JavaFieldAttribute : Attribute
{
    public JavaFieldAttribute(string? name = null) => Name = name;

    /// <summary>The Java field name; null means the C# name as it is.</summary>
    public string? Name { get; }
}
