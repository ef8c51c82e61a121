namespace Kestrova.HyperCasual;

/// <summary>
/// What the facade needs of the remote configuration: the key-value map of the last successful load,
/// or null before the first one. The remote-configuration service is adapted to this.
/// </summary>
public interface IRemoteConfigValues
{
    IReadOnlyDictionary<string, string>? Loaded { get; }
}
