namespace Velmora.CrossPromo;

/// <summary>
/// The download manager's pending requests: a stable min-priority queue (lowest value first, first in
/// first out among equals) that can also tell whether a request is in it and change its priority. Its
/// own lock makes it safe to read from any thread; the lists are short (a few creatives per waterfall),
/// so a linear scan serves.
/// </summary>
public sealed class PendingAssetRequests
{
    private readonly object _gate = new();
    private readonly List<(AssetRequest Request, float Priority, long Order)> _items = new();
    private long _next;

    public int Count
    {
        get { lock (_gate) return _items.Count; }
    }

    public void Enqueue(AssetRequest request, float priority)
    {
        lock (_gate) _items.Add((request, priority, _next++));
    }

    public bool Contains(AssetRequest request)
    {
        lock (_gate) return IndexOf(request) >= 0;
    }

    public bool ContainsUrl(string url)
    {
        lock (_gate)
        {
            foreach (var item in _items)
                if (item.Request.remoteUrl == url) return true;
            return false;
        }
    }

    public float GetPriority(AssetRequest request)
    {
        lock (_gate)
        {
            var i = IndexOf(request);
            return i < 0 ? throw new InvalidOperationException($"{request.remoteUrl} is not pending.") : _items[i].Priority;
        }
    }

    /// <summary>Gives a pending request a new priority; among equals it keeps its place by the time it was first queued.</summary>
    public void UpdatePriority(AssetRequest request, float priority)
    {
        lock (_gate)
        {
            var i = IndexOf(request);
            if (i >= 0) _items[i] = (request, priority, _items[i].Order);
        }
    }

    public bool TryDequeue(out AssetRequest request)
    {
        lock (_gate)
        {
            var best = -1;
            for (var i = 0; i < _items.Count; i++)
            {
                if (best < 0 || _items[i].Priority < _items[best].Priority
                    || (_items[i].Priority == _items[best].Priority && _items[i].Order < _items[best].Order)) best = i;
            }
            if (best < 0)
            {
                request = null!;
                return false;
            }
            request = _items[best].Request;
            _items.RemoveAt(best);
            return true;
        }
    }

    public AssetRequest[] ToArray()
    {
        lock (_gate) return _items.Select(i => i.Request).ToArray();
    }

    public void Clear()
    {
        lock (_gate) _items.Clear();
    }

    private int IndexOf(AssetRequest request)
    {
        for (var i = 0; i < _items.Count; i++)
            if (ReferenceEquals(_items[i].Request, request)) return i;
        return -1;
    }
}
