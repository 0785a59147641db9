using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>A strip left behind by its moving object, in world space. While emitting it drops a point whenever the
/// object has moved <see cref="MinVertexDistance"/> from the last one; each point lives <see cref="Time"/> seconds of
/// game time. The strip starts at the object (start width and colour) and ends at the oldest point.</summary>
public sealed class TrailRenderer : RibbonRenderer
{
    // A ring of points, oldest at _first.
    Vector3[] _positions = new Vector3[16];
    double[] _births = new double[16];
    int _first, _count;
    double _clock;

    /// <summary>Seconds each point lives.</summary>
    public float Time { get; set; } = 1f;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>When off, no points are added and the strip no longer reaches the object; what is there fades on.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points dropped so far and still alive.</summary>
    public int PointCount => _count;

    /// <summary>Points by age, 0 the oldest.</summary>
    public Vector3 GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"The trail has {_count} points; there is no point {index}.");
        return _positions[(_first + index) % _positions.Length];
    }

    /// <summary>Drops every point at once.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    public override Mesh BuildRibbon(Vector3 cameraPosition)
    {
        ribbon.Clear();
        var head = Transform.Position;
        if (Emitting && _count > 0 && head != Newest) ribbon.Add(head);
        for (int i = _count - 1; i >= 0; i--) ribbon.Add(GetPoint(i));
        return ribbon.Build(cameraPosition, this, loop: false);
    }

    /// <summary>Ages the points by the frame's game time and drops a new one when the object has moved far enough.</summary>
    internal void Advance(float deltaTime)
    {
        _clock += deltaTime;
        while (_count > 0 && _clock - _births[_first] >= Time)
        {
            _first = (_first + 1) % _positions.Length;
            _count--;
        }
        if (!Emitting) return;
        var position = Transform.Position;
        if (_count == 0 || Vector3.Distance(Newest, position) >= MinVertexDistance) Push(position);
    }

    Vector3 Newest => _positions[(_first + _count - 1) % _positions.Length];

    void Push(Vector3 position)
    {
        if (_count == _positions.Length) Grow();
        int i = (_first + _count) % _positions.Length;
        _positions[i] = position;
        _births[i] = _clock;
        _count++;
    }

    void Grow() => Resize(_positions.Length * 2);

    void Resize(int capacity)
    {
        var positions = new Vector3[capacity];
        var births = new double[positions.Length];
        for (int i = 0; i < _count; i++)
        {
            int from = (_first + i) % _positions.Length;
            positions[i] = _positions[from];
            births[i] = _births[from];
        }
        _positions = positions;
        _births = births;
        _first = 0;
    }

    // A point is dropped at most once a frame, so at 60 frames a second a trail holds at most this many; made
    // when it is enabled, so the first seconds of driving do not grow it.
    int ExpectedCapacity => (int)MathF.Min(MathF.Ceiling(MathF.Max(Time, 0f) * 60f) + 2f, 4096f);

    protected internal override void WhenEnabled()
    {
        base.WhenEnabled();
        int capacity = ExpectedCapacity;
        if (_positions.Length < capacity) Resize(capacity);
        ribbon.Reserve(capacity + 1);
        EffectsModule.Instance.Trails.Add(this);
    }

    protected internal override void WhenDisabled()
    {
        base.WhenDisabled();
        EffectsModule.Instance.Trails.Remove(this);
        Clear();
    }
}
