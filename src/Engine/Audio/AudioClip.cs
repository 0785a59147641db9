namespace Engine.Audio;

/// <summary>Writes samples <paramref name="firstSample"/> onwards of a streamed clip into <paramref name="into"/>.</summary>
public delegate void SampleWriter(long firstSample, Span<float> into);

/// <summary>Mono sound made by our code: samples held in memory, or streamed from a writer that makes any
/// stretch of the clip on demand (long music tracks never exist whole). A deferred clip is made only when it is
/// first played or asked about.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    readonly float[]? _samples;
    readonly SampleWriter? _writer;
    readonly int _sampleRate;
    readonly long _sampleCount;
    readonly Lazy<AudioClip>? _made;

    AudioClip(string name, int sampleRate, long sampleCount, float[]? samples, SampleWriter? writer)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _sampleRate = sampleRate;
        _sampleCount = sampleCount;
        _samples = samples;
        _writer = writer;
    }

    AudioClip(string name, Func<AudioClip> make)
    {
        Name = name;
        _made = new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>A clip that <paramref name="make"/> makes on first use (its samples, length or rate), once, on the
    /// thread that first needs it; it keeps its own name.</summary>
    public static AudioClip Deferred(string name, Func<AudioClip> make) => new(name, make);

    /// <summary>A clip of the given samples, in [-1, 1].</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = DefaultSampleRate) =>
        new(name, sampleRate, samples.Length, samples, null);

    /// <summary>A clip of <paramref name="seconds"/> whose samples are written when playback needs them.</summary>
    public static AudioClip Streamed(string name, double seconds, SampleWriter writer, int sampleRate = DefaultSampleRate) =>
        new(name, sampleRate, (long)Math.Round(Math.Max(0, seconds) * sampleRate), null, writer);

    public string Name { get; }
    public int SampleRate => _made is null ? _sampleRate : _made.Value.SampleRate;
    public long SampleCount => _made is null ? _sampleCount : _made.Value.SampleCount;

    /// <summary>False while a deferred clip waits to be made.</summary>
    public bool IsMade => _made is null || _made.IsValueCreated;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)((double)SampleCount / SampleRate);

    public bool IsStreamed => _made is null ? _writer is not null : _made.Value.IsStreamed;

    /// <summary>The samples of an in-memory clip; null when streamed.</summary>
    internal float[]? Samples => _made is null ? _samples : _made.Value.Samples;

    /// <summary>Copies samples from <paramref name="firstSample"/> on; outside the clip reads silence.</summary>
    public void Read(long firstSample, Span<float> into)
    {
        if (_made is not null)
        {
            _made.Value.Read(firstSample, into);
            return;
        }
        into.Clear();
        long start = Math.Max(0, firstSample);
        long end = Math.Min(SampleCount, firstSample + into.Length);
        if (end <= start) return;
        var target = into.Slice((int)(start - firstSample), (int)(end - start));
        if (_samples is not null) _samples.AsSpan((int)start, target.Length).CopyTo(target);
        else _writer!(start, target);
    }

    public override string ToString() => Name;
}
