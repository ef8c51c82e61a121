using Driftwell.Engine;

namespace Velmora.Host;

/// <summary>
/// Finds the engine the framework runs on, for framework code that makes scene objects without being
/// one. It is the host's: the app hands it over with the host at start-up, and the framework never
/// reaches around its host (to the device, say) for one.
/// </summary>
internal static class EngineLocator
{
    public static GameEngine? TryFind() => HostEnvironment.Current.Engine;

    public static GameEngine Find(string who) => TryFind() ?? throw new InvalidOperationException(
        $"{who} needs the engine, but the framework's host ({HostEnvironment.Current.GetType().Name}) has none; start the framework on the engine (FrameworkStartup.Start).");
}
