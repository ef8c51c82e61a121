namespace Driftwell.Engine;

/// <summary>An item that knows its place in the one <see cref="IndexedList{T}"/> it belongs to.</summary>
internal interface IIndexedItem
{
    /// <summary>Position in the list; -1 while in none.</summary>
    int ListIndex { get; set; }
}

/// <summary>
/// An unordered registry with constant-time add and remove: each item keeps its own index, and removal
/// moves the last item into the hole. For the engine's per-frame walks (renderers, animation players),
/// where order does not matter but a sea of thousands of pieces is made and destroyed at once.
/// </summary>
internal sealed class IndexedList<T> where T : class, IIndexedItem
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    /// <summary>The items as a list, for the hot loops that index it; only this class changes it.</summary>
    public List<T> Items => _items;

    public bool Contains(T item)
    {
        var index = item.ListIndex;
        return (uint)index < (uint)_items.Count && ReferenceEquals(_items[index], item);
    }

    /// <summary>Adds <paramref name="item"/> at the end; adding it twice keeps one entry.</summary>
    public void Add(T item)
    {
        if (Contains(item)) return;
        item.ListIndex = _items.Count;
        _items.Add(item);
    }

    /// <summary>Takes <paramref name="item"/> out, moving the last item into its place; false when it was not in.</summary>
    public bool Remove(T item)
    {
        if (!Contains(item)) return false;
        var index = item.ListIndex;
        var last = _items[^1];
        _items[index] = last;
        last.ListIndex = index;
        _items.RemoveAt(_items.Count - 1);
        item.ListIndex = -1;
        return true;
    }

    public void Clear()
    {
        foreach (var item in _items) item.ListIndex = -1;
        _items.Clear();
    }
}
