namespace Velmora.Initialization;

/// <summary>Marks an interface as the identity under which its implementation is registered and found (<c>Core.GetService&lt;T&gt;()</c>).</summary>
[AttributeUsage(AttributeTargets.Interface, AllowMultiple = false, Inherited = false)]
public sealed class ServiceIdentifyingTypeAttribute : Attribute
{
}
