namespace Engine.Tweening;

/// <summary>How a tween reads and writes its value: plain delegates, or delegates that take the animated object,
/// so the engine's own tweens of transforms and UI pass static lambdas and starting one allocates nothing.</summary>
internal readonly struct Accessor<T>
{
    readonly Func<T>? _get;
    readonly Action<T>? _set;
    readonly object? _on;
    readonly Func<object, T>? _getOn;
    readonly Action<object, T>? _setOn;

    public Accessor(Func<T>? get, Action<T> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        _get = get;
        _set = set;
    }

    public Accessor(object on, Func<object, T> get, Action<object, T> set)
    {
        _on = on;
        _getOn = get;
        _setOn = set;
    }

    public bool CanGet => _get is not null || _getOn is not null;

    public T Get() => _getOn is not null ? _getOn(_on!) : _get!();

    public void Set(T value)
    {
        if (_setOn is not null) _setOn(_on!, value);
        else _set!(value);
    }
}
