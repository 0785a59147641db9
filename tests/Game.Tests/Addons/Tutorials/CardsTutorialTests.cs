/*
 * Checks that starting the card lesson tops up the save to what the tutorial card's next upgrade
 * needs, and that its steps point at that card's button. Build writes the card's progress and the
 * money, then creates the tab, its popup and the tutorial manager. A test starts a lesson on that
 * manager and compares the save and the cash with the level data from the content. The expected
 * numbers come from that data, so a change of balance does not break the tests.
 */
using Engine;
using Engine.Diagnostics;
using Roadforge.Addons;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Roadforge.SceneBuilders;
using Roadforge.Tests.Screens;
using Xunit;

namespace Roadforge.Tests.Addons.Tutorials;

public sealed class CardsTutorialTests : IDisposable
{
    readonly GameTestHost _host = new();
    readonly GlobalEquipmentSettingsSO _settings;
    readonly EquipmentItemConfigSO _muffler;
    readonly List<CardLevelData> _levels;
    readonly List<EquipmentItemConfigSO> _partsAdded = new();
    CollectionState _tab = null!;
    TutorialManager _manager = null!;

    public CardsTutorialTests()
    {
        GameContent.Load();
        _settings = GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);
        // First throws when no key contains the word, so the tests depend on the content having
        // such a card.
        _muffler = _settings.GetAllFirstLevelItems().First(i => i.UniqueKey.Contains("muffler", StringComparison.Ordinal));
        _levels = _settings.GetCardMetaData(_muffler)!.CardLevelsData;
        // The event is static, so Dispose has to remove the handler. Add and Remove each build a
        // delegate from _partsAdded.Add, and the two are equal because they share target and
        // method.
        Card.OnPartsAdded.Add(_partsAdded.Add);
        SaveSystem.Instance.Data.TutorialsCompleted = new List<string>();
    }

    public void Dispose()
    {
        Card.OnPartsAdded.Remove(_partsAdded.Add);
        // The exceptions are copied before the host goes away and checked last, so the host is
        // disposed even when the check fails.
        var exceptions = _host.Host.Log.Of(LogLevel.Exception).ToList();
        _host.Dispose();
        Assert.Empty(exceptions);
    }

    static SaveData Save => SaveSystem.Instance.Data;
    static float Amount(Currencies c) => CashManager.Instance.GetAmount(c);

    /// <summary>The cards tab under a UI manager, with the given muffler progress (none: no card owned).</summary>
    void Build(CardSaveData? muffler, float money)
    {
        // Starts from no cards at all; with null the muffler has no entry, which is how a card not
        // yet owned is saved.
        Save.Cards = new OrderedDictionary<string, CardSaveData>();
        if (muffler is not null) Save.Cards[_muffler.UniqueKey] = muffler;
        new SceneObject("UIManager").AddComponent<UIManager>();
        var currency = _levels[0].Cost.Type;
        CashManager.Instance.SetCurrencyValue(currency, money, true);
        var canvas = ScreensKit.Canvas();
        var popup = CollectionViews.Popup(canvas.Transform, _settings);
        _tab = CollectionViews.Tab(canvas.Transform, _settings, popup);
        popup.InitReferences();
        _tab.InitReferences();
        _tab.EnableCanvas(true);
        _manager = TutorialSceneParts.AddTutorialManager();
        _host.Step();
    }

    /// <summary>
    /// The tool finds its button by the id "CardButton", which refers to the tab's card once the
    /// lesson has started.
    /// </summary>
    CollectionsTutorial Lesson() => new("UpgradeCard", [new TapOnButton("upgrade", tools: [new InvisibleLinkedButtonInvokeData { LinkedButtonGameObjectId = "CardButton" }])], _settings);

    [Fact]
    public void A_player_with_nothing_gets_exactly_the_first_upgrade_parts_and_price_and_the_card_becomes_a_target()
    {
        Build(new CardSaveData { Level = 1, PartsAmount = 0 }, 0f);
        var lesson = Lesson();
        Assert.True(_manager.TryStartTutorial(lesson));
        var progress = Save.Cards![_muffler.UniqueKey];
        // Level 1 reads the first entry of the level data. From nothing, the grant is exactly that
        // entry's parts and price, and the level itself does not go up.
        Assert.Equal((1, _levels[0].CardsAmount), (progress.Level, progress.PartsAmount));
        Assert.Equal(_levels[0].Cost.Value, Amount(_levels[0].Cost.Type));
        Assert.Same(_tab.ItemCards[_muffler].SceneObject, _manager.GetGameObjectById("CardButton"));
        Assert.Same(_tab.ItemCards[_muffler].GetComponent<Engine.UI.Button>(), _manager.GetInvisibleButton().LinkedButton);
    }

    [Fact]
    public void More_parts_are_kept_and_enough_money_gets_nothing_added()
    {
        // Seven parts and 50 money above the need, so either an addition or a cut down to the
        // exact amount would be noticed.
        int parts = _levels[0].CardsAmount + 7;
        float money = _levels[0].Cost.Value + 50f;
        Build(new CardSaveData { Level = 1, PartsAmount = parts }, money);
        _manager.TryStartTutorial(Lesson());
        Assert.Equal(parts, Save.Cards![_muffler.UniqueKey].PartsAmount);
        Assert.Equal(money, Amount(_levels[0].Cost.Type));
    }

    [Fact]
    public void A_card_above_the_first_level_keeps_its_level_and_gets_what_its_own_next_upgrade_needs()
    {
        Assert.True(_levels.Count >= 3, "the content has cards with at least three levels");
        // Level numbers start at 1 and the list at 0, so a level 2 card needs what _levels[1]
        // holds, in parts and in money.
        Build(new CardSaveData { Level = 2, PartsAmount = 0 }, 0f);
        _manager.TryStartTutorial(Lesson());
        var progress = Save.Cards![_muffler.UniqueKey];
        Assert.Equal((2, _levels[1].CardsAmount), (progress.Level, progress.PartsAmount));
        Assert.Equal(_levels[1].Cost.Value, Amount(_levels[1].Cost.Type));
    }

    [Fact]
    public void A_card_at_its_last_level_is_given_nothing()
    {
        // The level equals the number of entries, so there is no next upgrade to pay for; 3 parts
        // and 5 money must come through unchanged.
        Build(new CardSaveData { Level = _levels.Count, PartsAmount = 3 }, 5f);
        _manager.TryStartTutorial(Lesson());
        Assert.Equal((_levels.Count, 3), (Save.Cards![_muffler.UniqueKey].Level, Save.Cards[_muffler.UniqueKey].PartsAmount));
        Assert.Equal(5f, Amount(_levels[0].Cost.Type));
    }

    [Fact]
    public void A_grant_that_creates_the_card_tells_the_tab_which_swaps_in_an_unlocked_card()
    {
        Build(null, 0f);
        // The tab chooses the card here. It is read before the lesson starts, while it is still
        // locked, so the swap can be seen afterwards.
        var item = _tab.GetTutorialUpgradeCardItem()!;
        Assert.True(_tab.ItemCards[item].IsLocked);
        _manager.TryStartTutorial(Lesson());
        // The grant reports the new card once; the tab needs that to replace the locked view.
        Assert.Equal(new[] { item }, _partsAdded);
        Assert.True(Save.Cards!.ContainsKey(item.UniqueKey));
        Assert.False(_tab.ItemCards[item].IsLocked);
        // The steps point at the unlocked card that took the locked one's place.
        Assert.Same(_tab.ItemCards[item].SceneObject, _manager.GetGameObjectById("CardButton"));
        Assert.NotNull(_manager.GetInvisibleButton().LinkedButton);
    }

    [Fact]
    public void A_card_without_card_levels_is_logged_and_nothing_is_granted()
    {
        _host.Host.ExpectErrors();
        Build(new CardSaveData { Level = 1, PartsAmount = 0 }, 0f);
        // Empty settings know no levels for the card. The lesson still starts, but it logs the
        // error and grants no parts.
        var lesson = new CollectionsTutorial("Bare", [new TapOnScreen("s")], new GlobalEquipmentSettingsSO());
        Assert.True(_manager.TryStartTutorial(lesson));
        Assert.True(_host.Host.Log.Contains("has no card levels", LogLevel.Error));
        Assert.Equal(0, Save.Cards![_muffler.UniqueKey].PartsAmount);
    }
}
