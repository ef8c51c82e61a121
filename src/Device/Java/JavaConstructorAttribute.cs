namespace Driftwell.Device.Java;

/// <summary>
/// Makes a constructor usable by <c>new JavaObject(className, args...)</c>. A leading
/// <see cref="DesktopDevice"/> parameter is filled in by the bridge and is not a Java argument.
/// </summary>
[AttributeUsage(AttributeTargets.Constructor, AllowMultiple = false, Inherited = false)]
public sealed class JavaConstructorAttribute : Attribute
{
}
