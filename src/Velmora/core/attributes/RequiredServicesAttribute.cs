namespace Velmora.Initialization;

/// <summary>Services that must be set up (exactly one implementation each) for this one to start; they start first.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class RequiredServicesAttribute : Attribute
{
    public RequiredServicesAttribute(params string[] requiredServicesTypeNames) =>
        RequiredServicesTypeNames = requiredServicesTypeNames ?? [];

    public RequiredServicesAttribute(params Type[] requiredServicesTypes) =>
        RequiredServicesTypeNames = (requiredServicesTypes ?? []).Select(t => t.FullName ?? t.Name).ToArray();

    public IReadOnlyList<string> RequiredServicesTypeNames { get; }
}
