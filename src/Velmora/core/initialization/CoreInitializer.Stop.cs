/*
 * Stops the initialised services in reverse order, so a service stops before those it depends on.
 * Deinitialize and ShutDown both go through Stop, and StopFrom then walks _ordered downwards,
 * handing the rest of the walk to a callback at each asynchronous service. FinishStop ends the
 * walk, resets the state and, if asked, discards the instances so that the next start sets
 * everything up anew.
 */
namespace Velmora;

public sealed partial class CoreInitializer
{
    /// <summary>Stops the services from the last initialised to the first.</summary>
    public void Deinitialize(Action? callback = null) => Stop(clearServiceInstances: false, callback);

    /// <summary>Stops the services and drops their instances; the next start creates new ones.</summary>
    public void ShutDown(bool clearServiceInstances, Action? callback = null)
    {
        IsShuttingDown = true;
        Stop(clearServiceInstances, () =>
        {
            IsShuttingDown = false;
            callback?.Invoke();
        });
        // Covers a stop refused because the core is not initialised, where the callback above does
        // not run. While an asynchronous service is still stopping, the flag stays set until that
        // callback.
        if (!IsDeinitializing) IsShuttingDown = false;
    }

    private void Stop(bool clearServiceInstances, Action? callback)
    {
        if (!IsInitialized)
        {
            Log.Warning("Cannot start deinitialization process until Core is initialized.");
            return;
        }
        if (IsDeinitializing)
        {
            Log.Warning("Core is being deinitialized. Cannot start another deinitialization process until current one is finished.");
            return;
        }
        Log.InfoFormat("Deinitializing Core class of type '{0}'", CoreType.Name);
        // Set before the event, so a handler that asks for another stop is refused.
        IsDeinitializing = true;
        WillDeinitialize?.Invoke();
        StopFrom(_ordered.Count - 1, clearServiceInstances, callback);
    }

    private void StopFrom(int index, bool clearServiceInstances, Action? callback)
    {
        for (; index >= 0; index--)
        {
            var service = _ordered[index];
            // Skips services whose failure was tolerated at start-up; they have nothing to stop.
            if (!service.IsServiceInitialized || service.ServiceInstance is null) continue;
            Log.InfoFormat("Deinitialize service of type '{0}'", service.Name);
            service.IsServiceInitialized = false;
            if (service.ServiceInstance is AsyncCoreService asyncService)
            {
                var next = index - 1;
                // The callback and the catch block can both try to continue, and the first one
                // wins. With index 4, either resumes at 3, once.
                var resumed = 0;
                try
                {
                    asyncService.Deinitialize(() =>
                    {
                        if (Interlocked.Exchange(ref resumed, 1) == 0) StopFrom(next, clearServiceInstances, callback);
                    });
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.ErrorFormat("Service '{0}' threw while deinitializing:\n{1}", service.Name, e);
                    if (Interlocked.Exchange(ref resumed, 1) == 0) StopFrom(next, clearServiceInstances, callback);
                }
                // The continuation now owns the remaining services and will reach FinishStop
                // itself.
                return;
            }
            try
            {
                service.ServiceInstance.Deinitialize();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A failed stop is logged and the walk continues, so the services below still get
                // stopped.
                Log.ErrorFormat("Service '{0}' threw while deinitializing:\n{1}", service.Name, e);
            }
        }
        FinishStop(clearServiceInstances, callback);
    }

    private void FinishStop(bool clearServiceInstances, Action? callback)
    {
        IsDeinitializing = false;
        IsInitialized = false;
        Deinitialized?.Invoke();
        // Runs after Deinitialized, so its handlers can still reach the instances.
        if (clearServiceInstances)
        {
            foreach (var service in _ordered)
            {
                service.CorePropertyInfo?.SetValue(null, null);
                service.ServiceInstance = null;
            }
            // Replaced instead of emptied, so a list obtained earlier through Services keeps its
            // entries.
            _ordered = new List<CoreServiceInitializer>();
            _services.Clear();
            _byIdentity.Clear();
            _servicesSetUp = false;
        }
        callback?.Invoke();
    }
}
