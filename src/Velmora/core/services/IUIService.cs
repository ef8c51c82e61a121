using Velmora.Initialization;

namespace Velmora.UI;

/// <summary>The framework's UI service; not part of this build. <c>Core</c> keeps a property for it, empty unless a build supplies one.</summary>
[ServiceIdentifyingType]
public interface IUIService : ICoreService
{
}
