using Driftwell.Device;
using Driftwell.Engine;

namespace Velmora.Host;

/// <summary>
/// Finds the engine the framework runs on, for framework code that makes scene objects without being
/// one: the host's engine when the host has one, else the engine the device serves.
/// </summary>
internal static class EngineLocator
{
    public static GameEngine? TryFind() => HostEnvironment.Current.Engine ?? DesktopDevice.Current.Engine;

    public static GameEngine Find(string who) => TryFind() ?? throw new InvalidOperationException(
        who + " needs the engine, but neither the framework's host nor the device has one.");
}
