namespace Engine;

/// <summary>Components that receive one per-frame moment, sorted by execution order then registration.
/// Removal is lazy (a stale token) so walking never allocates and tolerates changes mid-walk.</summary>
internal sealed class MomentList
{
    struct Entry
    {
        public Component Component;
        public int Token;
        public int Order;
    }

    Entry[] _items = new Entry[64];
    int _count;
    bool _hasStale;
    int _walking;
    bool _needsSort;

    public void Add(Component c)
    {
        int order = c.typeInfo.Order;
        int index = _count;
        if (_walking == 0)
        {
            // Lists that are seldom walked (focus, physics while paused) would otherwise keep stale entries.
            if (_hasStale) Compact();
            // After the last entry of an equal or lower order, so equal orders keep registration order.
            int lo = 0, hi = _count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (_items[mid].Order <= order) lo = mid + 1; else hi = mid;
            }
            index = lo;
        }
        else _needsSort = true;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        if (index < _count) Array.Copy(_items, index, _items, index + 1, _count - index);
        _items[index] = new Entry { Component = c, Token = c.registrationToken, Order = order };
        _count++;
    }

    public void MarkStale() => _hasStale = true;

    /// <summary>Calls the moment on every current entry; entries added during the walk wait for the next one.
    /// An exception is logged and the walk goes on.</summary>
    public void Invoke(Action<Component> moment)
    {
        _walking++;
        int end = _count;
        try
        {
            for (int i = 0; i < end; i++)
            {
                ref var e = ref _items[i];
                var c = e.Component;
                if (c.registrationToken != e.Token) continue;
                try { moment(c); }
                catch (Exception ex) { Diagnostics.Logger.Exception(ex); }
            }
        }
        finally
        {
            if (--_walking == 0)
            {
                if (_hasStale) Compact();
                if (_needsSort) Sort();
            }
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var e = _items[r];
            if (e.Component.registrationToken == e.Token) _items[w++] = e;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _hasStale = false;
    }

    // Insertion sort is stable, and only the few entries added mid-walk are out of place.
    void Sort()
    {
        _needsSort = false;
        for (int i = 1; i < _count; i++)
        {
            var e = _items[i];
            int j = i - 1;
            while (j >= 0 && _items[j].Order > e.Order)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = e;
        }
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _hasStale = false;
        _needsSort = false;
    }
}
