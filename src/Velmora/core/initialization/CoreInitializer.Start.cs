/*
 * Runs a start-up from loading the configuration to reporting the overall result. Initialize loads
 * the configuration and passes through the optional remote config handler to StartServices, which
 * sets the services up if needed and enters InitializeNext. That loop walks _ordered by _index,
 * leaves when it meets an asynchronous service, and is re-entered from that service's report.
 * Success and failure both end in Finish, which resets the state before it raises the events and
 * calls the callback.
 */
using System.Text.Json;
using Velmora.Config;
using Velmora.Diagnostics;
using Velmora.Utility;

namespace Velmora;

public sealed partial class CoreInitializer
{
    public const string CoreInitMark = "core_init";
    /// <summary>
    /// Joined with the short class name, so a class named AudioService is timed as
    /// core_service_init_AudioService.
    /// </summary>
    public const string ServiceInitMarkPrefix = "core_service_init_";

    /// <summary>Starts every service; <paramref name="callback"/> gets the overall result after the events.</summary>
    public void Initialize(Action<bool>? callback = null)
    {
        // A refused call returns without invoking its callback, and leaves the callback of a
        // running start-up in place.
        if (IsInitialized)
        {
            Log.Warning("Core is already initialized. Cannot initialize it again until it's deinitialized.");
            return;
        }
        if (IsInitializing)
        {
            Log.Warning("Core is in process of initialization. Cannot Initialize it again until current initialization process fails or until it's deinitialized.");
            return;
        }
        IsInitializing = true;
        _callback = callback;
        // A mark that is already registered is not started again, so a measurement begun before
        // this call runs on until Finish closes it.
        if (!Performance.RegisteredExecutions.ContainsKey(CoreInitMark)) Performance.StartExecution(CoreInitMark);
        WillInitialize?.Invoke();

        if (LoadConfiguration() is not { } config)
        {
            Finish(false);
            return;
        }
        config.GetConfigNode<DiagnosticsConfig>().Apply();
        // Has to be set before the next call, which reads the handler settings; IsIgnoredFailure
        // uses it later too.
        _facade = config.GetConfigNode<ServicesFacadeConfigNode>();
        StartRemoteConfigHandler(() => StartServices(config));
    }

    /// <summary>The loaded configuration, or null (logged) when the shipped text could not be read: start-up then fails.</summary>
    private static Config.Config? LoadConfiguration()
    {
        try
        {
            ConfigTools.LoadConfig();
        }
        catch (JsonException)
        {
            // Logged by the load; the reason is kept as LoadFailure.
        }
        if (ConfigTools.LoadFailure is not { } failure) return ConfigTools.Config;
        Log.ErrorFormat("Core initialization failed. The configuration could not be read: {0}", failure.Message);
        return null;
    }

    /// <summary>
    /// Calls next at most once, whether the handler reports, returns or throws. Without waiting,
    /// next runs as soon as Start returns and the download report has no effect here. With waiting,
    /// next runs inside the report, possibly on another thread.
    /// </summary>
    private void StartRemoteConfigHandler(Action next)
    {
        var name = _facade.remoteConfigHandlerTypeName;
        if (string.IsNullOrWhiteSpace(name))
        {
            next();
            return;
        }
        // The handler is kept in the property, so a later start reuses it.
        if (RemoteConfigHandler is null)
        {
            var type = ReflectionUtility.GetTypeIncludingFormerNames(name);
            if (type is null || !typeof(IRemoteConfigHandler).IsAssignableFrom(type) || type.IsAbstract)
            {
                Log.WarningFormat("Remote config handler '{0}' was not found or is not an IRemoteConfigHandler; services start without it.", name);
                next();
                return;
            }
            RemoteConfigHandler = (IRemoteConfigHandler)ReflectionUtility.CreateInstance(type)!;
        }
        var wait = _facade.waitForRemoteConfig;
        var continued = 0;
        void Downloaded()
        {
            if (wait && Interlocked.Exchange(ref continued, 1) == 0) next();
        }
        try
        {
            RemoteConfigHandler.Start(Downloaded);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("Remote config handler '{0}' failed to start:\n{1}", name, e);
            // Start threw, so no report can be counted on and the line below continues. If the
            // handler had already reported before throwing, continued is 1 and next is not run
            // twice.
            wait = false;
        }
        if (!wait && Interlocked.Exchange(ref continued, 1) == 0) next();
    }

    private void StartServices(Config.Config config)
    {
        // After a stop that kept the instances, _servicesSetUp is still true and the same services
        // are initialised again in the same order.
        if (!_servicesSetUp && !SetUpServices(config))
        {
            Finish(false);
            return;
        }
        _index = 0;
        InitializeNext();
    }

    /// <summary>Initialises services from <see cref="_index"/> on; an asynchronous one resumes the loop when it reports.</summary>
    private void InitializeNext()
    {
        while (_index < _ordered.Count)
        {
            var service = _ordered[_index];
            // Applies to a service left running by an earlier start-up that failed further along,
            // or one whose instance was initialised elsewhere. It is recorded as a success without
            // a second Initialize.
            if (service.IsServiceInitialized || service.ServiceInstance?.IsInitialized == true)
            {
                service.IsServiceInitialized = true;
                if (!HandleOutcome(service, true)) return;
                _index++;
                continue;
            }
            // The instance could not be created, so this is a failure that may still be tolerated.
            if (service.ServiceInstance is null)
            {
                if (!HandleOutcome(service, false)) return;
                _index++;
                continue;
            }
            // The loop must leave here: Report advances _index and calls InitializeNext again once
            // the service has reported.
            if (service.AsyncService is { } asyncService)
            {
                StartAsync(service, asyncService);
                return;
            }
            // A false result means HandleOutcome has already called Finish, so the loop just
            // returns.
            if (!HandleOutcome(service, InitializeSynchronously(service))) return;
            _index++;
        }
        Finish(true);
    }

