namespace Engine;

/// <summary>The components of one kind that are enabled on active objects, with cheap removal (the last one takes
/// the place of the one removed), so that thousands of renderers come and go cheaply. The order is not kept.</summary>
internal sealed class EnabledSet<T> where T : class
{
    readonly List<T> _items = new();
    readonly Dictionary<T, int> _indexes = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (_indexes.ContainsKey(item)) return;
        _indexes.Add(item, _items.Count);
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_indexes.Remove(item, out int index)) return;
        int last = _items.Count - 1;
        if (index != last)
        {
            var moved = _items[last];
            _items[index] = moved;
            _indexes[moved] = index;
        }
        _items.RemoveAt(last);
    }

    public void Clear()
    {
        _items.Clear();
        _indexes.Clear();
    }
}
