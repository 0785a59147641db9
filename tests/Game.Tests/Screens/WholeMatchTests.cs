/*
 * Boots the game into its match scene and plays it without a person. A callback given to RunUntil
 * acts as the player in each frame: it presses go in prepare rounds, cuts other waits short and
 * notes which screens came up. The run ends at the game over state, after which the test checks
 * the reward, the place shown and the return to the menu.
 */
using Engine;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Screens;

/// <summary>A whole match through its screens: the prepare screen, the countdown, the race HUD, every pit stop,
/// the results and the way back to the menu.</summary>
public sealed class WholeMatchTests : IDisposable
{
    readonly BootedGame _game = new();

    public void Dispose() => _game.Dispose();

    static UIManager UI => UIManager.instance!;

    [Fact]
    public void A_match_runs_from_the_grid_through_every_screen_to_the_results_and_back_to_the_menu()
    {
        Assert.True(_game.RunUntilSettled(SceneSystem.GAME_SCENE));
        var game = UI.GetCanvas<GameCanvas>()!;
        var prepare = UI.GetCanvas<PrepareRaceState>()!;
        var start = UI.GetCanvas<StartRaceStateUI>()!;
        var race = UI.GetCanvas<RaceStateUI>()!;
        var timer = game.MainState!.TimerUI!;
        var match = LevelManager.instance!;
        bool sawPrepare = false, sawStart = false, sawRace = false;
        int prepares = 0;
        // The balance is taken before the race, so the check at the end compares against it.
        float cash = CashManager.Instance.GetAmount(Currencies.Cash);

        // Go at once in every prepare round and skip the card choice; the race runs four times as fast.
        Time.Scale = 4f;
        // The limit is 60 * 60 * 10 = 36000 frames of 1/30 s, or 1200 s before scaling; a stuck
        // match then fails the first assertion below.
        bool done = _game.Host.RunUntil(() =>
        {
            if (game.ActiveState == game.GameOverState) return true;
            // A scale of zero is left alone so a frozen game stays frozen; other values are put
            // back to 4.
            if (Time.Scale != 0f) Time.Scale = 4f;
            // These flags latch, because a screen is active for just a part of the match.
            sawStart |= start.IsActive;
            sawRace |= race.IsActive;
            if (match.CurrentStage == match.PrepareStage && prepare.IsActive && prepare.GoBattleButton!.Interactable)
            {
                sawPrepare = true;
                prepares++;
                match.PrepareStage.ProcessPlayerGoBattleClick();
            }
            else if (timer.IsRunning && !prepare.IsActive) timer.StopTimer(true);
            return false;
        }, maxFrames: 60 * 60 * 10, frameTime: 1f / 30f);
        Time.Scale = 1f;

        Assert.True(done, "the match did not reach the results");
        Assert.True(sawPrepare && sawStart && sawRace);
        Assert.True(prepares >= 2, $"only {prepares} prepare rounds");
        var results = game.GameOverState!;
        // Ten seconds at normal speed give the results screen time to offer its continue button.
        _game.Host.RunFor(10f, 1f / 30f);
        Assert.True(results.ContinueShown);
        Assert.True(CashManager.Instance.GetAmount(Currencies.Cash) > cash);
        Assert.Equal(match.PlayerFinishedRacePlaceNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), results._placeNumberText!.Content);

        results.OnContinueClick();
        // The leaderboard may or may not open after continue; if it did, it is closed as a player
        // would.
        if (UIPopupManager.instance!._leaderboardPopup is { IsActive: true } board) board.OnPlayerCloseClicked();
        Assert.True(_game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
    }
}
