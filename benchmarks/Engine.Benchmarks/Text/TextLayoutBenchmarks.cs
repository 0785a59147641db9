/*
 * Times text layout through one shared layout object and style: Setup builds the paragraph once,
 * so Unchanged repeats a build with equal inputs, while the other builds vary the string or the
 * best-fit limit between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Text;

namespace Engine.Benchmarks.Text;

/// <summary>What a text costs per frame: nothing when unchanged, one layout when its string changes, and a measure for layout groups.</summary>
[MemoryDiagnoser]
public class TextLayoutBenchmarks
{
    const string Paragraph =
        "Merge two <color=#FFC400>matching parts</color> to build a faster car, then race the bots down the coast road. " +
        "Every win pays coins; every coin buys another crate of parts.";

    readonly TextLayout _layout = new();
    readonly Vector2 _box = new(600, 300);
    TextStyle _style = null!;
    string[] _counters = null!;
    int _next;

    [GlobalSetup]
    public void Setup()
    {
        _style = new TextStyle { Font = Font.Default, Size = 36, Align = TextAlign.MiddleCenter };
        // Made ahead, "Coins: 0" to "Coins: 8631", so formatting the strings is not counted in the
        // benchmark.
        _counters = Enumerable.Range(0, 64).Select(i => $"Coins: {i * 137}").ToArray();
        _layout.Build(Paragraph, _style, _box);
    }

    [Benchmark(Baseline = true)]
    public int Unchanged()
    {
        _layout.Build(Paragraph, _style, _box);
        return _layout.Quads.Count;
    }

    [Benchmark]
    public int ChangedCounter()
    {
        // The mask keeps the index within the 64 strings, even after _next overflows to negative:
        // 63 gives 63, 64 gives 0.
        _layout.Build(_counters[_next++ & 63], _style, _box);
        return _layout.Quads.Count;
    }

    [Benchmark]
    public int BestFitParagraph()
    {
        _style.BestFit = true;
        // Alternates 36 and 37, so successive builds differ although the paragraph stays the same.
        _style.BestFitMaxSize = 36 + (_next++ & 1);
        _layout.Build(Paragraph, _style, _box);
        _style.BestFit = false;
        return _layout.UsedSize;
    }

    [Benchmark]
    public Vector2 MeasureParagraph() => TextLayout.Measure(Paragraph, _style, _box.X);
}
