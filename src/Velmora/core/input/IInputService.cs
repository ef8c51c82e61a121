using Velmora.Initialization;

namespace Velmora.Input;

/// <summary>Lets framework screens (a full-screen ad, a popup) hold the game's input while they are shown.</summary>
[ServiceIdentifyingType]
public interface IInputService : ICoreService
{
    event Action<bool>? InputEnabledChanged;

    /// <summary>False while at least one holder keeps input blocked.</summary>
    bool IsInputEnabled { get; }

    /// <summary>Blocks input until the returned handle is disposed; handles nest.</summary>
    IDisposable BlockInput();
}
