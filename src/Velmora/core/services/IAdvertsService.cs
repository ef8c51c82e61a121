using Velmora.Initialization;

namespace Velmora.Advertisements;

/// <summary>The framework's own advertisements service; not part of this build (the SDK facade serves ads). <c>Core</c> keeps a property for it, empty unless a build supplies one.</summary>
[ServiceIdentifyingType]
public interface IAdvertsService : ICoreService
{
}
