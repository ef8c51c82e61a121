using Velmora.Initialization;

namespace Velmora.Audio;

/// <summary>The audio service; not part of this build. <c>Core</c> keeps a property for it, empty unless a build supplies one.</summary>
[ServiceIdentifyingType]
public interface IAudioService : ICoreService
{
}
