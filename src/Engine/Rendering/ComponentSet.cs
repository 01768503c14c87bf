/*
 * Pairs a dense list with a map from each item to its list position; Add and Remove must change
 * both together or later removals hit the wrong slot.
 */
namespace Engine.Rendering;

/// <summary>An unordered set of live components with constant-time add and remove.</summary>
public sealed class ComponentSet<T> where T : Component
{
    readonly List<T> _items = new();
    readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<T> Items => _items;
    public int Count => _items.Count;

    internal void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        _index[item] = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        if (!_index.Remove(item, out int i)) return;
        int last = _items.Count - 1;
        // The last item fills the gap, so nothing shifts: removing A from [A, B, C] leaves [C, B],
        // with C remapped to 0.
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            _index[moved] = i;
        }
        _items.RemoveAt(last);
    }

    /// <summary>The earliest created item that passes the filter, or none.</summary>
    public T? Earliest(Func<T, bool>? filter = null)
    {
        T? best = null;
        // Removals scramble list order, so finding the lowest InstanceId takes a full scan.
        foreach (var item in _items)
        {
            if (filter is not null && !filter(item)) continue;
            if (best is null || item.InstanceId < best.InstanceId) best = item;
        }
        return best;
    }
}
