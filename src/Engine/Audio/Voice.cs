namespace Engine.Audio;

/// <summary>One clip sounding on a source. It keeps two clocks: <see cref="Time"/> advances with frame time
/// and decides when the sound ends (the same headless and on a device); <see cref="_cursor"/> advances with the
/// samples the device asked for and decides what is heard.</summary>
internal sealed class Voice
{
    const int STREAM_BLOCK = 4096;

    double _cursor;
    bool _renderDone;
    bool _fresh;
    float _left;
    float _right;
    float[]? _block;
    long _blockStart;

    public AudioSource Source { get; private set; } = null!;
    public AudioClip Clip { get; private set; } = null!;
    public bool OneShot { get; private set; }
    public float VolumeScale { get; private set; }
    public int StartFrame { get; private set; }

    /// <summary>Seconds into the clip by the frame clock.</summary>
    public double Time { get; set; }

    /// <summary>Playback speed: the source's pitch times the Doppler shift.</summary>
    public float Rate { get; set; } = 1f;

    public float Doppler { get; set; } = 1f;

    /// <summary>Distance to the listener in the last frame; negative before the first.</summary>
    public float LastDistance { get; set; }

    public float TargetLeft { get; set; }
    public float TargetRight { get; set; }

    public bool Loops => !OneShot && Source.Loop;

    public void Begin(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, int frame)
    {
        Source = source;
        Clip = clip;
        OneShot = oneShot;
        VolumeScale = volumeScale;
        StartFrame = frame;
        Time = 0;
        Rate = source.Pitch;
        Doppler = 1f;
        LastDistance = -1f;
        TargetLeft = TargetRight = 0f;
        _cursor = 0;
        _renderDone = false;
        _fresh = true;
        _blockStart = -STREAM_BLOCK;
    }

    /// <summary>Adds this voice's next samples to interleaved stereo. Gains glide from the last buffer's to
    /// the current ones across the buffer, so fades do not step audibly.</summary>
    public void Render(Span<float> stereo, int outputRate)
    {
        if (_renderDone) return;
        long count = Clip.SampleCount;
        if (count == 0)
        {
            _renderDone = true;
            return;
        }
        if (_fresh)
        {
            (_left, _right) = (TargetLeft, TargetRight);
            _fresh = false;
        }
        int frames = stereo.Length / 2;
        double step = Rate * (double)Clip.SampleRate / outputRate;
        float stepLeft = (TargetLeft - _left) / frames, stepRight = (TargetRight - _right) / frames;
        float left = _left, right = _right;
        bool loops = Loops;
        for (int f = 0; f < frames; f++)
        {
            long index = (long)_cursor;
            float a = SampleAt(index);
            float b = index + 1 < count ? SampleAt(index + 1) : loops ? SampleAt(0) : 0f;
            float sample = a + (b - a) * (float)(_cursor - index);
            left += stepLeft;
            right += stepRight;
            stereo[2 * f] += sample * left;
            stereo[2 * f + 1] += sample * right;
            _cursor += step;
            if (_cursor < count) continue;
            if (!loops)
            {
                _renderDone = true;
                break;
            }
            _cursor %= count;
        }
        (_left, _right) = (TargetLeft, TargetRight);
    }

    float SampleAt(long index)
    {
        if (Clip.Samples is { } samples) return samples[index];
        _block ??= new float[STREAM_BLOCK];
        if (index < _blockStart || index >= _blockStart + STREAM_BLOCK)
        {
            _blockStart = index;
            Clip.Read(index, _block);
        }
        return _block[index - _blockStart];
    }
}
