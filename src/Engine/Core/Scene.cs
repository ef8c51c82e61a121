using System.Collections;

namespace Driftwell.Engine;

/// <summary>The objects at the root of the loaded scene, in creation order.</summary>
/// <remarks>
/// Roots are added and removed in constant time, so making or clearing a sea of thousands of pieces
/// costs what the pieces cost: an object keeps its slot's index, and removal leaves a hole. Holes are
/// closed at the end of a frame once they are a quarter of the slots that closing them moves (so each
/// removal pays for a bounded share of the move), and always before the list is read; closing them
/// keeps the order that finding objects by name relies on.
/// </remarks>
public sealed class Scene
{
    private readonly List<GameObject?> _slots = new();
    private int _holes;
    private int _firstHole = int.MaxValue;

    public Scene() => RootObjects = new RootList(this);

    public string Name { get; internal set; } = "Untitled";

    /// <summary>The roots in order; never shows a hole, whenever it is read.</summary>
    public IReadOnlyList<GameObject> RootObjects { get; }

    internal void AddRoot(GameObject obj)
    {
        obj.RootIndex = _slots.Count;
        _slots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj)
    {
        var index = obj.RootIndex;
        if ((uint)index >= (uint)_slots.Count || !ReferenceEquals(_slots[index], obj)) return;
        _slots[index] = null;
        obj.RootIndex = -1;
        _holes++;
        if (index < _firstHole) _firstHole = index;
    }

    /// <summary>The end of a frame: closes the holes when they are worth the move.</summary>
    internal void EndFrame()
    {
        if (_holes > 0 && _holes * 4 >= _slots.Count - _firstHole) CompactRoots();
    }

    /// <summary>Closes the holes left by removed roots, keeping the order of the others.</summary>
    internal void CompactRoots()
    {
        if (_holes == 0) return;
        var kept = _firstHole;
        for (var i = _firstHole; i < _slots.Count; i++)
        {
            var obj = _slots[i];
            if (obj is null) continue;
            obj.RootIndex = kept;
            _slots[kept++] = obj;
        }
        _slots.RemoveRange(kept, _slots.Count - kept);
        _holes = 0;
        _firstHole = int.MaxValue;
    }

    /// <summary>The first active object with that name, searching roots and then their children depth first.</summary>
    public GameObject? Find(string name)
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            var root = _slots[i];
            if (root is null || root.IsDestroyPending) continue;
            var found = Find(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? Find(GameObject obj, string name)
    {
        if (!obj.ActiveSelf || obj.IsDestroyPending) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = Find(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The roots as callers see them: compacted before every read, which costs nothing without holes.</summary>
    private sealed class RootList(Scene scene) : IReadOnlyList<GameObject>
    {
        public int Count
        {
            get
            {
                scene.CompactRoots();
                return scene._slots.Count;
            }
        }

        public GameObject this[int index]
        {
            get
            {
                scene.CompactRoots();
                return scene._slots[index]!;
            }
        }

        public IEnumerator<GameObject> GetEnumerator()
        {
            scene.CompactRoots();
            // Walked by index, as the list was before: roots added while walking are seen, removed ones skipped.
            for (var i = 0; i < scene._slots.Count; i++)
            {
                var root = scene._slots[i];
                if (root is not null) yield return root;
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
