/*
 * Backs a Java-style list with one managed list that every method reads or changes directly, so
 * elements, nulls included, keep the order they were added in.
 */
using Driftwell.Device.Java;

namespace Driftwell.Device.Java.Util;

/// <summary>"java.util.ArrayList": the list desktop implementations hand out where a Java library returns a list.</summary>
[JavaClass("java.util.ArrayList")]
public sealed class ArrayList
{
    private readonly List<object?> _items = new();

    [JavaConstructor]
    public ArrayList()
    {
    }

    /// <summary>
    /// Copies the elements, so later changes to the source sequence don't show here; a null
    /// sequence throws.
    /// </summary>
    public ArrayList(IEnumerable<object?> items) => _items.AddRange(items);

    /// <summary>The elements, for tests and stand-ins.</summary>
    public IReadOnlyList<object?> Items => _items.ToArray();

    [JavaMethod("size")]
    public int Size() => _items.Count;

    [JavaMethod("isEmpty")]
    public bool IsEmpty() => _items.Count == 0;

    [JavaMethod("get")]
    public object? Get(int index)
    {
        // With three elements, 0 to 2 pass and 3 throws.
        if (index < 0 || index >= _items.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Index {index} out of bounds for length {_items.Count}");
        return _items[index];
    }

    [JavaMethod("add")]
    public bool Add(object? item)
    {
        _items.Add(item);
        // Nulls and duplicates are accepted too, so the answer is never false.
        return true;
    }

    /// <summary>
    /// Arrays already taken from Items are copies and keep their elements.
    /// </summary>
    [JavaMethod("clear")]
    public void Clear() => _items.Clear();
}
