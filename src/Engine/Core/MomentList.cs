namespace Engine;

/// <summary>Components that receive one per-frame moment, sorted by execution order then registration.
/// Removal is lazy (a stale token) so iterating never allocates and tolerates changes mid-walk.</summary>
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
    int _stale;
    int _iterating;

    public int Count => _count - _stale;

    public void Add(Component c)
    {
        var order = c.typeInfo.Order;
        int index = _count;
        if (_iterating == 0)
        {
            // First entry with a greater order; equal orders keep registration order.
            int lo = 0, hi = _count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (_items[mid].Order <= order) lo = mid + 1; else hi = mid;
            }
            index = lo;
        }
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        if (index < _count) Array.Copy(_items, index, _items, index + 1, _count - index);
        _items[index] = new Entry { Component = c, Token = c.registrationToken, Order = order };
        _count++;
        if (_iterating > 0) _needsSort = true;
    }

    bool _needsSort;

    public void MarkStale() => _stale++;

    public void Invoke(Action<Component> moment)
    {
        _iterating++;
        int end = _count;
        try
        {
            for (int i = 0; i < end; i++)
            {
                ref var e = ref _items[i];
                var c = e.Component;
                if (c.registrationToken != e.Token || !c.enabledNotified) continue;
                try { moment(c); }
                catch (Exception ex) { Diagnostics.Logger.Exception(ex); }
            }
        }
        finally
        {
            _iterating--;
            if (_iterating == 0) Compact();
        }
    }

    void Compact()
    {
        if (_stale > 0)
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var e = _items[r];
                if (e.Component.registrationToken == e.Token && e.Component.enabledNotified) _items[w++] = e;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            _stale = 0;
        }
        if (_needsSort)
        {
            _needsSort = false;
            // Insertion sort keeps equal orders in registration order; additions mid-walk are few.
            for (int i = 1; i < _count; i++)
            {
                var e = _items[i];
                int j = i - 1;
                while (j >= 0 && _items[j].Order > e.Order) { _items[j + 1] = _items[j]; j--; }
                _items[j + 1] = e;
            }
        }
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _stale = 0;
    }
}
