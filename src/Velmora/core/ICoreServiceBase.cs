namespace Velmora;

/// <summary>What the registry needs of every service: start, stop and whether it is running.</summary>
public interface ICoreServiceBase
{
    bool IsInitialized { get; }

    void Initialize();

    void Deinitialize();
}
