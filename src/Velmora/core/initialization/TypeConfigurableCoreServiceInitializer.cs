using System.Reflection;

namespace Velmora;

/// <summary>A built-in service of <c>Core</c>: its class is named by the configuration (or the property's default).</summary>
public sealed class TypeConfigurableCoreServiceInitializer : CoreServiceInitializer
{
    public TypeConfigurableCoreServiceInitializer(PropertyInfo coreProperty, Type? serviceType)
    {
        CorePropertyInfo = coreProperty ?? throw new ArgumentNullException(nameof(coreProperty));
        ServiceIdentifyingType = coreProperty.PropertyType;
        ServiceType = serviceType;
    }
}
