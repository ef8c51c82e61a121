namespace Velmora;

/// <summary>A service whose initialisation finishes later; the outcome arrives through its events.</summary>
public interface IAsyncCoreService
{
    event Action? WillInitialize;

    event Action? InitializationSucceeded;

    event Action? InitializationFailed;

    event Action? WillDeinitialize;

    event Action? Deinitialized;
}
