/*
 * Plays a whole match by clicks and drags, once to win and once to lose, and checks the result,
 * the stage left at the end and the saved record. PlayMatch loops over the rounds: PlayShop buys,
 * merges, places and sells and then presses Go, PickCard takes an upgrade, and Steer drags on the
 * race pad. The steps share one Played tally, which the test reads after the match. Their order
 * matters, as each one leaves the game in the stage the next one waits for.
 */
using System.Numerics;
using Engine;
using Roadforge.Common;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Match;

public sealed class WholeMatchTests
{
    /// <summary>
    /// A count goes up only when the effect of an action was seen, not when the action was tried.
    /// Result and Finished are nullable, so an event that never came differs from both a win and a
    /// loss.
    /// </summary>
    sealed class Played
    {
        public int Bought, Placed, Merged, Sold, Steered, Rounds, CardsPicked;
        public GameOverType? Result;
        public bool? Finished;
    }

    static void PlayShop(MatchKit kit, Played played, bool firstRound)
    {
        var player = MatchKit.Player;
        var row = player.BoughtItemsHolder!;
        var grid = player.Inventory!;
        if (firstRound)
        {
            // The first two drops are scripted (the first-match tutorial's hook), so a merge is sure to be possible.
            var first = GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS).AllFirstLevelItems
                .First(item => item.Shape is { CellsCount: 1 });
            // Two equal one-cell pieces make a pair that can merge and needs little room on the
            // grid.
            player.OverrideNextEquipmentDrop([first, first]);
        }
        var price = GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED).BuyItemCost;
        // Stops at three buys, or earlier when the row is full or the cash runs short. A buy
        // counts only if the row grew.
        for (int i = 0; i < 3 && row.HasFreeSpace && CashManager.Instance.IsEnough(price); i++)
        {
            int before = row.Items.Count;
            kit.BuyItem();
            if (row.Items.Count > before) played.Bought++;
        }

        // Merge a row piece onto an equal grid piece, or two equal row pieces, or place one and merge onto it.
        var (rowItem, gridItem) = player.GetBoughtAndInventoryFirstMergableItemsEntry();
        if (rowItem is not null && gridItem is not null)
        {
            kit.DragOnto(rowItem, MatchKit.AnchorCellOf(gridItem));
            // A merge uses up the dragged piece, so its being gone is the proof.
            if (!rowItem.IsAlive) played.Merged++;
        }
        var (a, b) = player.GetBoughtZoneFirstMergableItemsEntry();
        // Two equal pieces in the row are merged by way of the grid: b is placed on a free spot
        // first, then a is dropped on b's anchor cell and disappears.
        if (a is not null && b is not null && MatchKit.SpotFor(b) is { } spot)
        {
            kit.DragOnto(b, spot);
            if (grid.Items.Contains(b)) played.Placed++;
            kit.DragOnto(a, MatchKit.AnchorCellOf(b));
            if (!a.IsAlive) played.Merged++;
        }
        // Goes over a copy, because a drag can take the piece out of the row. Pieces of other
        // types or without a free spot are passed over, and the loop ends after the first drag,
        // whether or not it landed.
        foreach (var item in row.Items.ToArray())
        {
            if (item.ItemType != InventoryItemTypes.Default || MatchKit.SpotFor(item) is not { } free) continue;
            kit.DragOnto(item, free);
            if (grid.Items.Contains(item)) played.Placed++;
            break;
        }
        if (row.Items.FirstOrDefault() is { } leftover)
        {
            kit.Sell(leftover);
            if (!leftover.IsAlive) played.Sold++;
        }
        // Whatever happened above, the car must carry as many items as the grid holds before Go is
        // pressed.
        Assert.Equal(grid.Items.Count, player.Car.EquippedItems.Count);
        kit.PressGo();
    }

    static void PickCard(MatchKit kit, Played played)
    {
        var popup = MatchKit.Popups._cardUpgradePopup!;
        Assert.True(kit.RunUntil(() => popup.IsOpen, 3f));
        kit.Step(60);
        var card = popup._cards.First(c => c.SceneObject.ActiveInHierarchy && c.Settings is not null);
        int picks = 0;
        // Each call counts in its own local, so listeners added in earlier rounds do not disturb
        // this count. The pick is tallied only at exactly one upgrade, so a click that raised two
        // would fail the test's total of three.
        CardUpgradePopup.OnUpgrade.Add((_, _) => picks++, popup);
        kit.Click(card._getBtn!);
        kit.Step(30);
        if (picks == 1) played.CardsPicked++;
    }

    static void Steer(MatchKit kit, Played played)
    {
        var pad = MatchKit.RaceHud.TouchControlUI!;
        var from = MatchKit.Centre(pad);
        float before = MatchKit.Player.Car.SplineOffsetTarget.X;
        kit.Drag(from, from + new Vector2(120f, 0f), moveFrames: 10);
        // The target has to move by more than half a unit to either side, so a tiny drift does not
        // pass as steering.
        if (MathF.Abs(MatchKit.Player.Car.SplineOffsetTarget.X - before) > 0.5f) played.Steered++;
    }

    static Played PlayMatch(MatchKit kit, bool toWin)
    {
        var played = new Played();
        var match = MatchKit.Match;
        GlobalEventsManager.OnGameOver.Add(e => played.Result = e.Type, match);
        LevelManager.OnLevelFinished.Add(win => played.Finished = win, match);
        while (!match.IsGameOver)
        {
            Assert.True(kit.WaitForShop());
            played.Rounds++;
            PlayShop(kit, played, played.Rounds == 1);
            PickCard(kit, played);
            // The card taken ends the choice: the race follows, after the countdown in the first round.
            Assert.True(kit.RunUntil(() => match.CurrentStage is RaceLevelStage && MatchKit.RaceHud.IsActive, 10f));
            // The speed clicks decide the outcome and are made only in the first round: four up to
            // win, three down to lose.
            if (played.Rounds == 1)
            {
                var boost = toWin ? MatchKit.RaceHud._boostUp! : MatchKit.RaceHud._boostDown!;
                for (int i = 0; i < (toWin ? 4 : 3); i++) kit.Click(boost);
            }
            Steer(kit, played);
            // The game's end is part of the condition because no shop follows the last race.
            Assert.True(kit.RunUntil(() => match.IsGameOver || match.CurrentStage is PrepareLevelStage, 240f));
        }
        return played;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_whole_match_played_by_touches_goes_from_the_start_grid_to_a_win_or_a_loss(bool toWin)
    {
        using var kit = new MatchKit();
        var match = MatchKit.Match;
        Assert.Same(MatchContent.LevelsSettings.TutorialLevel, match.CurrentLevel);

        var played = PlayMatch(kit, toWin);

        Assert.Equal(3, played.Rounds);
        Assert.True(played.Bought >= 3);
        Assert.True(played.Placed >= 1);
        Assert.True(played.Merged >= 1);
        Assert.True(played.Sold >= 1);
        Assert.True(played.Steered >= 1);
        Assert.Equal(3, played.CardsPicked);
        int place = match.PlayerFinishedRacePlaceNumber;
        Assert.InRange(place, 1, match.CarOwners.Count);
        // Fourth place still wins and fifth loses.
        Assert.Equal(toWin, place < 5);
        Assert.Equal(toWin ? GameOverType.Win : GameOverType.Lose, played.Result);
        Assert.Equal(toWin, played.Finished);
        Assert.Null(match.CurrentStage);
        var save = BootedGame.Save;
        Assert.Equal((1, false, 0), (save.AnalyticsData!.GamesPlayedCount, save.AnalyticsData.IsLevelStarted, save.AnalyticsData.GamesWonCount));
        // The streak is signed: 1 after a single win, -1 after a single loss.
        Assert.Equal(toWin ? 1 : -1, save.PlayerGamesStreakValue);
    }
}
