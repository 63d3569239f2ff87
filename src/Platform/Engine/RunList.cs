namespace Silverback.Platform.Engine;

/// <summary>
/// The behaviours of one phase (FixedUpdate, Update or LateUpdate) in the order they run, each
/// beside its run slot: the runtime keeps, per slot, whether the behaviour may run now (started,
/// enabled, on an active object, not faulted, destroyed or asleep) and sets it as any of those
/// changes. The walk over a phase reads that flag, so a behaviour with nothing to do costs no
/// load of it or its object; over a large herd those loads are what the walk waits on.
/// </summary>
internal sealed class RunList
{
    internal struct Entry
    {
        public Behaviour Behaviour;
        public int Slot;
    }

    private Entry[] _items = new Entry[16];
    private int _count;

    public int Count => _count;

    public ref readonly Entry this[int i] => ref _items[i];

    public void Add(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = new Entry { Behaviour = b, Slot = b.RunSlot };
    }

    /// <summary>Drops the destroyed ones, keeping the others' order.</summary>
    public void RemoveDestroyed()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_items[i].Behaviour.Destroyed) continue;
            _items[kept++] = _items[i];
        }
        Array.Clear(_items, kept, _count - kept);
        _count = kept;
    }
}
