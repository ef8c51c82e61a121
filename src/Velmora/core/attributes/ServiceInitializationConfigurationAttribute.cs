namespace Velmora.Initialization;

/// <summary>Whether a failed initialisation of this service fails the whole start-up (false when absent).</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class ServiceInitializationConfigurationAttribute : Attribute
{
    public ServiceInitializationConfigurationAttribute(bool failCoreInitializationOnServiceInitializationFail) =>
        FailCoreInitializationOnServiceInitializationFail = failCoreInitializationOnServiceInitializationFail;

    public bool FailCoreInitializationOnServiceInitializationFail { get; }
}
