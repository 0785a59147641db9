namespace Engine.Rendering;

/// <summary>A renderer's material: shared with other renderers, or its own copy made on first use, so that
/// per-renderer changes (a tint, a fill amount) touch no other renderer. Kept as a field, never copied.</summary>
internal struct MaterialSlot
{
    Material? _material;

    public bool IsOwn { get; private set; }

    public Material? Shared
    {
        readonly get => _material;
        set
        {
            _material = value;
            IsOwn = false;
        }
    }

    /// <summary>A copy of the shared one on first access (a new material when there was none), made for the
    /// holder: it lives as long as the holder does.</summary>
    public Material OwnFor(Component holder)
    {
        if (IsOwn && _material is not null) return _material;
        var own = _material is null ? new Material() : new Material(_material);
        own.holder = holder;
        _material = own;
        IsOwn = true;
        return own;
    }

    /// <summary>A material the caller gives as the renderer's own; it may live elsewhere too.</summary>
    public void SetOwn(Material material)
    {
        _material = material;
        IsOwn = true;
    }
}
