/*
 * Runs the main menu and its queue of one-time steps. EnableCanvas opens the battle tab, makes
 * sure that it is created and calls TryShowPopup, which starts the first step that is due and
 * returns. While a step runs, _stepPending holds the chain; popup and loot steps end in a close
 * handler that clears it and calls TryShowPopup again. Tutorials are the last link and do not call
 * back. The steps depend on state set earlier: the player bar's level-up flag, the arena given to
 * SetNewArenaData, the tab's loot flag and the save data.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;

namespace Roadforge.Screens;

/// <summary>The menu's root screen: the tabs behind the bottom bar, the header, the arenas window and the menu
/// popups. Each time it is shown, and after each step ends, it runs the first pending step: level-up, new arena,
/// the replay of the last match's gains, the cards-tab unlock and the two tutorials, one after another.</summary>
public class MainMenuCanvas : UICanvasController
{
    /// <summary>Real seconds before a delayed step (the unlock popup, a tutorial without a manager) starts.</summary>
    public const float DELAYED_STEP_SECONDS = 0.5f;

    public BattleState? _battleState;
    public LevelUpPopup? _newLevelPopup;
    public NewArenaPopup? _newArenaPopup;
    public PlayerInfoBar? _playerInfoBar;
    public ButtomBarUnlockedFeaturePopup? _buttomBarFeatureUnlocked;
    public BottomBar? _bottomBar;
    public ArenasWindow? _arenasWindow;
    public SceneObject? _imageBlockRaycasts;
    public SettingsPopup? _settingsPopup;
    public Button? _settingsOpenButton;
    public Tutorial? _startGameTutorial;
    public Tutorial? _upgradeItemTutorial;
    public AttentionSystemRunner _attentionSystem = new();
    public LeaderboardUsersScoreChanger _usersScoreChanger = new();
    public int _showInAppReviewAfterGamesPlayed = 3;

    SaveData? _saveData;
    ArenaData? _newArenaData;
    Action? _newArenaCallback;
    /// <summary>
    /// Set when a step starts and cleared by HandOver, OnNewArenaPopupClose or StartTutorial. A
    /// step that reaches none of them keeps the chain stopped.
    /// </summary>
    bool _stepPending;
    Routine? _delayedStep;

    public ArenasWindow? ArenasWindow => _arenasWindow;

    /// <summary>A step has started and not yet handed over; the chain waits for it.</summary>
    public bool IsStepPending => _stepPending;

    public ArenaData? PendingNewArena => _newArenaData;

    /// <summary>
    /// Loads the reference on first use, so it also works before InitReferencesOnce has run.
    /// </summary>
    SaveData Save => _saveData ??= SaveSystem.Instance.Data;

    protected override void InitReferencesOnce()
    {
        base.InitReferencesOnce();
        _saveData = SaveSystem.Instance.Data;
        // Sets WasLevelUp, which TryShowLevelUp reads, so it must run before the first pass of the
        // chain.
        InitPlayerBar();
        _usersScoreChanger.TryChangeScore(_saveData, -1);
        _settingsOpenButton?.Clicked.Add(OpenSettingsPopup);
    }

    protected override void WhenStarted()
    {
        _attentionSystem.Run();
        TimeManager.Instance.ResetTimeToDefault();
        var save = Save;
        // Missing analytics count as zero games. With the default of 3, the request comes on the
        // first menu start after at least three games, and the flag then blocks further ones.
        if ((save.AnalyticsData?.GamesPlayedCount ?? 0) >= _showInAppReviewAfterGamesPlayed && !save.SessionRateUsWas)
        {
            save.SessionRateUsWas = true;
            InAppReviewManager.ShowInAppReview();
        }
    }

    public override void EnableCanvas(bool active, float fadeDuration)
    {
        base.EnableCanvas(active, fadeDuration);
        if (!active) return;
        // The menu opens on its battle tab.
        if (ActiveState is null && _battleState is not null) SetState(_battleState, 0f);
        // The tab's creation (gains taken out, arena decided) must come before the first step, even while it is hidden.
        if (_battleState is { IsCreated: false } tab) tab.InitAndRegister();
        TryShowPopup();
    }

    /// <summary>
    /// Only stores the arena; the popup opens when TryShowPopup reaches that step. A second call
    /// before then replaces both the arena and the callback, which is invoked when the popup
    /// closes.
    /// </summary>
    public void SetNewArenaData(ArenaData newArenaData, Action? callback)
    {
        _newArenaData = newArenaData;
        _newArenaCallback = callback;
    }

    public void ShowArenasWindow() => _arenasWindow?.EnableCanvas(true, 0.1f);

    public void OpenSettingsPopup() => _settingsPopup?.Show();

    public void SetImageBlockRaycasts(bool active) => _imageBlockRaycasts?.SetActive(active);

    /// <summary>
    /// Does not end a step: while one is pending, TryShowPopup returns at once.
    /// </summary>
    public void OnPopupClose(PopupResults result) => TryShowPopup();

    // ---- the step chain --------------------------------------------------------------------

    public void TryShowPopup()
    {
        if (_stepPending || !IsAlive) return;
        if (TryShowLevelUp()) return;
        // Without an assigned popup the arena stays stored and the chain goes on to the next step.
        if (_newArenaData is { } arena && _newArenaPopup is not null)
        {
            _stepPending = true;
            _newArenaPopup.Setup(arena, _battleState?.ArenaIcon?.RectTransform);
            _newArenaPopup.OnPopupClose.Add(OnNewArenaPopupClose, this);
            _newArenaPopup.Show();
            // Cleared so that the pass after the popup closes does not show the same arena again.
            _newArenaData = null;
            return;
        }
        if (_battleState is { LevelRewardLootAnimationShown: false } tab)
        {
            _stepPending = true;
            SetImageBlockRaycasts(true);
            // Set before the replay starts, so a later pass finds this step done. The touch
            // blocker stays up until OnFlyingLootEnd is called.
            tab.LevelRewardLootAnimationShown = true;
            var routine = tab.SpawnFlyLoot(null, OnFlyingLootEnd, Vector3.Zero, false, 0, false);
            // The tab owns the routine only while it is active in the hierarchy; for a hidden tab
            // the routine is started without an owner.
            if (tab.SceneObject.ActiveInHierarchy) CoroutineHelper.Run(routine, tab);
            else CoroutineHelper.Run(routine);
            return;
        }
        var completed = Save.TutorialsCompleted ??= new List<string>();
        // Three cases remain. With the collection unlocked, the upgrade tutorial comes first if it
        // is not completed; if it is locked after at least one game, the unlock popup comes; if it
        // is locked with no games played, only the start tutorial below can run.
        if (Save.PlayerItemCollectionsUnlocked)
        {
            if (_upgradeItemTutorial is not null && !completed.Contains(_upgradeItemTutorial.Id))
            {
                RunTutorialStep(ShowUpgradeCardsTutorial);
                return;
            }
        }
        else if ((Save.AnalyticsData?.GamesPlayedCount ?? 0) > 0)
        {
            _stepPending = true;
            SetImageBlockRaycasts(true);
            _delayedStep = CoroutineHelper.WaitForAction(this, ShowItemsCollectionPopupUnlocked, DELAYED_STEP_SECONDS, unscaledTime: true);
            return;
        }
        if (_startGameTutorial is not null && !completed.Contains(_startGameTutorial.Id)) RunTutorialStep(ShowStartGameTutorial);
    }

    void RunTutorialStep(CoroutineHelper.VoidAction show)
    {
        // With a manager present the tutorial is queued at once and no pending mark is needed.
        // Otherwise the delay holds the chain, and StartTutorial looks for the manager again when
        // it ends.
        if (TutorialManager.instance is not null)
        {
            show();
            return;
        }
        _stepPending = true;
        SetImageBlockRaycasts(true);
        _delayedStep = CoroutineHelper.WaitForAction(this, show, DELAYED_STEP_SECONDS, unscaledTime: true);
    }

    bool TryShowLevelUp()
    {
        if (_playerInfoBar is not { WasLevelUp: true } bar || _newLevelPopup is null) return false;
        // Cleared before the popup shows; otherwise the pass after it closes would open it again.
        bar.WasLevelUp = false;
        // Several levels in one match: one popup, the newest level and its reward only.
        _stepPending = true;
        _newLevelPopup.Show(Roadforge.Game.PlayerGlobalXpManager.Instance.Level, OnLevelUpPopupClose);
        return true;
    }

    void InitPlayerBar()
    {
        if (Save.PlayerData is { } player) _playerInfoBar?.Init(player);
    }

    public void OnLevelUpPopupClose(PopupResults result) => HandOver();

    public void OnNewArenaPopupClose()
    {
        _newArenaPopup?.OnPopupClose.Remove(OnNewArenaPopupClose);
        var callback = _newArenaCallback;
        // Emptied before the call, so a callback that stores a new arena keeps its new callback.
        // The step is still pending during the call, so the chain cannot start another popup from
        // inside it.
        _newArenaCallback = null;
        callback?.Invoke();
        _stepPending = false;
        TryShowPopup();
    }

    public void OnPlayerItemCollectionsUnlockedPopupCloseFull(PopupResults result)
    {
        // Must be set before HandOver: the next pass then takes the unlocked branch and can go on
        // to the upgrade tutorial, instead of showing this popup again.
        Save.PlayerItemCollectionsUnlocked = true;
        _bottomBar?.SetItemsCollectionButtonLockState(true);
        HandOver();
    }

    void OnFlyingLootEnd() => HandOver();

    /// <summary>
    /// Common end of the steps. The blocker is lifted first because the next step may raise it
    /// again, and the pending mark must be cleared before TryShowPopup, which otherwise returns at
    /// once.
    /// </summary>
    void HandOver()
    {
        SetImageBlockRaycasts(false);
        _stepPending = false;
        TryShowPopup();
    }

    public void ShowItemsCollectionPopupUnlocked()
    {
        _delayedStep = null;
        // With no popup assigned, the feature is unlocked directly through the close handler, so
        // the chain does not stall.
        if (_buttomBarFeatureUnlocked is null)
        {
            OnPlayerItemCollectionsUnlockedPopupCloseFull(PopupResults.Closed);
            return;
        }
        _buttomBarFeatureUnlocked.SetTargetBarButtonCanvas(UIManager.instance?.GetCanvas<CollectionState>());
        _buttomBarFeatureUnlocked.Show(OnPlayerItemCollectionsUnlockedPopupCloseFull);
    }

    public void ShowUpgradeCardsTutorial() => StartTutorial(_upgradeItemTutorial);

    public void ShowStartGameTutorial() => StartTutorial(_startGameTutorial);

    /// <summary>
    /// Returns the bar to its main state before queueing the tutorial. Completion is not recorded
    /// here: until the tutorial's id is in TutorialsCompleted, a later pass asks for it again.
    /// </summary>
    void StartTutorial(Tutorial? tutorial)
    {
        _delayedStep = null;
        // The chain ends here: a tutorial does not hand back.
        _stepPending = false;
        SetImageBlockRaycasts(false);
        _bottomBar?.SetMainState();
        if (tutorial is not null) TutorialManager.instance?.EnqueueTutorial(tutorial);
    }
}
