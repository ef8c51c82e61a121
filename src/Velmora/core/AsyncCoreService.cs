namespace Velmora;

/// <summary>
/// Base of an asynchronous service. An override of <see cref="Initialize(Action{bool})"/> calls the base
/// first, starts its work and reports the outcome with <see cref="OnInitializationFinished"/>, on the main
/// thread (through the main-thread queue when the work ends elsewhere).
/// </summary>
public abstract class AsyncCoreService : IAsyncCoreService, ICoreService
{
    private Action<bool>? _initializationCallback;

    public virtual event Action? WillInitialize;

    public virtual event Action? InitializationSucceeded;

    public virtual event Action? InitializationFailed;

    public virtual event Action? WillDeinitialize;

    public virtual event Action? Deinitialized;

    public virtual bool IsInitialized { get; protected set; }

    public virtual void Initialize() => Initialize(null);

    public virtual void Deinitialize() => Deinitialize(null);

    public virtual void Initialize(Action<bool>? callback)
    {
        _initializationCallback = callback;
        WillInitialize?.Invoke();
    }

    /// <summary>Stops the service; the default raises the events and reports at once.</summary>
    public virtual void Deinitialize(Action? callback)
    {
        WillDeinitialize?.Invoke();
        IsInitialized = false;
        OnDeinitialized();
        callback?.Invoke();
    }

    protected void OnInitializationFinished(bool result)
    {
        IsInitialized = result;
        if (result) InitializationSucceeded?.Invoke();
        else InitializationFailed?.Invoke();
        var callback = _initializationCallback;
        _initializationCallback = null;
        callback?.Invoke(result);
    }

    protected void OnDeinitialized() => Deinitialized?.Invoke();
}
