using Velmora.Initialization;

namespace Velmora.States;

/// <summary>The application-state service; not part of this build. <c>Core</c> keeps a property for it, empty unless a build supplies one.</summary>
[ServiceIdentifyingType]
public interface IStateService : ICoreService
{
}
