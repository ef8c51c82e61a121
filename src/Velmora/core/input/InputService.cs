/*
 * Each handle stands for one hold, so nested holders need not know of each other:
 * InputEnabledChanged fires only when the count leaves zero and when a release brings it back.
 */
using Velmora.Initialization;

namespace Velmora.Input;

/// <summary>Counts the holders that block input; input is enabled when there are none.</summary>
[RequiredServices("Velmora.FilteredLoggerConfigurator.ILoggerConfiguratorService")]
[InitializeAfterServices("Velmora.FilteredLoggerConfigurator.ILoggerConfiguratorService")]
public sealed class InputService : CoreService, IInputService
{
    private int _blocks;

    public event Action<bool>? InputEnabledChanged;

    public bool IsInputEnabled => _blocks == 0;

    public IDisposable BlockInput()
    {
        if (_blocks++ == 0) InputEnabledChanged?.Invoke(false);
        return new Block(this);
    }

    public override void Deinitialize()
    {
        _blocks = 0;
        base.Deinitialize();
    }

    private void Release()
    {
        // A handle disposed after Deinitialize has zeroed the count finds nothing to release,
        // which keeps the count from going negative.
        if (_blocks == 0) return;
        if (--_blocks == 0) InputEnabledChanged?.Invoke(true);
    }

    private sealed class Block(InputService owner) : IDisposable
    {
        private InputService? _owner = owner;

        public void Dispose()
        {
            _owner?.Release();
            // Cleared so that disposing the same handle twice lowers the count once.
            _owner = null;
        }
    }
}
