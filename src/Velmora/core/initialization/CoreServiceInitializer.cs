using System.Reflection;
using Velmora.Initialization;

namespace Velmora;

/// <summary>The registry's record of one service: its class, identity, instance, dependencies and state.</summary>
public abstract class CoreServiceInitializer
{
    /// <summary>The implementing class; null when it could not be resolved.</summary>
    public Type? ServiceType { get; protected set; }

    /// <summary>The interface under which the service is found.</summary>
    public Type? ServiceIdentifyingType { get; protected set; }

    public ICoreServiceBase? ServiceInstance { get; internal set; }

    /// <summary>The <c>Core</c> property this service fills, if any.</summary>
    public PropertyInfo? CorePropertyInfo { get; protected set; }

    public List<Type> RequiredServices { get; } = new();

    public List<Type> InitializeAfterServices { get; } = new();

    public bool IsServiceInitialized { get; internal set; }

    public IAsyncCoreService? AsyncService => ServiceInstance as IAsyncCoreService;

    public bool CanCreateInstance => ServiceType is not null;

    /// <summary>From <see cref="ServiceInitializationConfigurationAttribute"/> on the property or the class; false when absent.</summary>
    public virtual bool FailCoreInitializationOnServiceInitializationFail =>
        (CorePropertyInfo?.GetCustomAttribute<ServiceInitializationConfigurationAttribute>()
         ?? ServiceType?.GetCustomAttribute<ServiceInitializationConfigurationAttribute>())
        ?.FailCoreInitializationOnServiceInitializationFail ?? false;

    /// <summary>A name for log lines: the class's full name, else the identity's.</summary>
    public string Name => ServiceType?.FullName ?? ServiceIdentifyingType?.FullName ?? "?";

    /// <summary>True when this service serves <paramref name="type"/> (its identity or its class).</summary>
    public bool Serves(Type type) => ServiceIdentifyingType == type || ServiceType == type;

    /// <summary>Creates the instance with the class's parameterless constructor.</summary>
    internal ICoreServiceBase CreateInstance() =>
        (ICoreServiceBase)(Activator.CreateInstance(ServiceType!, nonPublic: true)
                           ?? throw new InvalidOperationException($"Cannot create {ServiceType!.FullName}."));

    public override string ToString() => Name;
}
