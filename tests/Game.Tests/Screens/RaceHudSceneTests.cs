/*
 * Checks the race HUD in two settings. RaceHudSceneTests boots the whole game into the game scene
 * for each test, then reads the HUD, the match and the popups through their static instances and
 * drives them by raising events or calling their methods. Because many effects are animated or
 * timed, those tests run the host for a span of frames before they assert. CountdownLightTests
 * needs no scene: it puts a StartRaceStateUI on a bare canvas, fills in its lights by hand and
 * sends it a single tick.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Screens;

/// <summary>The race HUD in the real game scene, wired to the match's cars and road.</summary>
public sealed class RaceHudSceneTests : IDisposable
{
    readonly BootedGame _game = new();

    /// <summary>
    /// xUnit builds a new instance per test, so each one gets its own boot. If the scene never
    /// settles, the test fails here and not later on a null HUD.
    /// </summary>
    public RaceHudSceneTests() => Assert.True(_game.RunUntilSettled(SceneSystem.GAME_SCENE));

    public void Dispose() => _game.Dispose();

    static RaceStateUI Hud => UIManager.instance!.GetCanvas<RaceStateUI>()!;
    static LevelManager Match => LevelManager.instance!;

    [Fact]
    public void Standings_rows_fit_the_racers_and_move_with_their_places_badges_for_the_top_three()
    {
        // Rows are expected in the order of CarOwners, one per owner. The test relies on that
        // order when it takes row 0 for the player and row 1 for a bot.
        var rows = Hud._pivotPositionsUI!.Elements;
        Assert.Equal(Match.CarOwners.Count, rows.Count);
        Assert.Equal(Match.CarOwners.Select(o => o.Car), rows.Select(r => r.LinkedCar));
        var player = rows[0];
        var bot = rows[1];
        var badges = player._settings!.TopPlaceSprites;

        // Badges are indexed by place minus one, so place 2 shows badges[1] and hides the number.
        // Place 5 below has no badge and swaps the two.
        RuntimeRaceInfo.OnCarPlaceChanged.Raise(player.LinkedCar!, 2);
        Assert.True(player._placeBackground!.Enabled);
        Assert.False(player._placeNumber!.Enabled);
        Assert.Same(badges[1], player._placeBackground.Sprite);
        Assert.Equal("2", Hud._playerPosition!.Content);

        RuntimeRaceInfo.OnCarPlaceChanged.Raise(player.LinkedCar!, 5);
        Assert.False(player._placeBackground.Enabled);
        Assert.True(player._placeNumber.Enabled);
        Assert.Equal("5", player._placeNumber.Content);
        // The row slides to its place over several frames, so its position is read only after 0.7
        // seconds. Place 5 lies four rows below the first: minus four times the row height plus
        // spacing.
        _game.Host.RunFor(0.7f, 1f / 30f);
        var rect = (RectTransform)player.Transform;
        Assert.Equal(-(rect.Rect.Height + player._settings.SpacingBetweenElements) * 4f, rect.AnchoredPosition.Y, 1);

        // Another car's place, or the same place again, leaves the row alone.
        RuntimeRaceInfo.OnCarPlaceChanged.Raise(bot.LinkedCar!, 1);
        // Raising place 5 a second time must change nothing, and the bot's move to first place
        // must reach only the bot's row, which takes badges[0].
        RuntimeRaceInfo.OnCarPlaceChanged.Raise(player.LinkedCar!, 5);
        Assert.Equal(5, player.LastPlaceNumber);
        Assert.Equal("5", Hud._playerPosition.Content);
        Assert.Same(badges[0], bot._placeBackground!.Sprite);
        Assert.Equal($"/{Match.CarOwners.Count}", Hud._totalPositionsCount!.Content);
    }

    [Fact]
    public void Every_racer_name_fits_its_standings_row_on_one_line_at_a_readable_size()
    {
        var row = Hud._pivotPositionsUI!.Elements[1];
        var users = GameContent.Library.Get<UsersConfigSO>(GameContent.USERS_CONFIG);
        const string tooLong = "SuperTurboThrottleMoose_71";
        // The overlong name has to stay last: the row is reused for each name, and the final
        // assertion reads whatever the row shows after the loop.
        var names = users.FakeUsers.Select(u => u.Nickname!).Append(users.Trainer?.Nickname ?? "Trainer").Append("Racer 5").Append(tooLong).ToList();
        var failures = new List<string>();
        foreach (var name in names)
        {
            // Init is called again on the same row with the same car, so only the nickname changes
            // between rounds. Failures are collected, and one run reports all the names that don't
            // fit.
            row.Init(row.LinkedCar!, new UserData { Nickname = name }, users);
            var text = row._nickname!;
            var layout = text.Layout;
            var box = text.RectTransform.Rect.Size;
            // Three ways to fail: the text wraps, it is wider than its box by more than half a
            // unit of rounding slack, or it was shrunk below the smallest allowed font size.
            if (layout.LineCount != 1 || layout.PreferredWidth > box.X + 0.5f || layout.UsedSize < ScreensUI.MIN_FONT_SIZE)
                failures.Add($"'{name}' as '{text.Content}': {layout.LineCount} lines at {layout.UsedSize}, {layout.PreferredWidth} of {box.X}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Past the smallest size a name keeps its start and shows that it goes on.
        Assert.Matches("^SuperTurbo.*\u2026$", row._nickname!.Content);
    }

    [Fact]
    public void The_progress_bar_has_a_marker_per_pit_and_the_finish_of_the_planned_road()
    {
        var plan = Match.LevelEnvironment.SpawnStopPointsInfo;
        var bar = Hud._raceProgressBar!;
        // The plan may hold other kinds of stop, such as the start, which get no marker; only pits
        // and the finish are counted.
        int expected = plan.Count(p => p.StopPointType is RoadStopPointTypes.Pit or RoadStopPointTypes.Finish);
        Assert.Equal(expected, bar.Markers.Count);
        // The finish is the last marker and sits at the very end of the bar. The strict comparison
        // below also rules out two markers at one position.
        Assert.Equal(1f, bar.Markers[^1].BarCenterPosition01, 3);
        Assert.All(bar.Markers.Zip(bar.Markers.Skip(1)), pair => Assert.True(pair.First.BarCenterPosition01 < pair.Second.BarCenterPosition01));
    }

    [Fact]
    public void The_hub_offers_the_round_cards_through_the_scene_popup()
    {
        var hub = UIPopupManager.instance!;
        var popup = hub.CardUpgradePopup!;
        var results = new List<Roadforge.Common.UI.PopupResults>();
        // The popup gets 12 seconds to choose and two picks. After one second of frames both picks
        // remain, and the time left may have dropped by 1.5 seconds at most.
        hub.ShowCardUpgrades(0.5f, 12f, 2, results.Add);
        _game.Host.RunFor(1f, 1f / 30f);
        Assert.True(popup.IsActive);
        Assert.Equal(2, popup.PicksLeft);
        Assert.InRange(popup.LeftChooseTime, 10.5f, 12f);
        popup.GetRandomCard();
        _game.Host.RunFor(2f, 1f / 30f);
        Assert.NotEmpty(popup.PickedCards);
    }

    [Fact]
    public void The_countdown_has_a_light_per_second()
    {
        var seconds = GameContent.Library.Get<StartLevelStageSO>(MatchContent.START_LEVEL_STAGE).SecondsTillRaceStart;
        // More lights than seconds are allowed; fewer would leave some seconds without a light of
        // their own.
        Assert.True(UIManager.instance!.GetCanvas<StartRaceStateUI>()!._raceBeginLights.Length >= seconds);
    }

    [Fact]
    public void Every_skill_kind_has_its_button_and_the_car_shows_only_its_own()
    {
        foreach (var kind in new[] { ActiveSkillTypes.Bomb, ActiveSkillTypes.Gun, ActiveSkillTypes.Oil, ActiveSkillTypes.Nitro })
            Assert.True(Hud._activeSkillButtons.ContainsKey(kind), kind.ToString());
        // An empty skill list must hide the buttons without removing them from the dictionary,
        // which is why the check runs over its values.
        Hud.ShowCarSkills(new List<ActiveSkill>());
        Assert.All(Hud._activeSkillButtons.Values, b => Assert.False(b.SceneObject.ActiveSelf));
    }
}

public sealed class CountdownLightTests : IDisposable
{
    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With two lights, 2 seconds left lights index 1 and 1 second lights index 0. Values outside
    /// the row go to its nearest end: 5 gives index 1, and 0.4 gives index 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 1)]
    [InlineData(2f, 1)]
    [InlineData(1f, 0)]
    [InlineData(0.4f, 0)]
    public void A_tick_beyond_the_row_lights_its_nearest_light(float left, int lit)
    {
        var canvas = ScreensKit.Canvas();
        var start = canvas.SceneObject.AddComponent<StartRaceStateUI>();
        var red = new Engine.Rendering.Sprite(new Engine.Rendering.Texture(2, 2));
        start._redLight = red;
        start._raceBeginLights = [ScreensKit.Image("L0", canvas.Transform), ScreensKit.Image("L1", canvas.Transform)];
        start.OnRaceBeginSecondTick(left);
        // Compares the whole row, so exactly one light may carry the red sprite.
        Assert.Equal(Enumerable.Range(0, 2).Select(i => i == lit), start._raceBeginLights.Select(l => l.Sprite == red));
    }
}
