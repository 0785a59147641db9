/*
 * Pins down how CashManager keeps three numbers per currency apart: the runtime amount, the amount
 * in the save record and the gain that can be taken back later. Wallet() builds a manager with
 * small, known settings, a test acts on it, and the outcome is compared with Record and with the
 * events the constructor's listeners collect. The manager reads the record when it becomes active,
 * so a test that needs a prepared record fills it before calling Wallet().
 */
using Engine;
using Engine.Content;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class WalletTests : IDisposable
{
    readonly GameTestHost _host = new();
    readonly List<(float Amount, float Delta, Currencies Currency)> _events = new();
    readonly List<Currencies> _notEnough = new();

    static WalletTests() => GameContent.Register();

    public WalletTests()
    {
        // These lists are static: a listener left from elsewhere would write into another test's
        // results, so they are emptied before new ones are added and again in Dispose.
        CashManager.OnCurrencyUpdated.Clear();
        CashManager.OnNotEnoughCurrency.Clear();
        CashManager.OnCurrencyUpdated.Add((amount, delta, currency) => _events.Add((amount, delta, currency)));
        CashManager.OnNotEnoughCurrency.Add(_notEnough.Add);
    }

    public void Dispose()
    {
        CashManager.OnCurrencyUpdated.Clear();
        CashManager.OnNotEnoughCurrency.Clear();
        _host.Dispose();
    }

    static SaveData Record => SaveSystem.Instance.Data;

    /// <summary>A wallet whose settings start Cash at 100 and Token at 30, and configure nothing else.</summary>
    static CashManager Wallet()
    {
        var settings = ContentLibrary.FromTexts(new ContentText("wallet.json", """
            { "assets": [ { "id": "S", "type": "CurrenciesSettingsSO",
              "CurrenciesData": { "Cash": { "StartValue": 100 }, "Token": { "StartValue": 30 } } } ] }
            """)).Get<CurrenciesSettingsSO>("S");
        var obj = new SceneObject("Wallet");
        // The manager must not wake before its settings are assigned; activating it below is what
        // loads the amounts.
        obj.SetActive(false);
        var wallet = obj.AddComponent<CashManager>();
        wallet._currenciesSettings = settings;
        obj.SetActive(true);
        return wallet;
    }

    [Fact]
    public void A_new_record_gets_the_configured_start_values_then_zero_for_every_other_currency()
    {
        var wallet = Wallet();
        // The order is checked too: the configured currencies come first, then the others at zero.
        var expected = new[] { (Currencies.Cash, 100f), (Currencies.Token, 30f), (Currencies.Hard, 0f), (Currencies.Trophy, 0f), (Currencies.Exp, 0f) };
        Assert.Equal(expected, Record.Currencies!.Select(p => (p.Key, p.Value)));
        Assert.Equal(Enum.GetValues<Currencies>(), Record.DeltaCurrencies!.Keys.Order());
        Assert.All(Record.DeltaCurrencies.Values, gain => Assert.Equal(0f, gain));
        Assert.Equal(30f, wallet.GetAmount(Currencies.Token));

        wallet.Init();
        _host.Step(3);
        // Cash alone is announced, with a delta of 0 because nothing was gained; Token's start
        // value raises no event.
        Assert.Equal(new[] { (100f, 0f, Currencies.Cash) }, _events);
        Assert.Same(wallet, CashManager.Instance);
        Assert.Equal("Persistent", wallet.SceneObject.Scene!.Name);
    }

    [Fact]
    public void A_saved_wallet_missing_exp_gains_it_in_all_three_maps_and_a_high_trophy_balance_raises_the_record_once()
    {
        // Exp is missing here and the gains map holds just Cash, so the wallet has to add entries
        // while keeping the 7 and the 4.
        Record.Currencies = new() { [Currencies.Cash] = 7, [Currencies.Hard] = 1, [Currencies.Token] = 2, [Currencies.Trophy] = 340 };
        Record.DeltaCurrencies = new() { [Currencies.Cash] = 4 };
        Record.TrophiesRecordValue = 300;
        var wallet = Wallet();

        Assert.Equal((0f, 0f, 0f), (wallet.GetAmount(Currencies.Exp), Record.Currencies[Currencies.Exp], wallet.GetDeltaAmount(Currencies.Exp)));
        Assert.Equal((7f, 4f), (wallet.GetAmount(Currencies.Cash), wallet.GetDeltaAmount(Currencies.Cash)));
        Assert.Equal(340f, Record.TrophiesRecordValue);

        // The balance goes to 440 but the record stays at 340: it is raised when the wallet loads,
        // not by this call.
        wallet.AddAndSave(100, Currencies.Trophy, false);
        Assert.Equal(340f, Record.TrophiesRecordValue);
    }

    /// <summary>
    /// After the action come the runtime amount, the saved amount, the gain and the events as (new
    /// amount, delta, currency), with Cash starting at 100. A plain Add of 10 gives 110 at runtime
    /// and leaves 100 saved; AddAndSave with the gain flag gives 110, 110 and 10. Setting 40
    /// reports the difference, 40 - 100 = -60, while going back to the start value or resetting
    /// reports 0.
    /// </summary>
    public static TheoryData<string, Action<CashManager>, float, float, float, (float, float, Currencies)[]> Changes => new()
    {
        { "add", w => w.Add(10, Currencies.Cash), 110, 100, 0, [(110, 10, Currencies.Cash)] },
        { "add a cost", w => w.Add(new Cost(Currencies.Cash, 4)), 104, 100, 0, [(104, 4, Currencies.Cash)] },
        { "add and save as a gain", w => w.AddAndSave(10, Currencies.Cash, true), 110, 110, 10, [(110, 10, Currencies.Cash)] },
        { "add and save a cost", w => w.AddAndSave(new Cost(Currencies.Cash, 10)), 110, 110, 0, [(110, 10, Currencies.Cash)] },
        { "add quietly and save", w => w.AddWithoutUpdateEvent(10, Currencies.Cash, true), 110, 110, 0, [] },
        { "add quietly", w => w.AddWithoutUpdateEvent(new Cost(Currencies.Cash, 10), false), 110, 100, 0, [] },
        { "spend below zero", w => w.Spend(150, Currencies.Cash), -50, 100, 0, [(-50, -150, Currencies.Cash)] },
        { "spend and save", w => w.SpendAndSave(new Cost(Currencies.Cash, 30)), 70, 70, 0, [(70, -30, Currencies.Cash)] },
        { "set unsaved", w => w.SetCurrencyValue(Currencies.Cash, 40, false), 40, 100, 0, [(40, -60, Currencies.Cash)] },
        { "set to start", w => { w.Add(50, Currencies.Cash); w.SetCurrencyStartValue(Currencies.Cash, true); }, 100, 100, 0, [(150, 50, Currencies.Cash), (100, 0, Currencies.Cash)] },
        { "reset unsaved", w => { w.Add(20, Currencies.Cash); w.ResetStates(); }, 100, 100, 0, [(120, 20, Currencies.Cash), (100, 0, Currencies.Cash)] },
        { "save all", w => { w.Add(20, Currencies.Cash); w.SaveStates(); }, 120, 120, 0, [(120, 20, Currencies.Cash)] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_touches_the_wallets_it_names_and_announces_itself(
        string change, Action<CashManager> act, float runtime, float saved, float gain, (float, float, Currencies)[] events)
    {
        var wallet = Wallet();
        act(wallet);
        Assert.Equal((runtime, saved, gain), (wallet.GetAmount(Currencies.Cash), Record.Currencies![Currencies.Cash], wallet.GetDeltaAmount(Currencies.Cash)));
        Assert.True(events.SequenceEqual(_events), change);
    }

    [Fact]
    public void Saving_one_currency_saves_its_earlier_unsaved_change_but_not_those_of_others()
    {
        var wallet = Wallet();
        // Token goes 30 + 5 + 1 = 36 and is saved whole, while Cash stands at 103 at runtime and
        // stays 100 in the record.
        wallet.Add(5, Currencies.Token);
        wallet.Add(3, Currencies.Cash);
        float savedSeenByListener = -1;
        // Added after the first two changes, so it hears just the AddAndSave. Reading 30 there
        // shows that the event is raised before the save is written.
        CashManager.OnCurrencyUpdated.Add((_, _, _) => savedSeenByListener = Record.Currencies![Currencies.Token]);
        wallet.AddAndSave(1, Currencies.Token, false);

        Assert.Equal((36f, 103f, 100f), (Record.Currencies![Currencies.Token], wallet.GetAmount(Currencies.Cash), Record.Currencies[Currencies.Cash]));
        Assert.Equal(30f, savedSeenByListener);
    }

    /// <summary>
    /// Spending exactly the balance is allowed. 31 out of 30 is refused as a whole: both amounts
    /// stay, and the shortfall event is raised instead of an update.
    /// </summary>
    [Theory]
    [InlineData(30f, true, 0f, false)]
    [InlineData(31f, false, 30f, true)]
    public void TrySpend_spends_up_to_the_balance_and_reports_a_shortfall(float amount, bool spent, float after, bool shortfall)
    {
        var wallet = Wallet();
        Assert.Equal(spent, wallet.TrySpend(amount, Currencies.Token, withSave: true));
        Assert.Equal((after, after), (wallet.GetAmount(Currencies.Token), Record.Currencies![Currencies.Token]));
        Assert.Equal(shortfall ? [Currencies.Token] : Array.Empty<Currencies>(), _notEnough);
        Assert.Equal(spent ? 1 : 0, _events.Count);
    }

    [Fact]
    public void Reverting_a_gain_takes_it_out_of_both_wallets()
    {
        // Just the gain is prepared, so Cash gets its start value of 100 and ends at 60 once the
        // 40 is taken out.
        Record.DeltaCurrencies = new() { [Currencies.Cash] = 40 };
        var wallet = Wallet();
        wallet.RevertDeltaCurrency(Currencies.Cash);
        Assert.Equal((60f, 60f, 0f), (wallet.GetAmount(Currencies.Cash), Record.Currencies![Currencies.Cash], wallet.GetDeltaAmount(Currencies.Cash)));
        Assert.Equal(new[] { (60f, -40f, Currencies.Cash) }, _events);
    }

    [Fact]
    public void Balance_queries_and_bot_wallets()
    {
        var wallet = Wallet();
        Assert.True(wallet.IsEnough(30, Currencies.Token));
        Assert.False(wallet.IsEnough(new Cost(Currencies.Token, 30.5f)));

        var bot = wallet.GetAllCurrenciesDictionaryCleanCopy(2);
        // The copy holds every currency at the number passed in, not at the wallet's balances.
        Assert.Equal(Enum.GetValues<Currencies>().Select(c => (c, 2f)), bot.Select(p => (p.Key, p.Value)));
        // The bot's map includes currencies these settings do not configure. The call throws
        // before changing any entry, as the next check shows.
        Assert.Throws<KeyNotFoundException>(() => wallet.FillWithStartValues(bot));
        Assert.All(bot.Values, v => Assert.Equal(2f, v));

        // With configured currencies alone the fill succeeds, and the 9 is overwritten.
        var partial = new Dictionary<Currencies, float> { [Currencies.Token] = 0, [Currencies.Cash] = 9 };
        wallet.FillWithStartValues(partial);
        Assert.Equal((30f, 100f), (partial[Currencies.Token], partial[Currencies.Cash]));
        Assert.Empty(_events);
    }
}
