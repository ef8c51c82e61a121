using Velmora.Initialization;

namespace Velmora.Data;

/// <summary>
/// The data service (stored game data in containers); not part of this build. <c>Core</c> keeps a
/// property for it, empty unless a build supplies one. The members are what optional pieces rely on.
/// </summary>
[ServiceIdentifyingType]
public interface IDataService : ICoreService
{
    /// <summary>Raised with a container's key when that container is ready to be read.</summary>
    event Action<string>? ContainerInitializationSucceeded;

    /// <summary>The key of the container that holds this device's own data.</summary>
    string DefaultLocalContainerKey { get; }

    bool IsContainerInitialized(string containerKey);

    /// <summary>A property of a container whose value can be read and written.</summary>
    IDataProperty<T> GetProperty<T>(string key, T defaultValue, string dataContainerKey);

    /// <summary>Writes a container; the callback gets its key and whether it was written.</summary>
    void Save(string containerKey, Action<string, bool> callback);
}
