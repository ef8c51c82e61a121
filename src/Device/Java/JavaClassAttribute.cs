namespace Driftwell.Device.Java;

/// <summary>
/// Marks a desktop implementation of a Java class: <see cref="JavaRegistry.RegisterAssembly"/> registers it
/// under this name. A type may carry several names (a class and the interface it is handed out as).
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class JavaClassAttribute : Attribute
{
    public JavaClassAttribute(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A Java class name must not be empty.", nameof(name));
        Name = name;
    }

    /// <summary>The fully qualified Java name, dots between packages (e.g. "android.os.Bundle").</summary>
    public string Name { get; }
}
