namespace Velmora.Initialization;

/// <summary>Where the configuration names the class of a built-in service, and the class used when it names none.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false, Inherited = false)]
public sealed class ServiceTypeKeyAttribute : Attribute
{
    public ServiceTypeKeyAttribute(string typeKey, string defaultType)
    {
        TypeKey = typeKey;
        DefaultType = defaultType;
    }

    /// <summary>A path in the configuration tree ("servicesFacade/servicesConfig/...") holding the class name.</summary>
    public string TypeKey { get; }

    /// <summary>The full class name used when the configuration gives none.</summary>
    public string DefaultType { get; }
}
