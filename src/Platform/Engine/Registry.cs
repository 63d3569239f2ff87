namespace Silverback.Platform.Engine;

/// <summary>
/// The enabled behaviours of one kind on active objects. A behaviour joins when it is enabled
/// and leaves when it is disabled (its object deactivated or destroyed included), so drawing and
/// lookups walk only what is live, never the whole object list. The order is not kept:
/// removal swaps the last one into the gap. Use <see cref="First"/> for creation order.
/// </summary>
public sealed class Registry<T> : EngineSystem where T : Behaviour
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);

    public static Registry<T> Of(Runtime rt) => rt.GetSystem<Registry<T>>();

    public IReadOnlyList<T> Items => _items;
    public int Count => _items.Count;

    public void Join(T item)
    {
        if (_slots.ContainsKey(item)) return;
        _slots[item] = _items.Count;
        _items.Add(item);
    }

    public void Leave(T item)
    {
        if (!_slots.Remove(item, out int slot)) return;
        int last = _items.Count - 1;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            _slots[moved] = slot;
        }
        _items.RemoveAt(last);
    }

    /// <summary>The earliest created of them (the one a walk over the objects would meet first).</summary>
    public T? First()
    {
        T? best = null;
        for (int i = 0; i < _items.Count; i++)
            if (best == null || _items[i].InstanceId < best.InstanceId) best = _items[i];
        return best;
    }
}
