/*
 * Mixes a fixed set of looping voices into one buffer, with no window or sound device needed.
 * Setup boots an empty headless scene and starts the sources; MixOneBuffer then renders them
 * repeatedly. BenchmarkDotNet runs Setup and Cleanup around the measurements for each value of
 * Voices, outside the timing.
 */
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Benchmarks;

/// <summary>One device buffer of the mix with many voices: the work the audio device asks for every 46 ms.</summary>
[MemoryDiagnoser]
public class AudioMixBenchmark
{
    readonly float[] _buffer = new float[2048 * 2];
    HeadlessHost _host = null!;

    [Params(8, 32)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Scenes.Register("Empty", _ => { });
        _host.Boot("Empty");
        var effect = Synth.Tone("effect", Waveform.Square, 440f, 60f, Envelope.Flat);
        var music = Synth.Music("music", new Melody([Note.Midi(60, 1), Note.Midi(64, 1)], 120, Waveform.Triangle, Envelope.Pluck), repeats: 100);
        for (int i = 0; i < Voices; i++)
        {
            var source = new SceneObject("speaker").AddComponent<AudioSource>();
            source.Clip = i % 4 == 0 ? music : effect;
            // Gives each voice its own pitch, from 0.75 for the first to 1.37 for the
            // thirty-second.
            source.Pitch = 0.75f + i * 0.02f;
            source.Loop = true;
            source.Play();
        }
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void MixOneBuffer() => AudioOutput.Render(_buffer);
}
