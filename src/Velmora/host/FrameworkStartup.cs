using System.Text.Json;
using Driftwell.Engine;
using Velmora.Config;
using Velmora.Utility;

namespace Velmora.Host;

/// <summary>
/// Brings the framework up on the engine when the application loads, before the first scene: the main
/// thread is recorded, the engine's folders cached, the "core_init" mark started, the shipped
/// configuration loaded and, when it says so, every service started.
/// </summary>
public static class FrameworkStartup
{
    /// <summary>
    /// Starts the framework on <paramref name="engine"/>; call once, on the main thread, before the scene
    /// loads. <paramref name="developmentBuild"/> picks the logger's development settings (every line)
    /// instead of the release ones (warnings and errors). Gives the host the framework now runs on.
    /// </summary>
    public static EngineHost Start(GameEngine engine, bool developmentBuild = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ThreadUtility.SetMainThreadId();
        var host = new EngineHost(engine, developmentBuild);
        HostEnvironment.Current = host;
        Application.CacheRuntimeValues();
        // The device's locale is read once, as a phone's app reads it when it loads.
        Velmora.ApplicationMetadata.SystemLocaleProvider.Initialize();

        // Core's static set-up starts the "core_init" mark.
        _ = Core.IsInitialized;

        try
        {
            ConfigTools.LoadConfig(forceReload: true);
        }
        catch (JsonException)
        {
            // Logged as a corrupted configuration; the services start with their defaults.
        }

        // Anything logged before the host was in place configured the logger without the real
        // configuration and build kind; start it again on them.
        Log.Recreate();

        // An unreadable configuration cannot say whether to start: the start-up runs and ends with
        // failure, so whoever waits for the framework hears of it through the failure event.
        if (ConfigTools.LoadFailure is not null || Core.Config.GetConfigNode<ServicesFacadeConfigNode>().initializeCoreAutomatically) Core.Initialize();
        return host;
    }
}
