/*
 * Tests how RaceProgressBar turns a plan of road stops into markers and a driven distance into a
 * fill from 0 to 1. Each test builds a bar 1000 wide on a bare canvas, calls Init with a plan and
 * a road length, then mixes ProgressFor with OnStopReached. The order matters, because the fill
 * for a given distance depends on which stops have been reached so far.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.Game;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Screens;

public sealed class RaceProgressBarTests : IDisposable
{
    readonly GameTestHost _host = new();
    readonly RaceProgressBar _bar;

    public RaceProgressBarTests()
    {
        var canvas = ScreensKit.Canvas();
        _bar = RaceHudUI.ProgressBar(canvas.Transform, "Progress", ScreensUI.Center, Vector2.Zero, 1000f);
    }

    public void Dispose() => _host.Dispose();

    static RoadSpawnStopPointInfo Point(RoadStopPointTypes type, int segment, float distance) =>
        new() { StopPointType = type, SegmentIndex = segment, DistanceFromRaceStart = distance };

    // Two pits and a finish on a road of 1000: markers 76 wide on a bar of 1000, so each edge is 0.038 from its centre.
    static readonly RoadSpawnStopPointInfo[] s_plan =
    [
        Point(RoadStopPointTypes.Start, 0, 0f),
        Point(RoadStopPointTypes.Pit, 3, 300f),
        Point(RoadStopPointTypes.Pit, 6, 600f),
        Point(RoadStopPointTypes.Finish, 9, 1000f),
    ];

    [Fact]
    public void Markers_stand_at_their_distances_and_the_fill_meets_each_left_edge_at_its_stop()
    {
        _bar.Init(s_plan, 1000f);
        Assert.Equal([0.3f, 0.6f, 1f], _bar.Markers.Select(m => m.BarCenterPosition01));
        Assert.Equal([3, 6, 9], _bar.Markers.Select(m => m.RoadSegmentIndex));
        Assert.Equal(300f, ((RectTransform)_bar.Markers[0].Transform).AnchoredPosition.X, 3);
        var pit = _bar.Markers[0];
        // The centre at 0.3 less half a marker, 0.038, gives 0.262. Until the stop is reached,
        // distance 300 maps to that left edge, and half the distance to half of it, 0.131.
        Assert.Equal(0.262f, pit.BarLeftPosition01, 4);
        Assert.Equal(pit.BarLeftPosition01, _bar.ProgressFor(300f), 4);
        Assert.Equal(pit.BarLeftPosition01 * 0.5f, _bar.ProgressFor(150f), 4);
        Assert.Same(ScreensArt.PitIcon(false), pit._icon!.Sprite);

        // Once the stop is reached and the marker's enter logic is set up, the same distance 300
        // maps to the right edge, 0.338, and the next stretch runs from there to the second
        // marker's left edge.
        Assert.Same(pit, _bar.OnStopReached(3));
        pit._carEnterLogic!.Init(pit);
        Assert.Equal(pit.BarRightPosition01, _bar.ProgressFor(300f), 4);
        Assert.Equal(_bar.Markers[1].BarLeftPosition01, _bar.ProgressFor(600f), 4);

        // Segment 4 has no marker, so the call returns null and the next marker stays at index 1.
        Assert.Null(_bar.OnStopReached(4));
        Assert.Equal(1, _bar.NextMarkerIndex);
        _bar.OnStopReached(6);
        Assert.Equal(0.638f, _bar.ProgressFor(600f), 4);
        Assert.Equal(1f, _bar.ProgressFor(1000f), 4);
        // The last stretch aims at the full bar, not at the finish marker's left edge: a straight
        // line from 0.638 to 1 gives about 0.991 at 990, while one ending at 0.962 would give only
        // 0.954.
        Assert.True(_bar.ProgressFor(990f) is > 0.98f and < 1f);
    }

    [Fact]
    public void The_finish_ends_the_fill_changes()
    {
        _bar.Init([Point(RoadStopPointTypes.Finish, 2, 500f)], 500f);
        _bar.SetFill(_bar.ProgressFor(250f));
        float fill = _bar.Fill;
        // After the finish is reached the bar keeps the fill it had at half the road, and even
        // ProgressFor at the full distance returns that value instead of 1.
        _bar.OnStopReached(2);
        _bar.UpdateProgressFill();
        Assert.Equal(fill, _bar.Fill);
        Assert.Equal(fill, _bar.ProgressFor(500f));
    }

    /// <summary>
    /// Each plan has at least one stretch of zero length, where dividing by the length would give
    /// NaN or infinity.
    /// </summary>
    [Theory]
    [InlineData("pit at the start", 0f, 0f, 400f)]
    [InlineData("two stops at one place", 200f, 200f, 400f)]
    [InlineData("pit at the very end", 200f, 400f, 400f)]
    [InlineData("road of no length", 0f, 0f, 0f)]
    public void Degenerate_plans_give_finite_fills(string plan, float firstPit, float secondPit, float total)
    {
        _bar.Init([Point(RoadStopPointTypes.Pit, 1, firstPit), Point(RoadStopPointTypes.Pit, 2, secondPit), Point(RoadStopPointTypes.Finish, 3, total)], total);
        // Distances are checked before each stop is marked, so every stretch up to the finish is
        // tried as the current one. Segment 0 has no marker and must be harmless.
        foreach (int segment in new[] { 0, 1, 2, 3 })
        {
            foreach (float d in new[] { 0f, firstPit, secondPit, total })
                Assert.True(float.IsFinite(_bar.ProgressFor(d)), $"{plan}: segment {segment}, distance {d}");
            _bar.OnStopReached(segment);
        }
    }
}
