using Velmora.Initialization;

namespace Velmora.Assets;

/// <summary>The remote-assets service; <c>Core</c> keeps a property for it, empty until a build supplies the service.</summary>
[ServiceIdentifyingType]
public interface IAssetsService : ICoreService
{
}
