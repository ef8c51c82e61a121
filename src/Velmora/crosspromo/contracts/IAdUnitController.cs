namespace Velmora.CrossPromo;

/// <summary>Keeps the waterfall of one ad unit, per placement, and turns its next ready entry into an ad.</summary>
public interface IAdUnitController
{
    /// <summary>True once a waterfall has been set.</summary>
    bool IsAvailable { get; }

    void Initialize();

    void Deinitialize();

    IAd? GetAdForPlacement(string placement);

    void SetWaterfallsData(List<WaterfallEntry> entries);

    bool IsAdAvailableForPlacement(string placement);

    void AdvanceQueue(string placement);
}
