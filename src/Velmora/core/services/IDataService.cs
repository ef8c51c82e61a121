using Velmora.Initialization;

namespace Velmora.Data;

/// <summary>The data service (stored game data); not part of this build. <c>Core</c> keeps a property for it, empty unless a build supplies one.</summary>
[ServiceIdentifyingType]
public interface IDataService : ICoreService
{
}
