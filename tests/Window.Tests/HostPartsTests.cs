/*
 * Checks the host's view geometry, key table and GPU cache by calling them directly. The geometry
 * and key tests compare results with known numbers and with the Key enum. The cache tests replace
 * GPU work with lambdas that hand out integers as handles and record uploads and releases, while
 * Source supplies the version number that tells the cache its copy is stale.
 */
using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Drawing;
using Xunit;

namespace Window.Tests;

/// <summary>Parts of the desktop host that need no window.</summary>
public sealed class HostPartsTests
{
    /// <summary>
    /// The tighter side decides the size. At 800 by 960 the height does: 960 * 9 / 16 = 540 wide,
    /// leaving (800 - 540) / 2 = 130 on the left. At 1921 by 1080 the width 607.5 becomes 608 and
    /// the margin 656.5 becomes 656.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(800, 960, 130, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1921, 1080, 656, 0, 608, 1080)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_view_is_the_largest_nine_by_sixteen_rect_centred_in_the_window(int windowW, int windowH, int x, int y, int w, int h)
    {
        Assert.Equal(new ViewRect(x, y, w, h), ViewRect.Letterbox(windowW, windowH, 9f / 16f));
    }

    /// <summary>
    /// Window y grows downwards and screen y upwards: with the view at y 120, window y 600 gives
    /// 120 + 960 - 600 = 480. Points outside the view are not clamped, hence the -120.
    /// </summary>
    [Theory]
    [InlineData(130, 0, 130, 0, 0, 960)]
    [InlineData(130, 0, 669, 959, 539, 1)]
    [InlineData(0, 120, 270, 600, 270, 480)]
    [InlineData(130, 0, 10, 10, -120, 950)]
    public void Window_points_become_view_points_from_the_bottom_left_and_back(int viewX, int viewY, float windowX, float windowY, float screenX, float screenY)
    {
        var view = new ViewRect(viewX, viewY, 540, 960);
        Assert.Equal(new Vector2(screenX, screenY), view.ToScreen(new Vector2(windowX, windowY)));
        Assert.Equal(new Vector2(windowX, windowY), view.ToWindow(new Vector2(screenX, screenY)));
        // The space left under the view in a window 1200 high: 120 when viewY is 120, 240 when it
        // is 0.
        Assert.Equal(1200 - (viewY + 960), view.BottomIn(1200));
    }

    [Fact]
    public void Every_engine_key_has_a_window_key()
    {
        var mapped = KeyMap.Pairs.Select(p => p.Key).ToHashSet();
        // Set equality works both ways: no key may be missing, and None may not be mapped.
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).ToHashSet(), mapped);
        Assert.Equal(KeyMap.Pairs.Length, KeyMap.Pairs.Select(p => p.WindowKey).Distinct().Count());
        Assert.Contains((Key.Digit7, Raylib_cs.KeyboardKey.Seven), KeyMap.Pairs);
    }

    sealed class Source
    {
        public int Version;
    }

    [Fact]
    public void The_gpu_cache_uploads_once_per_version_and_releases_what_goes_unused()
    {
        var uploads = new List<int>();
        var releases = new List<int>();
        int next = 0;
        // Handles are numbered 1, 2, 3 in upload order, so the lists below show which copy was
        // made or released.
        var cache = new GpuCache<Source, int>(s => s.Version, _ => { uploads.Add(++next); return next; }, releases.Add, keepFrames: 100);
        var kept = new Source();
        var dropped = new Source();

        Assert.Equal(1, cache.Get(kept));
        Assert.Equal(1, cache.Get(kept));
        Assert.Equal(2, cache.Get(dropped));
        // The new version makes handle 1 stale, so the next Get uploads 3 and releases 1.
        kept.Version++;
        Assert.Equal(3, cache.Get(kept));
        Assert.Equal(new[] { 1 }, releases);

        // Only kept is fetched in these 200 frames. The dropped source goes unused past the 100
        // frames allowed, so its handle 2 is released while 3 stays.
        for (int frame = 0; frame < 200; frame++)
        {
            cache.Get(kept);
            cache.EndFrame();
        }
        Assert.Equal(new[] { 1, 2 }, releases);
        Assert.Equal(1, cache.Count);
        Assert.Equal(3, cache.Get(kept));

        cache.Clear();
        Assert.Equal(new[] { 1, 2, 3 }, releases);
        Assert.Equal(0, cache.Count);
        Assert.Equal(3, uploads.Count);
    }

    /// <summary>
    /// The first Get uploads handle 1 and the second reuses it. After the version change
    /// updateInPlace is asked once: true keeps handle 1, false leads to upload 2 and one release.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 2, 1)]
    public void The_gpu_cache_refreshes_a_changed_copy_in_place_when_it_fits_and_makes_it_again_when_not(bool fits, int uploads, int releases)
    {
        int uploaded = 0, released = 0, updated = 0;
        var cache = new GpuCache<Source, int>(s => s.Version, _ => ++uploaded, _ => released++, keepFrames: 100,
            updateInPlace: (_, _) =>
            {
                updated++;
                return fits;
            });
        var source = new Source();
        cache.Get(source);
        cache.Get(source);
        source.Version++;

        Assert.Equal(fits ? 1 : 2, cache.Get(source));
        Assert.Equal((1, uploads, releases), (updated, uploaded, released));
    }
}
