using System.Reflection;
using Velmora.Initialization;

namespace Velmora;

/// <summary>A service found by its class: its identity is the first interface it implements that is marked as one.</summary>
public sealed class TypeCoreServiceInitializer : CoreServiceInitializer
{
    public TypeCoreServiceInitializer(Type serviceType)
    {
        ServiceType = serviceType ?? throw new ArgumentNullException(nameof(serviceType));
        ServiceIdentifyingType = IdentifyingTypeOf(serviceType);
    }

    /// <summary>The first interface of <paramref name="type"/> marked with <see cref="ServiceIdentifyingTypeAttribute"/>, or null.</summary>
    public static Type? IdentifyingTypeOf(Type type) =>
        type.GetInterfaces().FirstOrDefault(i => i.IsDefined(typeof(ServiceIdentifyingTypeAttribute), inherit: false));
}
