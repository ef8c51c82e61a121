using Driftwell.Engine;

namespace OrvoUtils.Extensions;

/// <summary>
/// Random picks, removal and shuffling for lists.
/// </summary>
/// <remarks>
/// The random helpers take the engine's random source as a parameter (pass <c>engine.Random</c>) rather
/// than reaching for a global one: the engine is an instance, and drawing every choice from its seeded
/// source is what lets a run replay exactly from its seed and input.
/// Empty lists and indexes outside the list fail with the list's own index error.
/// </remarks>
public static class ListExtensions
{
    /// <summary>The element at an index drawn uniformly from 0 to count - 1.</summary>
    public static T GetRandomItem<T>(this IList<T> list, EngineRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return list[random.Range(0, list.Count)];
    }

    /// <summary>Removes the element at <paramref name="index"/> and returns it.</summary>
    public static T Pop<T>(this IList<T> list, int index)
    {
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>Removes an element drawn as <see cref="GetRandomItem{T}"/> draws it and returns it.</summary>
    public static T PopRandomItem<T>(this IList<T> list, EngineRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return list.Pop(random.Range(0, list.Count));
    }

    /// <summary>
    /// Shuffles in place: for i from count - 1 down to 2, swaps element i with one drawn from 0 to i.
    /// The walk stops at 2, so the first two elements are never swapped with each other and lists of up
    /// to two elements stay as they are.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, EngineRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        for (var i = list.Count - 1; i >= 2; i--)
        {
            var j = random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
