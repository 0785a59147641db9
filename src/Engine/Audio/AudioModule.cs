/*
 * Sounds live here as voices in one shared list, and finished voices go to a free stack for later
 * starts. A source's play calls reach Start. After that, LateAdvance places each voice, moves its
 * clock, and loops or ends it before it updates the backend, while Render sums the voices into the
 * device's buffer. Ends are decided by frame time and not by rendered samples, so clips also
 * finish with no backend. Every voice that ends goes through End, which reports back to its
 * source.
 */
using System.Numerics;

namespace Engine.Audio;

/// <summary>Keeps the sounding voices: advances them on real frame time, frees them at their end, sets
/// their volume and pan from the mixer and the listener, and mixes them for the device.</summary>
internal sealed class AudioModule : EngineModule
{
    const float SPEED_OF_SOUND = 343f;
    // Frame times summed in floats can fall a hair short of a clip's length.
    const double END_TOLERANCE = 1e-6;

    public static readonly AudioModule Instance = new();

    readonly List<Voice> _voices = new();
    readonly Stack<Voice> _free = new();
    readonly List<AudioListener> _listeners = new();

    public int VoiceCount => _voices.Count;

    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    public override void Reset()
    {
        _voices.Clear();
        _free.Clear();
        _listeners.Clear();
    }

    public void AddListener(AudioListener listener) => _listeners.Add(listener);

    public void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>Starts a voice, or restarts <paramref name="reuse"/> with the new clip.</summary>
    public Voice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, Voice? reuse)
    {
        // A reused voice is already in the list, so it is begun again in place and not added a
        // second time.
        var voice = reuse ?? (_free.Count > 0 ? _free.Pop() : new Voice());
        voice.Begin(source, clip, oneShot, volumeScale, Time.FrameCount);
        if (reuse is null) _voices.Add(voice);
        return voice;
    }

    public void StopAll(AudioSource source)
    {
        // Runs backwards because End fills the gap with the last voice, which this loop has
        // already checked.
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source) End(i);
    }

    public override void LateAdvance()
    {
        float dt = Time.UnscaledDeltaTime;
        var listener = Listener;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            // Must come before the rate, which uses the Doppler factor set here.
            Place(voice, listener, dt);
            voice.Rate = voice.Source.Pitch * voice.Doppler;
            // Like waits, the frame a sound starts in is not counted.
            if (Time.FrameCount > voice.StartFrame) voice.Time += dt * voice.Rate;
            double length = voice.Clip.Length;
            if (voice.Time + END_TOLERANCE < length) continue;
            // The remainder keeps the overshoot: 2.05 s into a 2 s clip goes on at 0.05 s. A clip
            // of zero length ends even when looping.
            if (voice.Loops && length > 0) voice.Time %= length;
            else End(i);
        }
        AudioOutput.Backend?.Update();
    }

    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        foreach (var voice in _voices) voice.Render(stereo, AudioOutput.SampleRate);
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    void End(int index)
    {
        var voice = _voices[index];
        _voices[index] = _voices[^1];
        _voices.RemoveAt(_voices.Count - 1);
        _free.Push(voice);
        voice.Source.VoiceEnded(voice);
    }

    /// <summary>Sets the voice's gains (volume, mixer, distance, pan) and its Doppler shift.</summary>
    static void Place(Voice voice, AudioListener? listener, float dt)
    {
        var source = voice.Source;
        float gain = source.Volume * voice.VolumeScale * (source.Output?.Gain ?? 1f);
        float pan = 0f;
        float blend = source.SpatialBlend;
        if (blend > 0f && listener is not null)
        {
            var offset = source.Transform.Position - listener.Transform.Position;
            float distance = offset.Length();
            // Blend moves the gain from 1 towards the attenuation: attenuation 0.5 at blend 0.5
            // gives 0.75.
            gain *= 1f + (Attenuation(source, distance) - 1f) * blend;
            var local = Vector3.Transform(offset, Quaternion.Inverse(listener.Transform.Rotation));
            float side = distance > 1e-4f ? local.X / distance : 0f;
            // Uses the cosine of half the spread: 0 degrees keeps the full pan, 180 gives none,
            // and beyond 180 the sides swap.
            pan = side * MathF.Cos(source.Spread * MathF.PI / 360f) * blend;
            if (voice.LastDistance >= 0f && dt > 0f)
            {
                // Positive when closing in: at 34.3 units per second, with level and blend 1, the
                // factor is 1.1.
                float approachSpeed = (voice.LastDistance - distance) / dt;
                voice.Doppler = Math.Clamp(1f + source.DopplerLevel * blend * approachSpeed / SPEED_OF_SOUND, 0.5f, 2f);
            }
            voice.LastDistance = distance;
        }
        else
        {
            voice.Doppler = 1f;
        }
        // Only the far side is turned down: pan 0.5 gives left half the gain and right all of it.
        voice.TargetLeft = gain * (pan > 0f ? 1f - pan : 1f);
        voice.TargetRight = gain * (pan < 0f ? 1f + pan : 1f);
    }

    static float Attenuation(AudioSource source, float distance)
    {
        // A maximum below the minimum counts as equal to it, so linear rolloff then drops straight
        // to silence past the minimum.
        float min = source.MinDistance, max = Math.Max(source.MinDistance, source.MaxDistance);
        if (distance <= min) return 1f;
        return source.Rolloff == Rolloff.Linear
            ? max > min ? Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f) : 0f
            : min / Math.Min(distance, max);
    }
}
