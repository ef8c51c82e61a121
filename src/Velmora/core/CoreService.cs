namespace Velmora;

/// <summary>Base of a synchronous service: its <see cref="Initialize"/> has finished when it returns.</summary>
public abstract class CoreService : ICoreService
{
    public virtual bool IsInitialized { get; protected set; }

    public virtual void Initialize() => IsInitialized = true;

    public virtual void Deinitialize() => IsInitialized = false;
}
