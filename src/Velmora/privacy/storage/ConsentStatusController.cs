using System.Reflection;
using Velmora.Utility;

namespace Velmora.Consent;

/// <summary>
/// Sends each consent type to where it lives: the advertising identifier to the platform's source (the
/// device's setting decides it), every other type to the status store named in the consent
/// configuration. A missing store or source leaves its types Unknown instead of failing.
/// </summary>
public sealed class ConsentStatusController : IConsentStatusData
{
    private readonly IConsentStatusData? consentStatusData;
    private readonly IAdvertisingIdentifierStatusData? advertisingIdentifierStatusData;

    /// <summary>Creates the store by class name and finds the platform's advertising-identifier source.</summary>
    public ConsentStatusController(string internalConsentStatusDataTypeName)
        : this(CreateStore(internalConsentStatusDataTypeName), CreatePlatformSource())
    {
    }

    /// <summary>Over a given store and source (either may be null).</summary>
    public ConsentStatusController(IConsentStatusData? store, IAdvertisingIdentifierStatusData? platformSource)
    {
        consentStatusData = store;
        advertisingIdentifierStatusData = platformSource;
        if (platformSource is not null)
            platformSource.ConsentStatusChanged += status => ConsentStatusChanged?.Invoke(ConsentType.AdvertisingIdentifier, status);
    }

    /// <summary>Raised when the platform changed the advertising-identifier status by itself.</summary>
    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    public IConsentStatusData? Store => consentStatusData;

    public IAdvertisingIdentifierStatusData? PlatformSource => advertisingIdentifierStatusData;

    public async Task WaitForInitialization()
    {
        if (advertisingIdentifierStatusData is not null) await advertisingIdentifierStatusData.WaitForInitialization().ConfigureAwait(false);
        if (consentStatusData is not null) await consentStatusData.WaitForInitialization().ConfigureAwait(false);
    }

    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        if (consentType == ConsentType.AdvertisingIdentifier)
            return advertisingIdentifierStatusData?.GetConsentStatus() ?? ConsentStatus.Unknown;
        return consentStatusData?.GetConsentStatus(consentType) ?? ConsentStatus.Unknown;
    }

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
    {
        if (consentType == ConsentType.AdvertisingIdentifier) advertisingIdentifierStatusData?.SetConsentStatus(consentStatus);
        else consentStatusData?.SetConsentStatus(consentType, consentStatus);
    }

    public Task<bool> SaveConsentStatuses() => consentStatusData?.SaveConsentStatuses() ?? Task.FromResult(false);

    /// <summary>
    /// The store named <paramref name="typeName"/>, or null (logged) when there is no such class, it is not
    /// a store, or creating it failed (a data-service store without a data service fails so).
    /// </summary>
    public static IConsentStatusData? CreateStore(string? typeName)
    {
        object? created = null;
        try
        {
            created = string.IsNullOrWhiteSpace(typeName) ? null : ReflectionUtility.CreateInstance(typeName);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var inner = e is TargetInvocationException { InnerException: { } i } ? i : e;
            Log.Error(inner.Message);
        }
        if (created is IConsentStatusData store) return store;
        Log.ErrorFormat("{0} could not create instance of '{1}'. Consent statuses won't be saved. Check '{2}'",
            nameof(ConsentStatusController), typeName, nameof(ConsentConfigNode));
        return null;
    }

    /// <summary>The first class of the build that implements the platform source, created; null (warned) when there is none.</summary>
    public static IAdvertisingIdentifierStatusData? CreatePlatformSource()
    {
        var type = ReflectionUtility.GetInheritingTypes(typeof(IAdvertisingIdentifierStatusData)).FirstOrDefault();
        if (type is not null)
        {
            try
            {
                if (ReflectionUtility.CreateInstance(type) is IAdvertisingIdentifierStatusData source) return source;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                var inner = e is TargetInvocationException { InnerException: { } i } ? i : e;
                Log.ErrorFormat("{0} could not create '{1}':\n{2}", nameof(ConsentStatusController), type.FullName, inner);
            }
        }
        Log.WarningFormat("{0} could not find implementation of '{1}' for current platform. Status of AdvertisingIdentifier consent will stay Unknown.",
            nameof(ConsentStatusController), nameof(IAdvertisingIdentifierStatusData));
        return null;
    }
}
