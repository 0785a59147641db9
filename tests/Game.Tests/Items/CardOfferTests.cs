/*
 * Exercises the card upgrade popup on a headless game host, from dealing cards to taking,
 * rerolling and timing out. The constructor loads the content, starts an upgrades manager and
 * builds the popup on a canvas, then hooks up two lists that record close results and taken keys.
 * A test narrows the deck if needed, opens the offer, calls the popup's methods directly and steps
 * the host before checking the outcome.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.SceneBuilders;
using Xunit;

namespace Roadforge.Tests.Items;

public sealed class CardOfferTests : IDisposable
{
    /// <summary>
    /// Seconds of game time per step, so Step(10) advances half a second.
    /// </summary>
    const float FRAME = 0.05f;

    readonly GameTestHost _host = new(new HeadlessOptions { FrameTime = FRAME });
    readonly CardUpgradePopup _popup;
    readonly UpgradesManager _manager;
    readonly GlobalUpgradeCardsSO _settings;
    readonly List<PopupResults> _results = new();
    readonly List<string> _taken = new();

    public CardOfferTests()
    {
        GameContent.Load();
        _settings = GameContent.Library.Get<GlobalUpgradeCardsSO>(ItemsContent.GLOBAL_UPGRADE_CARDS);
        _manager = new SceneObject("Upgrades").AddComponent<UpgradesManager>();
        OrderedDictionary<string, int>? levels = null;
        _manager.Init(ref levels);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasRaycaster>();
        _popup = InventorySceneParts.CardOffer(canvas.Transform);
        _popup.SetResultCallback(_results.Add);
        // Keeps only the key, so _taken lists the picks in order, repeats included.
        CardUpgradePopup.OnUpgrade.Add((_, key) => _taken.Add(key), _manager);
    }

    public void Dispose() => _host.Dispose();

    UpgradeCardSO Card(string key) => _settings.UpgradeCards.First(c => c.UpgradeKey == key);

    /// <summary>
    /// Narrows the deck by ignoring the other cards. It only adds to the ignore list, so a later
    /// call with different keys does not bring back a card ignored earlier.
    /// </summary>
    void OnlyOffer(params string[] keys)
    {
        foreach (var card in _settings.UpgradeCards)
            if (!keys.Contains(card.UpgradeKey)) _popup.AddIgnoreCard(card);
    }

    void Open(int picks = 1)
    {
        _popup.Setup(picks, 30f);
        _popup.Show();
    }

    /// <summary>
    /// Evaluated anew on each enumeration, so the result changes as the popup redeals or closes.
    /// </summary>
    IEnumerable<UpgradeCard> Shown => _popup._cards.Where(c => c.SceneObject.ActiveSelf);

    UpgradeCard SlotWith(string key) => Shown.First(c => c.UpgradeKey == key);

    /// <summary>
    /// 40 frames of 0.05 s give 2 s, enough for the popup to finish reacting to a pick or reroll.
    /// </summary>
    void Settle() => _host.Step(40);

    [Fact]
    public void Two_available_cards_fill_two_slots_and_with_none_a_timeout_takes_nothing_and_closes()
    {
        OnlyOffer("speed", "armor");
        Open();
        Assert.Equal(2, Shown.Count());
        Assert.Equal(new[] { "armor", "speed" }, Shown.Select(c => c.UpgradeKey).Order());
        _popup.Hide();

        foreach (var card in _settings.UpgradeCards) _popup.AddIgnoreCard(card);
        Open();
        Assert.Empty(Shown);
        _popup.GetRandomCard();
        Assert.Empty(_taken);
        Assert.False(_popup.IsOpen);
        Assert.Equal(new[] { PopupResults.Closed, PopupResults.Closed }, _results);
    }

    [Fact]
    public void Taking_a_card_twice_and_then_another_fills_the_strip_by_the_number_taken()
    {
        OnlyOffer("speed", "armor");
        Open(picks: 3);
        _popup.GetCardUpgrade(SlotWith("speed"));
        Settle();
        Assert.True(_popup.IsOpen);
        _popup.GetCardUpgrade(SlotWith("speed"));
        Settle();
        _popup.GetCardUpgrade(SlotWith("armor"));
        Settle();
        var strip = _popup._historyCards;
        // The strip position comes from the number of cards taken: two speed picks share slot 0
        // with a count of 2, slot 1 stays empty, and armor as the third pick goes to slot 2.
        Assert.Equal((Card("speed"), 2), (strip[0].LinkedUpgrade, strip[0].Count));
        Assert.Null(strip[1].LinkedUpgrade);
        Assert.False(strip[1]._background!.SceneObject.ActiveSelf);
        Assert.Same(Card("armor"), strip[2].LinkedUpgrade);
        Assert.Equal("2", strip[0]._xText!.Content);
        Assert.Equal(new[] { "speed", "speed", "armor" }, _taken);
        Assert.Equal(2, _manager.GetUpgradeLevel("speed"));
        Assert.False(_popup.IsOpen);
        Assert.Single(_results);
    }

    [Fact]
    public void A_forced_offer_deals_its_cards_in_order_once_and_then_the_offer_is_random_again()
    {
        _popup.SetNextCards([Card("lucky"), Card("expand")]);
        Open();
        Assert.Equal(new[] { "lucky", "expand" }, Shown.Select(c => c.UpgradeKey));
        Assert.False(_popup._cards[2].SceneObject.ActiveSelf);
        _popup.Hide();
        Open();
        Assert.Equal(3, Shown.Count());
    }

    [Fact]
    public void One_time_cards_and_cards_with_every_level_taken_leave_the_offer()
    {
        var once = Card("expand");
        // The flag is set on the content's own card object, so finally restores it even when an
        // assertion fails.
        once.OneTimeUseOnly = true;
        try
        {
            OnlyOffer("expand", "armor");
            Open(picks: 1);
            _popup.GetCardUpgrade(SlotWith("expand"));
            Settle();
            Assert.DoesNotContain(once, _popup.GetAvailableUpgradeCards());
            Assert.Contains(once, _popup.IgnoreCards);
        }
        finally { once.OneTimeUseOnly = false; }

        var armor = Card("armor");
        for (int i = 0; i < armor.UpgradeLevels.Count; i++) _manager.OnUpgraded(new ArmorUpgrade(), "armor");
        Assert.DoesNotContain(armor, _popup.GetAvailableUpgradeCards());
    }

    [Fact]
    public void A_free_reroll_costs_nothing_then_the_button_asks_the_price_and_without_it_nothing_happens()
    {
        var wallet = CashManager.Instance;
        // Seven tokens have to cover one paid reroll but not two, so the authored price must lie
        // above 3.5 and at most 7 for the last reroll to be refused.
        wallet.SetCurrencyValue(Currencies.Token, 7f, false);
        _popup.AddFreeRerolls(1);
        Open();
        Assert.Equal(0f, _popup._rerollBtn!.Cost.Value);
        _popup.TryToReroll();
        Assert.Equal(_settings.RerollCost.Value, _popup._rerollBtn.Cost.Value);
        Assert.Equal(7f, wallet.GetAmount(Currencies.Token));
        Assert.True(_popup._raycastBlock!.ActiveSelf);
        Settle();
        Assert.False(_popup._raycastBlock.ActiveSelf);
        _popup.TryToReroll();
        Assert.Equal(7f - _settings.RerollCost.Value, wallet.GetAmount(Currencies.Token));
        Settle();
        _popup.TryToReroll();
        Assert.Equal(7f - _settings.RerollCost.Value, wallet.GetAmount(Currencies.Token));
        // Checked without a step in between: a refused reroll does not raise the block that an
        // accepted one raises at once.
        Assert.False(_popup._raycastBlock.ActiveSelf);
    }

    [Fact]
    public void A_timeout_with_two_picks_left_takes_one_shown_card_and_closes_once()
    {
        Open(picks: 2);
        // Copied to a list before the pick, because Shown would be read again after the popup has
        // closed.
        var offered = Shown.Select(c => c.UpgradeKey).ToList();
        _popup.GetRandomCard();
        Assert.Single(_taken);
        Assert.Contains(_taken[0], offered);
        Assert.False(_popup.IsOpen);
        Assert.Equal(0, _popup.PicksLeft);
        Settle();
        // The pulse ended on a closed popup: no reroll, no second close.
        Assert.Single(_results);
        _popup.Hide();
        _popup.GetRandomCard();
        Assert.Single(_results);
        Assert.Single(_taken);
    }

    [Fact]
    public void The_choose_bar_drains_with_game_time()
    {
        Open();
        // A second Setup on the open popup restarts the timer at 1 s. Ten frames leave 0.5 s, and
        // 25 frames make 1.25 s, so the remaining time runs below zero instead of stopping there.
        _popup.Setup(1, 1f);
        _host.Step(10);
        Assert.Equal(0.5f, _popup.LeftChooseTime, 3);
        _host.Step(15);
        Assert.True(_popup.LeftChooseTime < 0f);
    }
}
