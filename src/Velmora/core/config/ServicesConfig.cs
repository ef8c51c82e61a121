/*
 * Holds one class-name string per built-in service as the servicesConfig part of
 * ServicesFacadeConfigNode; service setup looks names up by key in the configuration tree and
 * treats a blank one as a request for the key's default type.
 */
namespace Velmora.Config;

/// <summary>The class name configured for each built-in service; empty means the service's default class.</summary>
[Serializable]
public sealed class ServicesConfig
{
    public string assetsServiceType = "";
    public string advertsServiceType = "";
    public string audioServiceType = "";
    public string dataServiceType = "";
    public string localizationServiceType = "";
    public string loggerConfiguratorServiceType = "";
    public string pluginsServiceType = "";
    public string stateServiceType = "";
    public string storeServiceType = "";
    public string dateTimeServiceType = "";
    public string frameHostServiceType = "";
    public string activityModuleType = "";
    public string inputServiceType = "";
    public string uiModuleType = "";
}
