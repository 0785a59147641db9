/*
 * Drives the cards tab and its upgrade popup with the game's real equipment settings, following
 * one item, the muffler. Build writes a save that owns that single card, sets the cash, and then
 * creates and enables the popup and the tab, so a test calls it before touching either. Upgrades
 * and attention changes are collected in lists through events, which lets the tests check how
 * often something happened as well as the end state. The last test needs no screen and checks the
 * arithmetic of card bonuses.
 */
using Engine;
using Engine.Diagnostics;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Roadforge.Tests.Screens;
using Xunit;

namespace Roadforge.Tests.Menu;

public sealed class CardsCollectionTests : IDisposable
{
    readonly GameTestHost _host = new();
    readonly GlobalEquipmentSettingsSO _settings;
    readonly EquipmentItemConfigSO _muffler;
    readonly List<CardLevelData> _levels;
    /// <summary>
    /// Holds the reported values in order, so the last one is the tab's present need for attention.
    /// </summary>
    readonly List<bool> _attention = new();
    readonly List<EquipmentItemConfigSO> _upgrades = new();
    /// <summary>
    /// Null until Build runs, as is the popup.
    /// </summary>
    CollectionState _tab = null!;
    ItemCardUpgradePopup _popup = null!;

    public CardsCollectionTests()
    {
        // The library has to be loaded before the settings can be taken from it.
        GameContent.Load();
        _settings = GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);
        _muffler = _settings.GetAllFirstLevelItems().First(i => i.UniqueKey.Contains("muffler", StringComparison.Ordinal));
        // Entry 0 holds the parts and the price for leaving level 1, so the list index is the
        // card's level less one.
        _levels = _settings.GetCardMetaData(_muffler)!.CardLevelsData;
        // The event is static and outlives the test. Two delegates made from the same list's Add
        // compare equal, so Dispose can remove this one by naming it again.
        Card.OnUpgrade.Add(_upgrades.Add);
    }

    public void Dispose()
    {
        // Unhooked before the assertion, which throws on failure and would leave the listener
        // behind for later tests.
        Card.OnUpgrade.Remove(_upgrades.Add);
        Assert.Empty(_host.Host.Log.Of(LogLevel.Exception));
        _host.Dispose();
    }

    static SaveData Save => SaveSystem.Instance.Data;

    /// <summary>
    /// The save and the wallet are filled before the views exist, because the cards and the popup
    /// show what they find there. The muffler is the one card in the save, so all others come up
    /// locked.
    /// </summary>
    void Build(int level, int parts, float cash)
    {
        Save.Cards = new OrderedDictionary<string, CardSaveData> { [_muffler.UniqueKey] = new CardSaveData { Level = level, PartsAmount = parts } };
        CashManager.Instance.SetCurrencyValue(Currencies.Cash, cash, true);
        var canvas = ScreensKit.Canvas();
        _popup = CollectionViews.Popup(canvas.Transform, _settings);
        _tab = CollectionViews.Tab(canvas.Transform, _settings, _popup);
        _popup.InitReferences();
        _tab.InitReferences();
        // Added before InitAttentionTarget, so that the first value the tab reports is recorded
        // too.
        _tab.AddOnAttentionNeedChange(_attention.Add);
        _tab.InitAttentionTarget();
        _tab.EnableCanvas(true);
        _host.Step();
    }

    /// <summary>
    /// Looked up anew on each use, because the tab can put another card object in an item's place.
    /// </summary>
    Card MufflerCard => _tab.ItemCards[_muffler];
    CardSaveData Progress => Save.Cards![_muffler.UniqueKey];

    void Click(Component c)
    {
        // Lets pending layout settle first, so the click lands where the card or button now is.
        _host.Step();
        _host.Host.ClickAt(UIGeometry.GetScreenCenter((RectTransform)c.Transform));
    }

    [Fact]
    public void Cards_are_made_once_per_first_level_item_owned_ones_leading_their_section()
    {
        Build(1, 0, 0f);
        // Items without a stat group (skills until their skill data exists) have no section.
        int withSection = _settings.GetAllFirstLevelItems().Count(i => _tab._cardsParentTransforms.ContainsKey(i.GetGenericItemType()));
        // Guards the equality below, which would also hold if the content had brought no items at
        // all.
        Assert.True(withSection >= 10);
        Assert.Equal(withSection, _tab.ItemCards.Count);
        Assert.False(MufflerCard.IsLocked);
        Assert.Equal(0, MufflerCard.Transform.SiblingIndex);
        Assert.All(_tab.ItemCards.Where(p => p.Key != _muffler), p => Assert.True(p.Value.IsLocked));
        // Every name, the longest too, stays on one line in its box, clear of the parts bar.
        Assert.All(_tab.ItemCards.Values, card =>
        {
            Match.ShopViewTests.AssertFits(card._cardName!);
            Assert.Equal(1, card._cardName!.Layout.LineCount);
        });
        // Initialising and opening a second time must reuse the cards. Counting the children of
        // the sections would reveal duplicates that the dictionary cannot show.
        _tab.EnableCanvas(false);
        _tab.InitReferences();
        _tab.EnableCanvas(true);
        Assert.Equal(withSection, _tab._cardsParentTransforms.Values.Sum(s => s.ChildCount));
        Assert.Same(_muffler, _tab.GetTutorialUpgradeCardItem());
    }

    [Fact]
    public void An_upgrade_spends_the_price_and_the_parts_once_per_click_and_the_popup_shows_the_next_level()
    {
        var entry = _levels[0];
        // One part and 10 cash more than the price. What is left afterwards, 1 and 10, shows that
        // a single click took the price once.
        Build(1, entry.CardsAmount + 1, entry.Cost.Value + 10f);
        Assert.Equal("Lv.1", MufflerCard._levelNumber!.Content);
        Assert.True(MufflerCard._arrow!.ActiveSelf);
        Assert.True(_attention[^1]);

        Click(MufflerCard);
        Assert.True(_popup.IsActive);
        Assert.True(_popup._buyCostGroup!.ActiveSelf);
        Assert.True(_popup._buyButton!.Interactible);
        Assert.Equal(CostButton.PriceText(entry.Cost.Value), _popup._buyButtonValue!.Content);
        Assert.True(_popup._buyButtonValue.SceneObject.ActiveInHierarchy && _popup._buyButtonValue.Color.A > 0.5f, $"price text colour {_popup._buyButtonValue.Color}, pos {_popup._buyButtonValue.RectTransform.AnchoredPosition}");
        // The popup gets time to finish opening before the price and its button are compared on
        // screen.
        _host.Host.RunFor(0.3f);
        var textBox = UIGeometry.GetScreenRect(_popup._buyButtonValue.RectTransform, null);
        var buttonBox = UIGeometry.GetScreenRect((RectTransform)_popup._buyButton.Transform, null);
        Assert.True(buttonBox.Contains(textBox.Center), $"the price at {textBox} lies outside its button {buttonBox}");
        Click(_popup._buyButton);

        Assert.Equal(new[] { _muffler }, _upgrades);
        Assert.Equal((2, 1), (Progress.Level, Progress.PartsAmount));
        Assert.Equal(10f, CashManager.Instance.GetAmount(Currencies.Cash));
        // The wallet and the save must agree, or the spent cash would come back at the next start.
        Assert.Equal(10f, Save.Currencies![Currencies.Cash]);
        Assert.Equal("Lv.2", MufflerCard._levelNumber.Content);
        // The one part left does not cover the next level, so the arrow, the price and the call
        // for attention all go, while the popup stays open on level 2.
        Assert.False(MufflerCard._arrow.ActiveSelf);
        Assert.False(_popup._buyCostGroup.ActiveSelf);
        Assert.False(_attention[^1]);
        Assert.True(_popup.IsActive);
    }

    [Theory]
    [InlineData(-1, 0f, "parts short")]
    [InlineData(0, -1f, "cash short")]
    public void Without_the_parts_or_the_cash_the_button_does_nothing(int partsOffset, float cashOffset, string why)
    {
        var entry = _levels[0];
        // Each case is short by exactly one: a part in the first, a unit of cash in the second.
        Build(1, entry.CardsAmount + partsOffset, entry.Cost.Value + cashOffset);
        Click(MufflerCard);
        var buy = _popup._buyButton!;
        _host.Host.RunFor(0.3f);
        Assert.False(buy.Interactible, why);
        // The price is hidden while parts are missing. With the parts there and the cash short it
        // stays visible in the warning colour, compared here without its alpha.
        Assert.Equal(partsOffset >= 0, _popup._buyCostGroup!.ActiveSelf);
        if (partsOffset >= 0) Assert.Equal(_popup._notEnoughCurrencyBuyValueColor.WithAlpha(1f), _popup._buyButtonValue!.Color.WithAlpha(1f));
        Click(buy);
        // Calls the handler directly as well, because the refusal must not rest on the disabled
        // button alone.
        _popup.OnBuyUpgrade();
        Assert.Empty(_upgrades);
        Assert.Equal((1, entry.CardsAmount + partsOffset), (Progress.Level, Progress.PartsAmount));
        Assert.All(_attention, a => Assert.False(a));

        // A wallet change that would cover the price never wakes a button whose parts are short.
        CashManager.Instance.Add(1000f, Currencies.Cash);
        // The added 1000 covers the price, so the case that was short of cash can now buy and asks
        // for attention.
        Assert.Equal(partsOffset >= 0, buy.Interactible);
        Assert.Equal(partsOffset >= 0, _attention[^1]);
    }

    [Fact]
    public void A_card_at_its_last_level_shows_max_and_never_asks_for_attention()
    {
        // The level equals the number of entries, so there is no next one. The large amounts of
        // parts and cash rule out a shortage as the reason for the refusal.
        Build(_levels.Count, 999, 1e6f);
        Assert.Equal(Card.MAX_TEXT, MufflerCard._fillText!.Content);
        Assert.False(MufflerCard._arrow!.ActiveSelf);
        Click(MufflerCard);
        Assert.Equal("MAX", _popup._upgradeText!.Content);
        Assert.False(_popup._cardCounterGroup!.ActiveSelf);
        Assert.False(_popup._buyCostGroup!.ActiveSelf);
        _popup.OnBuyUpgrade();
        Assert.Empty(_upgrades);
        Assert.All(_attention, a => Assert.False(a));
    }

    [Fact]
    public void A_locked_card_opens_nothing_and_gaining_parts_turns_it_into_an_owned_card_in_its_place()
    {
        Build(1, 0, 0f);
        var (item, locked) = _tab.ItemCards.First(p => p.Value.IsLocked);
        // Noted before the swap, to check that the owned card takes over the locked one's place
        // among its siblings.
        int index = locked.Transform.SiblingIndex;
        Click(locked);
        Assert.False(_popup.IsActive);
        // The save is written before the event is raised, since the tab decides from the save
        // whether the item is now owned.
        Save.Cards![item.UniqueKey] = new CardSaveData { PartsAmount = 1 };
        Card.OnPartsAdded.Raise(item);
        _host.Step();
        var card = _tab.ItemCards[item];
        Assert.False(card.IsLocked);
        Assert.Equal(index, card.Transform.SiblingIndex);
        Assert.False(locked.IsAlive);
    }

    /// <summary>
    /// Bonuses are shares of the base value, added up and not compounded: at level 3, 20 + 20 *
    /// (0.1 + 0.15) = 25, where compounding would give 25.3. The first entry's 5 is not applied, as
    /// level 1 stays at 20. A level past the end of the list, such as 9, counts the entries there
    /// are.
    /// </summary>
    [Theory]
    [InlineData(1, 20f)]
    [InlineData(2, 22f)]
    [InlineData(3, 25f)]
    [InlineData(9, 25f)]
    public void The_card_value_adds_the_bonuses_of_the_levels_reached(int level, float expected)
    {
        var levels = new List<CardLevelData>
        {
            new() { Parameters = { new ParameterKeyPair { Parameter = MainParameterType.Speed, Value = 5f } } },
            new() { Parameters = { new ParameterKeyPair { Parameter = MainParameterType.Speed, Value = 0.1f } } },
            new() { Parameters = { new ParameterKeyPair { Parameter = MainParameterType.Speed, Value = 0.15f }, new ParameterKeyPair { Parameter = MainParameterType.Armor, Value = 1f } } },
        };
        Assert.Equal(expected, Card.GetValueWithCardUpgrade(20f, level, levels, MainParameterType.Speed), 4);
        // No entry names Control, so the base value comes back unchanged, as it does for an empty
        // list.
        Assert.Equal(20f, Card.GetValueWithCardUpgrade(20f, level, levels, MainParameterType.Control), 4);
        Assert.Equal(20f, Card.GetValueWithCardUpgrade(20f, level, new List<CardLevelData>(), MainParameterType.Speed), 4);
    }
}
