namespace Velmora.Config;

/// <summary>
/// Brings configuration patches from remote configuration. Named by "servicesFacade" →
/// remoteConfigHandlerTypeName and started before the services; it reports when its configuration has
/// been downloaded (start-up waits for that when "waitForRemoteConfig" is set).
/// </summary>
public interface IRemoteConfigHandler
{
    void Start(Action onConfigDownloaded);
}
