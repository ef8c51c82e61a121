namespace Driftwell.Device.Java;

/// <summary>
/// Declares the Java interface a <see cref="JavaProxy"/> parameter is typed as. A proxy that implements
/// another interface does not match, just as a Java method would not accept a listener of the wrong type.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter | AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class JavaInterfaceAttribute : Attribute
{
    public JavaInterfaceAttribute(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A Java interface name must not be empty.", nameof(name));
        Name = name;
    }

    public string Name { get; }
}
