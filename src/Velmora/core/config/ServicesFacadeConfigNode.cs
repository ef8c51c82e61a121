namespace Velmora.Config;

/// <summary>How the framework starts: automatically or by the host, with which service classes, and which failures it tolerates.</summary>
public sealed class ServicesFacadeConfigNode : ConfigNode
{
    public const string ConfigKey = "servicesFacade";

    public bool initializeCoreAutomatically;
    public string remoteConfigHandlerTypeName = "";
    public bool waitForRemoteConfig;
    public ServicesConfig servicesConfig = new();

    /// <summary>Full names of service classes whose failed initialisation never fails start-up.</summary>
    public List<string> ignoredInitializationFailureTypes = new();
}
