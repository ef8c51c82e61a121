using Velmora.Initialization;

namespace Velmora.Advertisements;

/// <summary>
/// The device's advertising identifier for whoever needs it. Not the core's adverts service
/// (<see cref="IAdvertsService"/>), which this build leaves empty.
/// </summary>
[ServiceIdentifyingType]
public interface IAdvertisementsService : ICoreService
{
    /// <summary>The platform's answer, or null when there is no provider.</summary>
    Task<IAdvertisingIdentifierStatus?> GetAdvertisingIdentifierStatusAsync();
}
