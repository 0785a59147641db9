using Newtonsoft.Json;

namespace Engine;

/// <summary>One key of a <see cref="Curve"/>. Tangents are slopes (value per unit of time);
/// an infinite out tangent (or the next key's infinite in tangent) holds the value until the next key.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>A value over time through keyframes, cubic Hermite between keys and flat outside them.</summary>
public sealed class Curve
{
    readonly List<Keyframe> _keys = new();

    public Curve() { }

    [JsonConstructor]
    public Curve(IEnumerable<Keyframe> keys)
    {
        foreach (var key in keys) AddKey(key);
    }

    public Curve(params Keyframe[] keys) : this((IEnumerable<Keyframe>)keys) { }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;

    public float StartTime => _keys.Count == 0 ? 0f : _keys[0].Time;
    public float EndTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Inserts the key in time order, replacing a key at the same time. Returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int i = FindFirstKeyAfter(key.Time);
        if (i > 0 && _keys[i - 1].Time == key.Time)
        {
            _keys[i - 1] = key;
            return i - 1;
        }
        _keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>The value at a time: the first key's value before it, the last key's after it, 0 with no keys.</summary>
    public float Evaluate(float time)
    {
        int count = _keys.Count;
        if (count == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[count - 1].Time) return _keys[count - 1].Value;

        int next = FindFirstKeyAfter(time);
        var k0 = _keys[next - 1];
        var k1 = _keys[next];
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent)) return k0.Value;

        float span = k1.Time - k0.Time;
        float s = (time - k0.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * k0.Value
             + (s3 - 2f * s2 + s) * span * k0.OutTangent
             + (-2f * s3 + 3f * s2) * k1.Value
             + (s3 - s2) * span * k1.InTangent;
    }

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static Curve Linear() => Linear(0f, 0f, 1f, 1f);

    public static Curve Linear(float startTime, float startValue, float endTime, float endValue)
    {
        float slope = endTime == startTime ? 0f : (endValue - startValue) / (endTime - startTime);
        return new Curve(new Keyframe(startTime, startValue, slope, slope), new Keyframe(endTime, endValue, slope, slope));
    }

    /// <summary>The same value everywhere (keys at 0 and 1).</summary>
    public static Curve Constant(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));

    /// <summary>Slow start and slow end from (0, 0) to (1, 1).</summary>
    public static Curve EaseInOut() => EaseInOut(0f, 0f, 1f, 1f);

    public static Curve EaseInOut(float startTime, float startValue, float endTime, float endValue) =>
        new(new Keyframe(startTime, startValue), new Keyframe(endTime, endValue));

    // Binary search: the index of the first key whose time is greater than the given time.
    int FindFirstKeyAfter(float time)
    {
        int lo = 0, hi = _keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
