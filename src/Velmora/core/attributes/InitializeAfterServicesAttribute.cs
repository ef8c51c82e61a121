namespace Velmora.Initialization;

/// <summary>Services this one starts after when they are present; ordering only, absent ones are ignored.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class InitializeAfterServicesAttribute : Attribute
{
    public InitializeAfterServicesAttribute(params string[] servicesTypeNames) =>
        ServicesTypeNames = servicesTypeNames ?? [];

    public InitializeAfterServicesAttribute(params Type[] servicesTypes) =>
        ServicesTypeNames = (servicesTypes ?? []).Select(t => t.FullName ?? t.Name).ToArray();

    public IReadOnlyList<string> ServicesTypeNames { get; }
}
