namespace Engine.Raylib.Drawing;

/// <summary>GPU copies of engine data (meshes, textures), made on first use, refreshed when the source's version
/// changed (in place when the copy allows it, else made again), and released once they went unused for a while.</summary>
internal sealed class GpuCache<TSource, TGpu> where TSource : class
{
    sealed class Entry
    {
        public required TGpu Gpu;
        public int Version;
        public int LastUsedFrame;
    }

    readonly Dictionary<TSource, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<TSource> _stale = new();
    readonly Func<TSource, int> _version;
    readonly Func<TSource, TGpu> _upload;
    readonly Action<TGpu> _release;
    readonly Func<TSource, TGpu, bool>? _updateInPlace;
    readonly int _keepFrames;
    int _frame;

    /// <param name="keepFrames">How many frames a copy may go unused before it is released.</param>
    /// <param name="updateInPlace">Writes a changed source into its existing copy; false when the copy does not fit
    /// it any more, and it is made again.</param>
    public GpuCache(Func<TSource, int> version, Func<TSource, TGpu> upload, Action<TGpu> release, int keepFrames,
        Func<TSource, TGpu, bool>? updateInPlace = null)
    {
        _version = version;
        _upload = upload;
        _release = release;
        _keepFrames = keepFrames;
        _updateInPlace = updateInPlace;
    }

    public int Count => _entries.Count;

    public TGpu Get(TSource source)
    {
        int version = _version(source);
        if (_entries.TryGetValue(source, out var entry))
        {
            if (entry.Version != version)
            {
                if (_updateInPlace?.Invoke(source, entry.Gpu) != true)
                {
                    _release(entry.Gpu);
                    entry.Gpu = _upload(source);
                }
                entry.Version = version;
            }
            entry.LastUsedFrame = _frame;
            return entry.Gpu;
        }
        var gpu = _upload(source);
        _entries.Add(source, new Entry { Gpu = gpu, Version = version, LastUsedFrame = _frame });
        return gpu;
    }

    /// <summary>Counts a frame; now and then releases what went unused for longer than the keep time.</summary>
    public void EndFrame()
    {
        _frame++;
        // A sweep every so often is enough; copies live a little longer than the keep time at most.
        if (_frame % 60 != 0) return;
        foreach (var (source, entry) in _entries)
            if (_frame - entry.LastUsedFrame > _keepFrames) _stale.Add(source);
        foreach (var source in _stale)
        {
            _release(_entries[source].Gpu);
            _entries.Remove(source);
        }
        _stale.Clear();
    }

    public void Clear()
    {
        foreach (var entry in _entries.Values) _release(entry.Gpu);
        _entries.Clear();
    }
}