    private bool InitializeSynchronously(CoreServiceInitializer service)
    {
        var type = service.ServiceType!;
        if (type.Name != "EditorLoggerConfiguratorService") Log.InfoFormat("Will initialize service synchronously: {0}", type.FullName);
        var mark = ServiceInitMarkPrefix + type.Name;
        Performance.StartExecution(mark);
        try
        {
            service.ServiceInstance!.Initialize();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("Service '{0}' threw while initializing:\n{1}", type.FullName, e);
            // The rethrow skips HandleOutcome, so start-up is finished here first; otherwise
            // IsInitializing would stay true and block the next Initialize.
            if (ExceptionPolicy.ThrowExceptions)
            {
                Finish(false);
                throw;
            }
            return false;
        }
        finally
        {
            Performance.EndExecution(mark);
        }
    }

    private void StartAsync(CoreServiceInitializer service, IAsyncCoreService asyncService)
    {
        var type = service.ServiceType!;
        Log.InfoFormat("Will initialize service asynchronously: {0}", type.FullName);
        var mark = ServiceInitMarkPrefix + type.Name;
        Performance.StartExecution(mark);
        // Lets one outcome through. A service that raises success and then throws from Initialize
        // has its later Report(false) ignored, so _index advances once.
        var reported = 0;
        Action? succeeded = null;
        Action? failed = null;
        void Report(bool result)
        {
            if (Interlocked.Exchange(ref reported, 1) != 0) return;
            asyncService.InitializationSucceeded -= succeeded;
            asyncService.InitializationFailed -= failed;
            Performance.EndExecution(mark);
            if (!HandleOutcome(service, result)) return;
            _index++;
            InitializeNext();
        }
        // Kept in variables so that Report unsubscribes the same delegates that were subscribed.
        succeeded = () => Report(true);
        failed = () => Report(false);
        // Subscribed before Initialize because the service may report during that call, in which
        // case the following services start inside it.
        asyncService.InitializationSucceeded += succeeded;
        asyncService.InitializationFailed += failed;
        try
        {
            service.ServiceInstance!.Initialize();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("Service '{0}' threw while initializing:\n{1}", type.FullName, e);
            if (ExceptionPolicy.ThrowExceptions)
            {
                // Claims the report, so an event arriving later cannot resume a start-up that has
                // been finished.
                Interlocked.Exchange(ref reported, 1);
                Finish(false);
                throw;
            }
            Report(false);
        }
    }

    /// <summary>Logs the outcome; false when it ends start-up (a failure that counts).</summary>
    private bool HandleOutcome(CoreServiceInitializer service, bool success)
    {
        service.IsServiceInitialized = success;
        Log.InfoFormat("Initialize service of type '{0}'", service.Name);
        // A tolerated failure returns true and the sequence moves on, so start-up can end in
        // success with some services not initialised.
        if (success || !service.FailCoreInitializationOnServiceInitializationFail || IsIgnoredFailure(service)) return true;
        Log.ErrorFormat("Core initialization failed. Service that failed to initialize is '{0}'", service.Name);
        Finish(false);
        return false;
    }

    /// <summary>
    /// An entry matches by exact class name or, once resolved to a type, by what the service
    /// serves; an interface name can thus cover its implementation. Blank entries are skipped.
    /// </summary>
    private bool IsIgnoredFailure(CoreServiceInitializer service)
    {
        foreach (var name in _facade.ignoredInitializationFailureTypes ?? [])
        {
            if (string.IsNullOrWhiteSpace(name)) continue;
            if (string.Equals(name.Trim(), service.ServiceType?.FullName, StringComparison.Ordinal)) return true;
            if (ReflectionUtility.GetTypeIncludingFormerNames(name) is { } type && service.Serves(type)) return true;
        }
        return false;
    }

    private void Finish(bool result)
    {
        // Makes a repeated call harmless. With rethrowing on, an exception from a service started
        // inside an asynchronous one's report can pass through the outer StartAsync, which calls
        // Finish a second time.
        if (!IsInitializing) return;
        // The start-up mark is closed first so that the outcome is the last line of the start-up.
        if (Performance.RegisteredExecutions.ContainsKey(CoreInitMark)) Performance.EndExecution(CoreInitMark);
        Log.InfoFormat("'{0}' initialization finished with {1}.", CoreType.Name, result ? "success" : "failure");
        IsInitializing = false;
        IsInitialized = result;
        // Sent whatever the outcome: a start-up that failed may well be the one that most needs it told.
        ReportHashMismatch();
        if (result) InitializationSucceeded?.Invoke();
        else InitializationFailed?.Invoke();
        // Cleared before the call, so a callback that starts the core again does not have its new
        // callback wiped afterwards.
        var callback = _callback;
        _callback = null;
        callback?.Invoke(result);
    }

    /// <summary>Tells the tracking services that the shipped configuration is not the one this build was made with.</summary>
    private void ReportHashMismatch()
    {
        if (!ConfigTools.HashMismatchPending) return;
        var told = false;
        foreach (var service in _ordered)
        {
            // After a failed start-up, the services initialised before the failure can still
            // receive the event.
            if (!service.IsServiceInitialized || service.ServiceInstance is not ITrackingService tracking) continue;
            try
            {
                tracking.TrackEvent(ConfigTools.HashMismatchEvent);
                told = true;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.WarningFormat("Could not report {0} to '{1}': {2}", ConfigTools.HashMismatchEvent, service.Name, e.Message);
            }
        }
        // Stays pending when no service accepted the event, so the next start-up tries again.
        if (told) ConfigTools.HashMismatchPending = false;
    }
}
