namespace Engine.Audio;

/// <summary>One note of a melody; a frequency of 0 is a rest.</summary>
public readonly record struct Note(float Hz, float Beats)
{
    public static Note Rest(float beats) => new(0f, beats);

    /// <summary>The note of a MIDI number (69 is A at 440 Hz).</summary>
    public static Note Midi(int number, float beats) => new(440f * MathF.Pow(2f, (number - 69) / 12f), beats);
}

/// <summary>A tune of notes on one waveform. Any stretch of it can be written on demand, which is how
/// long music is streamed; past its end it starts over.</summary>
public sealed class Melody
{
    readonly Note[] _notes;
    readonly long[] _starts;
    readonly long[] _lengths;

    public Melody(IEnumerable<Note> notes, float beatsPerMinute, Waveform waveform, Envelope envelope, float volume = 0.5f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerMinute);
        _notes = notes.ToArray();
        if (_notes.Length == 0) throw new ArgumentException("A melody needs at least one note.", nameof(notes));
        Waveform = waveform;
        Envelope = envelope;
        Volume = volume;
        double samplesPerBeat = 60.0 / beatsPerMinute * AudioOutput.SampleRate;
        _starts = new long[_notes.Length];
        _lengths = new long[_notes.Length];
        double at = 0;
        for (int i = 0; i < _notes.Length; i++)
        {
            _starts[i] = (long)Math.Round(at);
            at += Math.Max(0, _notes[i].Beats) * samplesPerBeat;
            _lengths[i] = (long)Math.Round(at) - _starts[i];
        }
        SampleCount = (long)Math.Round(at);
        if (SampleCount == 0) throw new ArgumentException("A melody needs a length.", nameof(notes));
    }

    public Waveform Waveform { get; }
    public Envelope Envelope { get; }
    public float Volume { get; }
    public long SampleCount { get; }
    public float Length => (float)SampleCount / AudioOutput.SampleRate;

    /// <summary>Writes the samples from <paramref name="firstSample"/> on, repeating the melody past its end.</summary>
    public void Write(long firstSample, Span<float> into)
    {
        long local = firstSample % SampleCount;
        int note = NoteAt(local);
        for (int i = 0; i < into.Length; i++, local++)
        {
            if (local == SampleCount)
            {
                local = 0;
                note = 0;
            }
            while (local >= _starts[note] + _lengths[note]) note++;
            into[i] = SampleOf(note, local - _starts[note], firstSample + i);
        }
    }

    float SampleOf(int note, long offset, long sampleIndex)
    {
        var n = _notes[note];
        if (n.Hz <= 0) return 0;
        float t = (float)offset / AudioOutput.SampleRate;
        float duration = (float)_lengths[note] / AudioOutput.SampleRate;
        return Synth.Wave(Waveform, n.Hz * (double)t, sampleIndex) * Envelope.LevelAt(t, duration) * Volume;
    }

    int NoteAt(long sample)
    {
        int found = Array.BinarySearch(_starts, sample);
        return found >= 0 ? found : ~found - 1;
    }
}
