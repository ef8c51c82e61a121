using System.Collections.Concurrent;

namespace Driftwell.Device.Links;

/// <summary>Opens nothing: keeps each link it was asked to open, in order, for the run's record and for tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly ConcurrentQueue<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened.ToArray();

    public void Open(string url) => _opened.Enqueue(url ?? "");
}
