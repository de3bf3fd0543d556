namespace Glassfall.Engine.Physics;

/// <summary>
/// Items in the order they were added, with adding and removing at a constant cost however many there are, so
/// that a level of many thousand bodies loads and unloads in time proportional to its size. A removed item
/// leaves a hole that enumeration skips; the holes are closed up once they outnumber the items.
/// </summary>
internal sealed class CreationOrderList<T> where T : class
{
    private readonly List<T?> _slots = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count => _index.Count;

    public bool Contains(T item) => _index.ContainsKey(item);

    /// <summary>Adds the item at the end; an item already held keeps its place.</summary>
    public void Add(T item)
    {
        if (!_index.TryAdd(item, _slots.Count)) return;
        _slots.Add(item);
    }

    public bool Remove(T item)
    {
        if (!_index.Remove(item, out var slot)) return false;
        _slots[slot] = null;
        if (_slots.Count > 16 && _slots.Count > 2 * _index.Count) Compact();
        return true;
    }

    public T[] ToArray()
    {
        var items = new T[_index.Count];
        var n = 0;
        foreach (var item in this) items[n++] = item;
        return items;
    }

    private void Compact()
    {
        var n = 0;
        for (var i = 0; i < _slots.Count; i++)
        {
            if (_slots[i] is not { } item) continue;
            _slots[n] = item;
            _index[item] = n;
            n++;
        }
        _slots.RemoveRange(n, _slots.Count - n);
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>Walks the items in order. The list must not change while it is walked.</summary>
    public struct Enumerator
    {
        private readonly CreationOrderList<T> _list;
        private readonly int _count;
        private int _next;

        internal Enumerator(CreationOrderList<T> list)
        {
            _list = list;
            _count = list._slots.Count;
            _next = 0;
            Current = null!;
        }

        public T Current { get; private set; }

        public bool MoveNext()
        {
            if (_list._slots.Count != _count) throw new InvalidOperationException("The list changed while it was walked.");
            while (_next < _count)
            {
                var item = _list._slots[_next++];
                if (item == null) continue;
                Current = item;
                return true;
            }
            return false;
        }
    }
}
