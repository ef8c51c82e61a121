using System.Collections.Concurrent;

namespace Driftwell.PublisherService.CrossPromo;

/// <summary>
/// Every cross-promotion request of this run, in the order received, kept in memory for the admin page
/// and the tests (the journal keeps the bodies on disk too). At most <see cref="Capacity"/> are kept; the
/// oldest go first.
/// </summary>
public sealed class CrossPromoLedger
{
    public const int Capacity = 10_000;

    private readonly ConcurrentQueue<CrossPromoRequest> _requests = new();

    public IReadOnlyList<CrossPromoRequest> Requests => _requests.ToArray();

    public IReadOnlyList<CrossPromoRequest> On(string path) => _requests.Where(r => r.Path == path).ToArray();

    public void Add(CrossPromoRequest request)
    {
        _requests.Enqueue(request);
        while (_requests.Count > Capacity && _requests.TryDequeue(out _))
        {
        }
    }
}
