/*
 * Runs the scripted first match as a chain of lessons that game events move along. Prepare does
 * its work once on level start: it sets up money, drops and listeners and opens the buying lesson.
 * After that, tutorial completions, merges, placements, sales, the race UI and prepare-stage
 * starts call the next step. _currentSubTutor names the open lesson, _waiting says which item
 * event counts at the moment, and a few flags carry a step over to a later race or shop. EndFlow
 * lifts the locks, records completion and stops listening.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;

namespace Roadforge.Addons;

/// <summary>The scripted first match: locks most prepare-round actions, forces the drops, handicaps the bots and
/// walks the player through buying, merging, the skill card, steering, selling and the skill, then records itself done.</summary>
public sealed partial class FirstFlowTutorial : Component
{
    /// <summary>
    /// Stored in the save data's TutorialsCompleted list and sent to analytics for the whole flow,
    /// so after a change of this text, entries already saved would no longer match.
    /// </summary>
    public static readonly string Id = "FirstFlow";

    /// <summary>
    /// Lesson ids in playing order. They are also the analytics names, and _currentSubTutor is
    /// compared with them to tell which lesson a completion belongs to.
    /// </summary>
    public const string FirstItemsBuy = "BuyFirstItems";
    public const string MergeAndEquipFirstItems = "MergeFirstItems";
    public const string SelectSkill = "SelectSkill";
    public const string LearnControls = "LearnControls";
    public const string SellItems = "SellItems";
    public const string UseSkill = "UseSkill";

    const string FOLLOW_POINT_NAME = "Tutorial_mergeFingerFollowPoint";
    const float GUIDE_APPEAR_DELAY = 0.2f;
    const float HINT_FADE = 0.25f;

    /// <summary>
    /// Set by the template. While it is null, Prepare returns before it marks the flow as started.
    /// </summary>
    public FirstFlowTutorialData? _config;
    /// <summary>
    /// May stay null; Prepare and StartSelectSkill then fetch the costs from the content library.
    /// </summary>
    public CostsSharedSO? _costs;

    LevelManager? _levelManager;
    TutorialManager? _tutorialManager;
    CashManager? _cashManager;
    Analytics? _analytics;
    TimerUI? _timerUI;
    FingerUI? _mergeFinger;
    Transform? _mergeFingerTargetPoint;
    /// <summary>
    /// Shared by both buying rounds: each round sets the counter back to 0 and gives its own
    /// target.
    /// </summary>
    int _boughtItemsCounter, _buyItemsTargetCount;
    Player? _player;
    /// <summary>
    /// The result of round one's merge into the equipped item, kept because round two asks the
    /// player to sell this very item.
    /// </summary>
    InventoryItem? _firstMergedItem;
    string? _currentSubTutor;
    CancellationTokenSource? _cancellationToken;
    CanvasGroup? _horizontalControls;
    Tween _horizontalControlsTween;
    /// <summary>
    /// What was last added to each bot car's speed coefficient, so that ResetBotSpeed can take the
    /// same amount off again.
    /// </summary>
    readonly Dictionary<CarController, float> _speedCoefsAddedByCar = new();

    // Which one-shot listener is armed; each static event is listened to once, and this says what it means now.
    enum Waiting { None, MergeIntoEquipped, MergeInRow, PlaceLeft, RowMergesToLevel2, Sell, PlaceRight }

    /// <summary>
    /// Cleared before the next step is started, because that step may set its own value and a later
    /// reset would wipe it out.
    /// </summary>
    Waiting _waiting;
    /// <summary>
    /// The shop, race UI and touch flags are set by one step and cleared by the event they wait
    /// for. _sellDragStarted instead remembers that the first drag of the sell step has begun.
    /// </summary>
    bool _startItemOnShop, _nextShopToSell, _raceUIToHint, _touchToHint, _raceUIToUseSkill, _nextShopToEndUseSkill, _sellDragStarted;
    /// <summary>
    /// _uiInputOff records that this flow switched UI input off, so WhenDestroyed can switch it
    /// back on. _started and _ended keep Prepare and EndFlow from doing their work twice.
    /// </summary>
    bool _uiInputOff, _started, _ended;
    /// <summary>
    /// Handles of the two delayed calls, kept so that an early shop can stop them before they fire.
    /// </summary>
    Routine? _hintEndRoutine, _useSkillEnqueueRoutine;

    // Handlers made once, so listening allocates nothing per event.
    Action? _onLevelStart, _onStageStart, _onRaceUIShown, _onTouchBegan, _onReplaced, _onDragStart;
    Action<Tutorial>? _onTutorialComplete;
    Action<InventoryItem>? _onMergeResult, _onSell;

    public string? CurrentSubTutor => _currentSubTutor;
    public bool IsEnded => _ended;
    public IReadOnlyDictionary<CarController, float> SpeedCoefsAddedByCar => _speedCoefsAddedByCar;

    protected override void WhenCreated()
    {
        _onLevelStart = Prepare;
        _onStageStart = OnPrepareStageStart;
        _onRaceUIShown = OnRaceUIShown;
        _onTouchBegan = OnTouchBegan;
        _onReplaced = OnItemReplacedToInventory;
        _onDragStart = OnItemDragStart;
        _onTutorialComplete = OnTutorialComplete;
        _onMergeResult = OnItemMergeResult;
        _onSell = OnItemSell;
        // The other listeners are added later, by Prepare, once there is a config and a level
        // manager.
        LevelManager.OnLevelStart.Add(_onLevelStart, this);
    }

    protected override void WhenDestroyed()
    {
        // Covers all stages of the flow: Prepare may not have added these listeners yet, or
        // EndFlow may have removed them already.
        LevelManager.OnLevelStart.Remove(_onLevelStart);
        Tutorial.OnComplete.Remove(_onTutorialComplete);
        PrepareLevelStage.OnStageStart.Remove(_onStageStart);
        RaceLevelStage.OnRaceUIShown.Remove(_onRaceUIShown);
        PlayerInput.OnTouchBegan.Remove(_onTouchBegan);
        Player.OnItemMergeResult.Remove(_onMergeResult);
        Player.OnItemReplacedToInventory.Remove(_onReplaced);
        Player.OnItemDragStart.Remove(_onDragStart);
        Player.OnItemSell.Remove(_onSell);
        CancelGuide();
        // UIEventSystem.Enabled is static and outlives this component, so a flow destroyed in the
        // middle of a merge lesson would leave the UI without input.
        if (_uiInputOff) SetUIInput(true);
    }

    // ---- 1. start ------------------------------------------------------------------------------

    void Prepare()
    {
        if (_started || _config is not { } config) return;
        _started = true;
        _levelManager = LevelManager.instance;
        _tutorialManager = TutorialManager.instance;
        _cashManager = CashManager.Instance;
        _analytics = Analytics.Instance;
        _timerUI = UIManager.instance?.GetCanvas<MainState>()?.TimerUI;
        if (_levelManager is null) return;

        _mergeFingerTargetPoint = new SceneObject(FOLLOW_POINT_NAME, Transform).Transform;
        _player = _levelManager.Player;

        var costs = _costs ?? GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);
        // Tokens are cleared before the balance is read, so when the price is in tokens the player
        // starts with exactly the cost of the scripted purchases.
        _cashManager.SetCurrencyValue(Currencies.Token, 0f, save: false);
        var price = costs.BuyItemCost;
        float need = price.Value * config.FirstBuyItemsCount;
        float have = _cashManager.GetAmount(price.Type);
        // Adds just the shortfall: at a price of 10 for 3 items with 12 in hand, it adds 18. A
        // player who already has enough gets nothing.
        if (have < need) _cashManager.Add(need - have, price.Type);

        _player.OverrideNextEquipmentDrop(new List<EquipmentItemConfigSO>(config.EquipmentFirstDropItemsPlayerOverride));
        foreach (var bot in _levelManager.Bots)
        {
            // A copy for each bot, because Shuffle works in place and would otherwise reorder the
            // list held by the shared config.
            var drops = new List<EquipmentItemConfigSO>(config.EquipmentFirstDropItemsOpponentOverride);
            drops.Shuffle();
            bot.OverrideNextEquipmentDrop(drops);
        }

        // The listeners go in before StartBuyFirstItems enqueues the first tutorial, so that its
        // completion is heard.
        Tutorial.OnComplete.Add(_onTutorialComplete!, this);
        Player.OnItemMergeResult.Add(_onMergeResult!, this);
        Player.OnItemReplacedToInventory.Add(_onReplaced!, this);
        Player.OnItemDragStart.Add(_onDragStart!, this);
        Player.OnItemSell.Add(_onSell!, this);
        PrepareLevelStage.OnStageStart.Add(_onStageStart!, this);
        RaceLevelStage.OnRaceUIShown.Add(_onRaceUIShown!, this);

        // Null entries, null keys and counts of 0 or less are skipped, and if a card is listed
        // twice the later count wins. When nothing remains, the results screen is left alone.
        var cards = new Dictionary<EquipmentItemConfigSO, int>();
        foreach (var entry in config.WinLoseDropCards)
            if (entry?.Key is { } card && entry.Value > 0) cards[card] = entry.Value;
        if (cards.Count > 0 && UIManager.instance?.GetCanvas<GameOverState>() is { } results) results.SetCustomCards(cards);

        _analytics.OnTutorialStart(Id);
        StartBuyFirstItems();
    }

    // ---- 2. buy ---------------------------------------------------------------------------------

    void StartBuyFirstItems()
    {
        var config = _config!;
        var player = _player!;
        BeginSubTutor(FirstItemsBuy);
        // Other uses of items and money are locked, so the player cannot spend the sum meant for
        // the scripted purchases or break up the items needed for the merges.
        player.CanCheckItemInfoByTap = false;
        player.CanBuyExpandInventoryItem = false;
        player.CanSellInventoryItem = false;
        player.CanMergeInBoughtHolder = false;
        player.CanTakeItemFromInventory = false;
        player.InventoryItemAddCondition = Player.InventoryItemAddConditions.Locked;
        foreach (var bot in _levelManager!.Bots)
        {
            bot.CanBuyExpandInventoryItem = false;
            if (config.BotSettings is { } settings) bot.SetConfig(settings);
            _speedCoefsAddedByCar[bot.Car] = 0f;
        }
        AddFirstStageBotSpeed();
        // The item is handed over by OnPrepareStageStart when the stage begins. The Count test
        // here is what makes its index 0 valid there.
        if (config.AddFirstDropItemToInventoryOnStart && config.EquipmentFirstDropItemsPlayerOverride.Count > 0)
            _startItemOnShop = true;
        // Holds back the timer's completion event while the player is learning; FinishSellItems
        // allows it again.
        _timerUI?.CanInvokeOnCompleteEvent(false, true);
        _boughtItemsCounter = 0;
        _buyItemsTargetCount = config.FirstBuyItemsCount;
        // Purchases are enqueued one at a time: OnTutorialComplete adds the next after each
        // completion.
        Enqueue(config.BuyItemTutorial);
    }

    // ---- 3. completions -------------------------------------------------------------------------

    void OnTutorialComplete(Tutorial tutorial)
    {
        var config = _config!;
        if (tutorial == config.BuyItemTutorial)
        {
            // With a target of 3, completions 1 and 2 enqueue another purchase, the third moves
            // the flow on, and a fourth is ignored. The open lesson then decides whether round one
            // or round two continues.
            _boughtItemsCounter++;
            if (_boughtItemsCounter < _buyItemsTargetCount)
            {
                Enqueue(config.BuyItemTutorial);
                return;
            }
            if (_boughtItemsCounter > _buyItemsTargetCount) return;
            if (_currentSubTutor == FirstItemsBuy)
            {
                FinishSubTutor(FirstItemsBuy);
                StartMergeFirstItems();
            }
            else if (_currentSubTutor == SellItems) StartRoundTwoMerges();
        }
        else if (tutorial == config.GoBattleWithAbilitiesTutorial && _currentSubTutor == SelectSkill)
        {
            FinishSubTutor(SelectSkill);
            StartLearnControls();
        }
        else if (tutorial == config.UseSkillTutorial && _currentSubTutor == UseSkill) EndUseSkill();
    }

    // ---- 4. merge and place ---------------------------------------------------------------------

    void StartMergeFirstItems()
    {
        BeginSubTutor(MergeAndEquipFirstItems);
        // UI input stays off through the merging and placing steps until StartSelectSkill turns it
        // on again.
        SetUIInput(false);
        var player = _player!;
        player.InventoryItemAddCondition = Player.InventoryItemAddConditions.MergeOnly;
        var (bought, equipped) = player.GetBoughtAndInventoryFirstMergableItemsEntry();
        // Without the scripted pair the lesson moves on rather than wait for a merge that cannot happen.
        if (bought is null || equipped is null)
        {
            StartRowMerge();
            return;
        }
        _waiting = Waiting.MergeIntoEquipped;
        GuideFromTo(bought.Transform, equipped.Transform);
    }

    void StartRowMerge()
    {
        var player = _player!;
        // The merge into the equipped item is over, so the inventory is closed and merging moves
        // to the bought row. If the row has no pair, the placing step follows at once.
        player.InventoryItemAddCondition = Player.InventoryItemAddConditions.Locked;
        player.CanMergeInBoughtHolder = true;
        var (a, b) = player.GetBoughtZoneFirstMergableItemsEntry();
        if (a is null || b is null)
        {
            StartPlaceLeft();
            return;
        }
        _waiting = Waiting.MergeInRow;
        GuideFromTo(a.Transform, b.Transform);
    }

    void StartPlaceLeft()
    {
        var player = _player!;
        player.InventoryItemAddCondition = Player.InventoryItemAddConditions.FreeCellsReplace;
        // With nothing left in the bought row there is no placement to wait for, so the lesson
        // finishes here.
        if (player.GetFirstBoughtHolderItemEntry() is not { } first)
        {
            FinishMergeFirstItems();
            return;
        }
        // The finger points at the left position, but the event carries neither item nor cell, so
        // the first placement reported ends the step wherever it was made.
        _waiting = Waiting.PlaceLeft;
        GuideFromTo(first.Transform, Reference(_config!.ReplaceItemInventoryLeftPosition));
    }

    void FinishMergeFirstItems()
    {
        _waiting = Waiting.None;
        FinishSubTutor(MergeAndEquipFirstItems);
        StartSelectSkill();
    }

    /// <summary>
    /// Moves the flow on after a merge according to _waiting; a merge in a state without a case
    /// here changes nothing.
    /// </summary>
    void OnItemMergeResult(InventoryItem result)
    {
        switch (_waiting)
        {
            case Waiting.MergeIntoEquipped:
                _waiting = Waiting.None;
                _firstMergedItem = result;
                HideFinger();
                StartRowMerge();
                break;
            case Waiting.MergeInRow:
                _waiting = Waiting.None;
                HideFinger();
                StartPlaceLeft();
                break;
            case Waiting.RowMergesToLevel2:
                // A result with LevelIndex 1 starts a new guide if the row still holds a pair.
                // LevelIndex 2 or more, or no pair left, ends the merging, so the flow cannot get
                // stuck on a row that has run out.
                if (result.LevelIndex < 2 && GuideNextRowPair()) return;
                _waiting = Waiting.None;
                HideFinger();
                StartSell();
                break;
        }
    }

    /// <summary>
    /// Two lessons share this event: PlaceLeft closes the merge lesson of round one, PlaceRight the
    /// sell lesson of round two.
    /// </summary>
    void OnItemReplacedToInventory()
    {
        if (_waiting == Waiting.PlaceLeft)
        {
            HideFinger();
            FinishMergeFirstItems();
        }
        else if (_waiting == Waiting.PlaceRight)
        {
            _waiting = Waiting.None;
            HideFinger();
            FinishSellItems();
        }
    }

    // ---- 5. skill card --------------------------------------------------------------------------

    void StartSelectSkill()
    {
        var config = _config!;
        BeginSubTutor(SelectSkill);
        UIManager.instance?.GetCanvas<CardUpgradePopup>()?.SetNextCards(config.AbilitiesCardUpgradeOverride);
        SetUIInput(true);
        Enqueue(config.GoBattleWithAbilitiesTutorial);
        var costs = _costs ?? GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);
        // Ties the next round's minimum reward to the cost of round two's purchases: at a price of
        // 10 and 4 items it is 40.
        _player!.SetNextRoundMinRewardValue(costs.BuyItemCost.Value * config.SecondRoundBuyItemsCount);
    }

    // ---- 6. steering ----------------------------------------------------------------------------

    void StartLearnControls()
    {
        // Two later events are prepared here: the coming race shows the steering hint, and the
        // prepare stage after it opens the sell lesson.
        _nextShopToSell = true;
        BeginSubTutor(LearnControls);
        _raceUIToHint = true;
    }

    void OnRaceUIShown()
    {
        if (_raceUIToHint)
        {
            _raceUIToHint = false;
            ShowSteeringHint();
        }
        else if (_raceUIToUseSkill)
        {
            _raceUIToUseSkill = false;
            BeginSubTutor(UseSkill);
            // Unscaled time keeps this half second the same length whatever the game's time scale
            // is.
            _useSkillEnqueueRoutine = CoroutineHelper.WaitForAction(this, EnqueueUseSkill, 0.5f, unscaledTime: true);
            // Lets the next prepare stage close the lesson even if the player did not use the
            // skill in this race.
            _nextShopToEndUseSkill = true;
        }
    }

    void ShowSteeringHint()
    {
        var config = _config!;
        TimeManager.Instance.DoSlowMotion(config.SlowMotionTimeDuringRaceTutorial, null);
        // Instantiated at first need and then kept; later endings just deactivate the object.
        if (_horizontalControls is null && config.HorizontalControlsUI is { } template)
            _horizontalControls = template.Instantiate(_tutorialManager?.ToolsRoot).GetComponent<CanvasGroup>();
        if (_horizontalControls is { } hint)
        {
            _horizontalControlsTween.Kill();
            hint.SceneObject.SetActive(true);
            hint.Alpha = 0f;
            _horizontalControlsTween = hint.TweenAlpha(1f, HINT_FADE).TiedTo(SceneObject);
        }
        // A finger already held down raises no new touch event, so it counts as the awaited touch
        // at once. Otherwise the slowed game waits for the next one.
        if (PlayerInput.IsOnTouch) OnSteeringTouch();
        else
        {
            _touchToHint = true;
            PlayerInput.OnTouchBegan.Add(_onTouchBegan!, this);
        }
    }

    void OnTouchBegan()
    {
        if (_touchToHint) OnSteeringTouch();
    }

    void OnSteeringTouch()
    {
        // Scale 1 brings the game back from the slow motion that ShowSteeringHint began.
        TimeManager.Instance.DoSlowMotion(new TimeMotionEffectData { Duration = -1f, Scale = 1f, TimeIn = 0.5f }, null);
        StopListeningToTouches();
        CoroutineHelper.Stop(this, ref _hintEndRoutine);
        // Two seconds of unscaled time, so the slow motion that is just ending does not stretch
        // the wait.
        _hintEndRoutine = CoroutineHelper.WaitForAction(this, EndSteeringHint, 2f, unscaledTime: true);
    }

    void StopListeningToTouches()
    {
        _touchToHint = false;
        PlayerInput.OnTouchBegan.Remove(_onTouchBegan);
    }

    /// <summary>
    /// Called by the 2 s timer or, if the next shop comes first, by StartSellItems. Clearing
    /// _currentSubTutor keeps the lesson from being reported as finished twice.
    /// </summary>
    void EndSteeringHint()
    {
        _hintEndRoutine = null;
        if (_currentSubTutor is { } current) FinishSubTutor(current);
        _currentSubTutor = null;
        StopListeningToTouches();
        if (_horizontalControls is not { } hint || !hint.Alive()) return;
        _horizontalControlsTween.Kill();
        // A hint that is still fully transparent has nothing to fade, so it is switched off
        // directly. Otherwise the object stays active until the fade completes.
        if (hint.Alpha > 0f)
            _horizontalControlsTween = hint.TweenAlpha(0f, HINT_FADE).TiedTo(SceneObject).WhenCompleted(HideSteeringHintObject);
        else hint.SceneObject.SetActive(false);
    }

    void HideSteeringHintObject()
    {
        if (_horizontalControls.Alive()) _horizontalControls!.SceneObject.SetActive(false);
    }

    // ---- 7. round two ---------------------------------------------------------------------------

    void OnPrepareStageStart()
    {
        if (_startItemOnShop)
        {
            _startItemOnShop = false;
            _player!.AddStartEquipItem(_config!.EquipmentFirstDropItemsPlayerOverride[0]);
        }
        // In order of play, the shop after the steering race opens the sell lesson and the shop
        // after the skill race closes the skill lesson.
        if (_nextShopToSell)
        {
            _nextShopToSell = false;
            StartSellItems();
        }
        else if (_nextShopToEndUseSkill)
        {
            _nextShopToEndUseSkill = false;
            // If the race ended within the half-second delay, the skill tutorial must not be
            // enqueued in the shop. One that is already running is stopped instead.
            CoroutineHelper.Stop(this, ref _useSkillEnqueueRoutine);
            if (_tutorialManager.Alive() && _tutorialManager!.RunningTutorial == _config!.UseSkillTutorial) _tutorialManager.StopRunningTutorial();
            EndUseSkill();
        }
    }

    void StartSellItems()
    {
        var config = _config!;
        var player = _player!;
        // The steering hint may still be waiting for its 2 s end; it ends now, and its timer with it.
        _raceUIToHint = false;
        CoroutineHelper.Stop(this, ref _hintEndRoutine);
        // The lesson name is already null if the timer has ended the hint, and then there is
        // nothing left to finish.
        if (!string.IsNullOrEmpty(_currentSubTutor)) EndSteeringHint();
        // A player who did not touch the screen during the race would otherwise bring the slow
        // motion into the shop.
        TimeManager.Instance.ResetTimeToDefault();
        BeginSubTutor(SellItems);
        // Merging waits until the whole round has been bought; StartRoundTwoMerges then allows it.
        player.CanMergeInBoughtHolder = false;
        player.InventoryItemAddCondition = Player.InventoryItemAddConditions.Locked;
        _boughtItemsCounter = 0;
        _buyItemsTargetCount = config.SecondRoundBuyItemsCount;
        Enqueue(config.BuyItemTutorial);
        _timerUI?.CanInvokeOnCompleteEvent(false, true);
    }

    void StartRoundTwoMerges()
    {
        _player!.CanMergeInBoughtHolder = true;
        SetUIInput(false);
        _waiting = Waiting.RowMergesToLevel2;
        // A row without a pair raises no merge event to wait for, so the flow goes straight to
        // selling.
        if (!GuideNextRowPair())
        {
            _waiting = Waiting.None;
            StartSell();
        }
    }

    /// <summary>
    /// Returns false when the bought row holds no mergeable pair, which both callers take as the
    /// end of merging.
    /// </summary>
    bool GuideNextRowPair()
    {
        var (a, b) = _player!.GetBoughtZoneFirstMergableItemsEntry();
        if (a is null || b is null) return false;
        GuideFromTo(a.Transform, b.Transform);
        return true;
    }

    void StartSell()
    {
        var player = _player!;
        player.InventoryItemAddCondition = Player.InventoryItemAddConditions.None;
        player.CanSellInventoryItem = true;
        player.CanMergeInBoughtHolder = false;
        player.CanTakeItemFromInventory = true;
        // Items can be taken from the inventory but not from the bought row until the sell drag
        // begins.
        player.CanTakeItemFromBoughtHolder = false;
        // Without the item merged in round one there is nothing scripted to sell.
        if (_firstMergedItem is not { IsAlive: true } item || player.Inventory is not { } grid || !grid.Items.Contains(item))
        {
            StartPlaceRight();
            return;
        }
        // With taking limited to this item, OnItemSell does not need to check which item was sold.
        player.CanTakeThisItemOnly = item;
        _sellDragStarted = false;
        _waiting = Waiting.Sell;
        GuideFromTo(item.Transform, Reference(_config!.TrashButton));
    }

    /// <summary>
    /// The first drag of the sell step opens free cells and the bought row; later drags in the same
    /// step change nothing. Drags in other steps are ignored.
    /// </summary>
    void OnItemDragStart()
    {
        if (_waiting != Waiting.Sell || _sellDragStarted) return;
        _sellDragStarted = true;
        _player!.InventoryItemAddCondition = Player.InventoryItemAddConditions.FreeCellsReplace;
        _player.CanTakeItemFromBoughtHolder = true;
    }

    void OnItemSell(InventoryItem item)
    {
        if (_waiting != Waiting.Sell) return;
        _waiting = Waiting.None;
        HideFinger();
        _player!.CanTakeThisItemOnly = null;
        _player.CanSellInventoryItem = false;
        StartPlaceRight();
    }

    /// <summary>
    /// Reached after the sale, or straight from StartSell when the scripted item is gone. It
    /// therefore sets the locks itself and does not rely on OnItemSell having run.
    /// </summary>
    void StartPlaceRight()
    {
        var player = _player!;
        player.CanTakeThisItemOnly = null;
        player.CanSellInventoryItem = false;
        player.InventoryItemAddCondition = Player.InventoryItemAddConditions.FreeCellsReplace;
        player.CanTakeItemFromInventory = false;
        player.CanTakeItemFromBoughtHolder = true;
        if (player.GetFirstBoughtHolderItemEntry() is not { } first)
        {
            FinishSellItems();
            return;
        }
        _waiting = Waiting.PlaceRight;
        GuideFromTo(first.Transform, Reference(_config!.ReplaceItemInventoryRightPosition));
    }

    void FinishSellItems()
    {
        _waiting = Waiting.None;
        // The first-stage amounts come off before the new one goes on, so bots do not carry both
        // into later races.
        ResetBotSpeed();
        AddBotSpeed(_config!.BotSpeedCoefAddOtherStages);
        FinishSubTutor(SellItems);
        _timerUI?.CanInvokeOnCompleteEvent(true, true);
        SetUIInput(true);
        // The race that follows this shop opens the skill lesson through OnRaceUIShown.
        _raceUIToUseSkill = true;
    }

    // ---- 8. skill -------------------------------------------------------------------------------

    void EnqueueUseSkill()
    {
        _useSkillEnqueueRoutine = null;
        // The lesson is checked again because it may have ended during the delay.
        if (_currentSubTutor == UseSkill) Enqueue(_config!.UseSkillTutorial);
    }

    /// <summary>
    /// Comes from the skill tutorial's completion or from the next prepare stage. Clearing the flag
    /// and stopping the delayed call closes the other path.
    /// </summary>
    void EndUseSkill()
    {
        _nextShopToEndUseSkill = false;
        CoroutineHelper.Stop(this, ref _useSkillEnqueueRoutine);
        FinishSubTutor(UseSkill);
        _currentSubTutor = null;
        EndFlow();
    }

    void EndFlow()
    {
        if (_ended) return;
        _ended = true;
        _analytics!.OnTutorialFinish(Id);
        // The list can be null in the save data, so it is created and stored in one expression.
        // The Contains test keeps the id from being added twice.
        var completed = SaveSystem.Instance.Data.TutorialsCompleted ??= new List<string>();
        if (!completed.Contains(Id)) completed.Add(Id);
        var player = _player!;
        // Undoes the locks the lessons have set on the player, whichever path led here.
        player.CanTakeThisItemOnly = null;
        player.CanTakeItemFromBoughtHolder = true;
        player.CanCheckItemInfoByTap = true;
        player.CanBuyExpandInventoryItem = true;
        player.CanSellInventoryItem = true;
        player.CanMergeInBoughtHolder = true;
        player.CanTakeItemFromInventory = true;
        player.InventoryItemAddCondition = Player.InventoryItemAddConditions.None;
        foreach (var bot in _levelManager!.Bots) bot.CanBuyExpandInventoryItem = true;
        // The level-start listener stays until the component is destroyed; _started makes Prepare
        // ignore further calls.
        Tutorial.OnComplete.Remove(_onTutorialComplete);
        Player.OnItemMergeResult.Remove(_onMergeResult);
        Player.OnItemReplacedToInventory.Remove(_onReplaced);
        Player.OnItemDragStart.Remove(_onDragStart);
        Player.OnItemSell.Remove(_onSell);
        PrepareLevelStage.OnStageStart.Remove(_onStageStart);
        RaceLevelStage.OnRaceUIShown.Remove(_onRaceUIShown);
    }

    // ---- 10. bot speed --------------------------------------------------------------------------

    void AddFirstStageBotSpeed()
    {
        // Spreads the bonus evenly from the full value for the first bot down to 0 for the last.
        // With 3 bots and s = 0.3, a is 0.15 and b starts at 0, so the bots get 0.3, 0.15 and 0.
        var bots = _levelManager!.Bots;
        int n = bots.Count;
        float s = _config!.BotSpeedCoefAddFirstStage;
        // The test avoids a division by zero for a single bot. Then a is 0 and b equals s, so that
        // bot gets 0.
        float a = n >= 2 ? s / (n - 1) : 0f;
        float b = s - a * (n - 1);
        for (int i = 0; i < n; i++)
        {
            float v = s - b;
            var car = bots[i].Car;
            _speedCoefsAddedByCar[car] = v;
            car.SpeedCoefAdd(v);
            b += a;
        }
    }

    void ResetBotSpeed()
    {
        foreach (var bot in _levelManager!.Bots)
        {
            var car = bot.Car;
            // A car without a record reads as 0, so nothing is taken off it.
            _speedCoefsAddedByCar.TryGetValue(car, out float recorded);
            car.SpeedCoefAdd(-recorded);
            _speedCoefsAddedByCar[car] = 0f;
        }
    }

    /// <summary>
    /// Call it after ResetBotSpeed: with the records at 0, the amount given to the car is exactly
    /// c, and the record matches it for the next reset.
    /// </summary>
    void AddBotSpeed(float c)
    {
        foreach (var bot in _levelManager!.Bots)
        {
            var car = bot.Car;
            _speedCoefsAddedByCar.TryGetValue(car, out float recorded);
            recorded += c;
            _speedCoefsAddedByCar[car] = recorded;
            car.SpeedCoefAdd(recorded);
        }
    }

    // ---- helpers --------------------------------------------------------------------------------

    void BeginSubTutor(string id)
    {
        _currentSubTutor = id;
        _analytics!.OnTutorialStart(id);
    }

    void FinishSubTutor(string id) => _analytics!.OnTutorialFinish(id);

    /// <summary>
    /// Does nothing for a null tutorial or when the tutorial manager is gone.
    /// </summary>
    void Enqueue(Tutorial? tutorial)
    {
        if (tutorial is not null && _tutorialManager.Alive()) _tutorialManager!.EnqueueTutorial(tutorial);
    }

    /// <summary>
    /// Null when the manager is gone or gives no object for the id. The finger guide then ends by
    /// itself, while _waiting stays set and the player's action still completes the step.
    /// </summary>
    Transform? Reference(string id) => _tutorialManager.Alive() ? _tutorialManager!.GetGameObjectById(id)?.Transform : null;

    /// <summary>
    /// Go through this method and not UIEventSystem directly, or _uiInputOff no longer tells
    /// WhenDestroyed whether input must be restored.
    /// </summary>
    void SetUIInput(bool on)
    {
        UIEventSystem.Enabled = on;
        _uiInputOff = !on;
    }

    /// <summary>
    /// Flat distance that ignores Z, so objects at different depths can still count as close:
    /// offsets of 3 and 4 give 5.
    /// </summary>
    public static float XYDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Moves the target from a start point onto the other transform's current position, following it as it moves.</summary>
    public static Tween MoveUIToWorldTransform(Transform target, Vector3 from, Transform to, float moveDuration)
    {
        // The tween drives a fraction from 0 to 1 and not a position, so the end point is read
        // afresh on each update. Starting at x = 0 with the target at 4, half way is 2; if the
        // target has moved to 6 by then, it is 3.
        float p = 0f;
        return Tweens.To(() => p, value =>
        {
            p = value;
            // The clamp keeps the point between both ends if the tween hands over a value outside
            // 0 to 1. If either transform is gone, the position is simply left alone.
            if (target.Alive() && to.Alive()) target.Position = from + Math.Clamp(p, 0f, 1f) * (to.Position - from);
        }, 1f, moveDuration);
    }
}
