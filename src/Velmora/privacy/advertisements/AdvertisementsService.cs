/*
 * Passes requests for the advertising identifier to one provider, chosen in the constructor and
 * kept for the service's life. The parameterless constructor finds it by reflection; the other
 * takes it from the caller, null included. Finding none does not stop construction: the search
 * logs an error, and each later request logs another and returns null.
 */
using Velmora.Utility;

namespace Velmora.Advertisements;

/// <summary>
/// Gives the device's advertising identifier through the platform's provider (the first class of the
/// build deriving from <see cref="AdvertisingIdentifierStatusProvider"/>). Nothing to start or stop.
/// </summary>
public sealed class AdvertisementsService : CoreService, IAdvertisementsService
{
    private readonly AdvertisingIdentifierStatusProvider? advertisingIdentifierStatusProvider;

    public AdvertisementsService()
        : this(FindProvider())
    {
    }

    public AdvertisementsService(AdvertisingIdentifierStatusProvider? provider) => advertisingIdentifierStatusProvider = provider;

    public AdvertisingIdentifierStatusProvider? Provider => advertisingIdentifierStatusProvider;

    public async Task<IAdvertisingIdentifierStatus?> GetAdvertisingIdentifierStatusAsync()
    {
        if (advertisingIdentifierStatusProvider is null)
        {
            Log.Error("Cannot perform GetAdvertisingIdentifierStatusAsync. Advertising identifier status provider does not exist.");
            return null;
        }
        // Calls that overlap share the provider's one running request and so get the same answer.
        return await advertisingIdentifierStatusProvider.GetAdvertisingIdentifierStatus().ConfigureAwait(false);
    }

    private static AdvertisingIdentifierStatusProvider? FindProvider()
    {
        // With several implementations, the order of the returned types decides which one is used.
        var type = ReflectionUtility.GetInheritingTypes(typeof(AdvertisingIdentifierStatusProvider)).FirstOrDefault();
        if (type is null)
        {
            Log.Error("Unable to create AdvertisingIdentifierStatusProvider. Implementation not found.");
            return null;
        }
        object? created;
        try
        {
            created = ReflectionUtility.CreateInstance(type);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A throwing constructor becomes null here, so it ends in the same error below as an
            // instance of another type.
            Log.Warning(e.Message);
            created = null;
        }
        if (created is AdvertisingIdentifierStatusProvider provider) return provider;
        Log.ErrorFormat("Failed to create AdvertisingIdentifierStatusProvider. Could not create instance of type {0}.", type);
        return null;
    }
}
