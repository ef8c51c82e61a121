namespace Driftwell.Device.Java;

/// <summary>
/// A Java class known to a device: its Java name and the desktop implementation behind it. This is also what
/// an implementation receives for a <c>java.lang.Class</c> argument (a <see cref="JavaClass"/> passed as an
/// argument arrives as its <see cref="JavaType"/>).
/// </summary>
public sealed class JavaType
{
    internal JavaType(string name, Type implementationType)
    {
        Name = name;
        ImplementationType = implementationType;
    }

    /// <summary>The fully qualified Java name.</summary>
    public string Name { get; }

    /// <summary>The C# class that implements it on the desktop.</summary>
    public Type ImplementationType { get; }

    internal JavaMemberTable Members => JavaMemberTable.For(ImplementationType);

    public override string ToString() => Name;
}
