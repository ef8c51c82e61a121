/*
 * Keeps each consent status as a property of the data service, under the key that
 * ConsentStatusDataUtility builds for its type. Reading, setting, saving and waiting all start in
 * TryValidate, which fetches the service and its container key; when either is missing they log an
 * error and give Unknown, do nothing, return false or end at once. Callers await
 * WaitForInitialization before the first read, then set statuses and ask for a save, since setting
 * changes only the property's value. The wait shares one completion source and one event
 * subscription between callers.
 */
using Velmora.Data;

namespace Velmora.Consent;

/// <summary>
/// Consent statuses in the data service's default local container. The data service is looked up at
/// each use; a container that never reports itself ready stops the wait after a time-out instead of
/// holding the consent ask for ever.
/// </summary>
public sealed class DataServiceConsentStatusData : IConsentStatusData
{
    public const string MissingDataServiceMessage =
        "DataServiceConsentStatusData requires Data module that is not installed. Either install Data module or change '$consentStatusDataTypeName' in '$ConsentConfigNode'.";

    /// <summary>How long a wait for the container lasts when none is given.</summary>
    public static readonly TimeSpan DefaultContainerTimeout = TimeSpan.FromSeconds(5);

    private readonly Func<IDataService?> _dataService;
    private readonly TimeProvider _time;
    private readonly TimeSpan _timeout;
    /// <summary>
    /// Non-null while a wait is outstanding, so later callers join it instead of subscribing again.
    /// A time-out leaves it in place; Unsubscribe clears it.
    /// </summary>
    private TaskCompletionSource<bool>? dataContainerInitializationCompletionSource;
    /// <summary>
    /// Kept because removing the handler needs the same delegate that was added.
    /// </summary>
    private Action<string>? _subscribed;

    /// <summary>Over the registry's data service, as the consent configuration creates it by class name.</summary>
    public DataServiceConsentStatusData()
        : this(static () => Core.GetService<IDataService>(), TimeProvider.System, DefaultContainerTimeout)
    {
    }

    public DataServiceConsentStatusData(Func<IDataService?> dataService, TimeProvider time, TimeSpan containerTimeout)
    {
        _dataService = dataService ?? throw new ArgumentNullException(nameof(dataService));
        _time = time ?? throw new ArgumentNullException(nameof(time));
        _timeout = containerTimeout;
        // Fails at creation when there is no service, which lets
        // ConsentStatusController.CreateStore log the message and go on without a store.
        if (_dataService() is null) throw new InvalidOperationException(MissingDataServiceMessage);
    }

    /// <summary>The data service of the registry now, or null.</summary>
    public IDataService? DataService => _dataService();

    public string DataContainerKey => DataService?.DefaultLocalContainerKey ?? "";

    public async Task WaitForInitialization()
    {
        if (!TryValidate(out var service)) return;
        var key = service.DefaultLocalContainerKey;
        if (service.IsContainerInitialized(key)) return;

        var completion = dataContainerInitializationCompletionSource;
        if (completion is null)
        {
            // Waiters resume asynchronously, not inside the service's event call.
            completion = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            dataContainerInitializationCompletionSource = completion;
            _subscribed = initialized =>
            {
                // The event names the container that became ready; others are ignored.
                if (initialized != key) return;
                Unsubscribe(service);
                completion.TrySetResult(true);
            };
            service.ContainerInitializationSucceeded += _subscribed;
            // The event may have come between the check and the subscription.
            if (service.IsContainerInitialized(key))
            {
                Unsubscribe(service);
                completion.TrySetResult(true);
            }
        }
        try
        {
            // Awaits the local variable because Unsubscribe may already have cleared the field.
            // The time-out counts per caller and ends only that caller's wait: with 5 s, one
            // joining 3 s after the first can wait until second 8.
            await completion.Task.WaitAsync(_timeout, _time).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            Log.WarningFormat("{0} data container '{1}' did not report itself ready within {2} s. Consent statuses read as stored so far.",
                nameof(DataServiceConsentStatusData), key, _timeout.TotalSeconds);
        }
    }

    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        if (!TryValidate(out var service)) return ConsentStatus.Unknown;
        var key = ConsentStatusDataUtility.GetConsentStatusPrefKey(consentType);
        var value = service.GetProperty(key, ConsentStatus.Unknown, service.DefaultLocalContainerKey).Value;
        // A number outside Unknown to Denied is reported and read as Unknown; the stored value
        // itself is left unchanged.
        if (ConsentStatusDataUtility.TryToStatus((int)value, out var status)) return status;
        Log.WarningFormat("{0} stored value '{1}' under '{2}' is not a consent status. It reads as Unknown until a decision replaces it.",
            nameof(DataServiceConsentStatusData), (int)value, key);
        return ConsentStatus.Unknown;
    }

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
    {
        if (!TryValidate(out var service)) return;
        var key = ConsentStatusDataUtility.GetConsentStatusPrefKey(consentType);
        service.GetProperty(key, ConsentStatus.Unknown, service.DefaultLocalContainerKey).Value = consentStatus;
    }

    public Task<bool> SaveConsentStatuses()
    {
        if (!TryValidate(out var service)) return Task.FromResult(false);
        // Turns the service's save callback into a task carrying its success flag. The first
        // result wins, so an exception thrown after the callback doesn't change it.
        var saved = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            service.Save(service.DefaultLocalContainerKey, (_, success) => saved.TrySetResult(success));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("{0} could not save consent statuses:\n{1}", nameof(DataServiceConsentStatusData), e);
            saved.TrySetResult(false);
        }
        return saved.Task;
    }

    /// <summary>
    /// On false the service may be null despite its non-null type, so callers must return before
    /// using it.
    /// </summary>
    private bool TryValidate(out IDataService service)
    {
        service = _dataService()!;
        if (service is null)
        {
            Log.ErrorFormat("{0} not found. Make sure Data module is installed when using '{1}'.", nameof(IDataService), nameof(DataServiceConsentStatusData));
            return false;
        }
        if (string.IsNullOrEmpty(service.DefaultLocalContainerKey))
        {
            Log.ErrorFormat("{0} requires '{1}' to be set. Setting/Getting status of consents will not work.",
                nameof(DataServiceConsentStatusData), nameof(IDataService.DefaultLocalContainerKey));
            return false;
        }
        return true;
    }

    private void Unsubscribe(IDataService service)
    {
        // The event and the second readiness check can both get here; the later call does nothing.
        if (_subscribed is null) return;
        service.ContainerInitializationSucceeded -= _subscribed;
        _subscribed = null;
        // Current waiters hold their own reference to the source, so clearing it only makes a
        // later wait start afresh.
        dataContainerInitializationCompletionSource = null;
    }
}
