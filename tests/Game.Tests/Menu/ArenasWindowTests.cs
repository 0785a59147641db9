/*
 * Checks where the arenas window puts a trophy count on its ladder of rows, and that opening the
 * window centres the player's point. The tests describe the ladder as a list of thresholds, which
 * Levels turns into settings; Open then puts the trophies in the wallet, builds the window on a
 * fresh canvas and enables it. Expected positions come from the rows' own places, so they hold
 * whatever height a row has. The last test also sends bad thresholds through the JSON loader to
 * see them refused. Dispose fails a test whose host logged an exception.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.UI;
using Roadforge.GameCore;
using Roadforge.Screens;
using Roadforge.Tests.Screens;
using Xunit;

namespace Roadforge.Tests.Menu;

public sealed class ArenasWindowTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the window size test swaps in a host with another screen size.
    /// </summary>
    GameTestHost _host = new();

    public void Dispose()
    {
        // xUnit disposes the class after each test, so an exception that was logged rather than
        // thrown still fails it. The log is read before the host goes.
        Assert.Empty(_host.Host.Log.Of(LogLevel.Exception));
        _host.Dispose();
    }

    /// <summary>
    /// Names count from 1 while the array counts from 0: Levels(0, 100, 300) gives "Arena 2" the
    /// threshold 100 at index 1. Thresholds are taken as given, neither sorted nor checked, so a
    /// test can pass equal or falling ones.
    /// </summary>
    public static GlobalLevelsSettingsSO Levels(params int[] thresholds) => new()
    {
        Levels = thresholds.Select((t, i) => new LevelSettingsSO
        {
            ArenaData = new ArenaData { Name = "Arena " + (i + 1), TrophyValue = t },
        }).ToArray(),
    };

    ArenasWindow Open(GlobalLevelsSettingsSO levels, float trophies)
    {
        // The wallet is set before the window is enabled, since opening places the view by the
        // player's trophies.
        CashManager.Instance.SetCurrencyValue(Currencies.Trophy, trophies, false);
        var canvas = ScreensKit.Canvas();
        var window = ArenasViews.Window(canvas.Transform, levels);
        window.InitReferences();
        window.EnableCanvas(true);
        return window;
    }

    static float Y(ArenaPanel row) => row.AnchoredPosition.Y;

    [Fact]
    public void The_point_on_the_ladder_runs_linearly_between_rows_and_over_the_last_rows_height_above_it()
    {
        var window = Open(Levels(0, 100, 300), 0f);
        var rows = window.Arenas;
        Assert.Equal(new[] { "Arena 1", "Arena 2", "Arena 3" }, rows.Select(r => r.ArenaName));
        Assert.True(Y(rows[1]) > Y(rows[0]), "the first arena is at the bottom of the ladder");
        Assert.Equal(Y(rows[1]), window.GetLayoutPositionByTrophyValue(100).Y, 3);
        // 200 is halfway from 100 to 300, so the point is the middle between the second and third
        // rows.
        Assert.Equal((Y(rows[1]) + Y(rows[2])) / 2f, window.GetLayoutPositionByTrophyValue(200).Y, 3);
        // Above the last threshold the last row's height stands for 200 trophies, the same as the
        // gap from 100 to 300: (450 - 300) / 200 = 0.75 of the height.
        Assert.Equal(Y(rows[2]) + 0.75f * rows[2].SizeDeltaY, window.GetLayoutPositionByTrophyValue(450).Y, 3);
        // At 500 that share would reach 1. The ladder ends there and the answer is the zero
        // vector, not a point on the row.
        Assert.Equal(Vector2.Zero, window.GetLayoutPositionByTrophyValue(500));

        var layout = (RectTransform)window._arenasLayout!.Transform;
        // The bar's full length is the layout's height without its two paddings. A count past the
        // end, such as 900, fills exactly that.
        float inner = UILayout.GetMinHeight(layout) - ArenasViews.LADDER_PADDING_BOTTOM - ArenasViews.LADDER_PADDING_TOP;
        Assert.Equal(inner, window.GetFillerPositionByTrophyValue(900).Y, 3);
        Assert.Equal(inner + Y(rows[1]) + ArenasViews.LADDER_PADDING_BOTTOM, window.GetFillerPositionByTrophyValue(100).Y, 3);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(900, 1200)]
    public void Opening_centres_the_players_point_in_the_window_at_any_window_size(int width, int height)
    {
        // The field initialiser has already started a host of the default size, so it is disposed
        // before another takes its place.
        _host.Dispose();
        _host = new GameTestHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var window = Open(Levels(0, 100, 300, 600, 1000), 450f);
        _host.Step();
        // Closing and opening again must centre the point again and must not add a second set of
        // rows, which the two counts of 5 check.
        window.EnableCanvas(false);
        window.EnableCanvas(true);
        Assert.Equal(5, window.Arenas.Count);
        Assert.Equal(5, window._arenasLayout!.Transform.ChildCount);

        // The point's height on screen: the bar's top edge, which sits at the point.
        Span<Vector3> corners = stackalloc Vector3[4];
        window._fillerImage!.GetWorldCorners(corners);
        var rect = (RectTransform)window.Transform;
        Span<Vector3> windowCorners = stackalloc Vector3[4];
        rect.GetWorldCorners(windowCorners);
        // Corners run bottom left, bottom right, top right, top left.
        Assert.Equal((windowCorners[0].Y + windowCorners[2].Y) / 2f, corners[2].Y, 1);
        Assert.Equal(window.GetFillerPositionByTrophyValue(450).Y, window._fillerImage.SizeDelta.Y, 3);
    }

    [Fact]
    public void Equal_thresholds_are_refused_by_the_levels_validation_and_never_crash_the_window()
    {
        // The JSON below names this prefab for its levels, so it has to be registered before the
        // texts are loaded.
        Engine.Content.ContentObjects.Register("Test.ArenaEnv", ArenasViews.Row);
        static string Level(string id, int trophies) =>
            "{ \"id\": \"" + id + "\", \"type\": \"LevelSettingsSO\", \"LevelEnvironmentPrefab\": \"Test.ArenaEnv\", \"ArenaData\": { \"Name\": \"" + id + "\", \"TrophyValue\": " + trophies + " } }";
        var json = "{ \"assets\": [ " + Level("L1", 0) + ", " + Level("L2", 100) + ", " + Level("L3", 100) + ", " + Level("L4", 50)
            + ", { \"id\": \"G\", \"type\": \"GlobalLevelsSettingsSO\", \"Levels\": [\"L1\", \"L2\", \"L3\", \"L4\"], \"TutorialLevel\": \"L1\" } ] }";
        var failure = Assert.Throws<Engine.Content.ContentLoadException>(() =>
            Engine.Content.ContentLibrary.FromTexts(new Engine.Content.ContentText("levels.json", json)));
        // With 0, 100, 100, 50 the third level equals the one before it and the fourth falls below
        // it, so both are reported, each under its own path.
        Assert.Equal(new[] { "Levels[2].ArenaData.TrophyValue", "Levels[3].ArenaData.TrophyValue" },
            failure.Errors.Where(e => e.Message.Contains("rise in level order", StringComparison.Ordinal)).Select(e => e.FieldPath));

        // Settings built in code skip the loader's validation, so the window meets the same bad
        // thresholds itself. The step from 100 to 100 has no width, and dividing by it would give
        // a value that is not finite.
        var levels = Levels(0, 100, 100, 50);
        var window = Open(levels, 100f);
        Assert.Equal(4, window.Arenas.Count);
        Assert.True(float.IsFinite(window.GetLayoutPositionByTrophyValue(100).Y));
        Assert.True(float.IsFinite(window.GetLayoutPositionByTrophyValue(75).Y));
    }
}
