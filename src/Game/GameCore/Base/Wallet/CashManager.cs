using Engine;
using Roadforge.Common;

namespace Roadforge.GameCore;

/// <summary>The player's wallet: a runtime wallet that the game shows and changes, and the saved wallet in the save
/// record. Plain changes touch only the runtime wallet; the saving ones then copy the currency's whole runtime
/// balance into the saved wallet. Only <see cref="TrySpend(float, Currencies, bool)"/> checks the balance.</summary>
public sealed class CashManager : MonoSingleton<CashManager>
{
    /// <summary>(new amount, delta, currency), after a runtime balance changed.</summary>
    public static readonly Signal<float, float, Currencies> OnCurrencyUpdated = new();

    public static readonly Signal<Currencies> OnNotEnoughCurrency = new();

    static readonly Currencies[] _allCurrencies = Enum.GetValues<Currencies>();

    /// <summary>Start values of the currencies; the game's configured settings when left unset.</summary>
    public CurrenciesSettingsSO? _currenciesSettings;

    OrderedDictionary<Currencies, float> _currencies = new();
    SaveSystem? _save;
    bool _inited;

    CurrenciesSettingsSO Settings => _currenciesSettings ??= GameContent.CurrenciesSettings;

    SaveData Data => (_save ?? throw new InvalidOperationException("The wallet is used before Init.")).Data;
    OrderedDictionary<Currencies, float> Saved => Data.Currencies!;
    OrderedDictionary<Currencies, float> Gains => Data.DeltaCurrencies!;

    protected override void RegisterInstance()
    {
        base.RegisterInstance();
        if (_awakeDestroyObj) return;
        SceneObject.KeepAcrossScenes();
        Init();
    }

    protected override void WhenStarted() => OnCurrencyUpdated.Raise(GetAmount(Currencies.Cash), 0f, Currencies.Cash);

    /// <summary>Takes the save record's wallets, fills what is missing; later calls do nothing.</summary>
    public void Init()
    {
        if (_inited) return;
        _save = SaveSystem.Instance;
        var data = _save.Data;
        data.Currencies ??= Settings.GenerateStartCurrencies();
        _currencies = new OrderedDictionary<Currencies, float>(data.Currencies);
        data.DeltaCurrencies ??= new OrderedDictionary<Currencies, float>();
        foreach (var currency in _allCurrencies)
        {
            _currencies.TryAdd(currency, 0f);
            data.Currencies.TryAdd(currency, 0f);
            data.DeltaCurrencies.TryAdd(currency, 0f);
        }
        // The record only ever rises here, at start-up.
        if (data.TrophiesRecordValue < _currencies[Currencies.Trophy]) data.TrophiesRecordValue = _currencies[Currencies.Trophy];
        _inited = true;
    }

    // ---- changes ---------------------------------------------------------------------------

    public void Add(float amount, Currencies currency) => Change(currency, amount);

    public void Add(Cost cost) => Add(cost.Value, cost.Type);

    /// <summary>Adds and saves the currency's balance; with <paramref name="incrementDeltaChange"/> the amount also
    /// counts as a gain that the menu replays.</summary>
    public void AddAndSave(float amount, Currencies currency, bool incrementDeltaChange)
    {
        Change(currency, amount);
        Saved[currency] = _currencies[currency];
        if (incrementDeltaChange) Gains[currency] += amount;
    }

    public void AddAndSave(Cost cost) => AddAndSave(cost.Value, cost.Type, false);

    public void AddWithoutUpdateEvent(float amount, Currencies currency, bool withSave)
    {
        _currencies[currency] += amount;
        if (withSave) Saved[currency] = _currencies[currency];
    }

    public void AddWithoutUpdateEvent(Cost cost, bool withSave) => AddWithoutUpdateEvent(cost.Value, cost.Type, withSave);

    /// <summary>Spends without checking: the balance may go below zero.</summary>
    public void Spend(float amount, Currencies currency) => Change(currency, -amount);

    public void Spend(Cost cost) => Spend(cost.Value, cost.Type);

    public void SpendAndSave(float amount, Currencies currency)
    {
        Change(currency, -amount);
        Saved[currency] = _currencies[currency];
    }

    public void SpendAndSave(Cost cost) => SpendAndSave(cost.Value, cost.Type);

    /// <summary>Spends when the balance covers the amount; else raises <see cref="OnNotEnoughCurrency"/> and changes nothing.</summary>
    public bool TrySpend(float amount, Currencies currency, bool withSave)
    {
        if (amount > _currencies[currency])
        {
            OnNotEnoughCurrency.Raise(currency);
            return false;
        }
        Change(currency, -amount);
        if (withSave) Saved[currency] = _currencies[currency];
        return true;
    }

    public bool TrySpend(Cost cost, bool withSave) => TrySpend(cost.Value, cost.Type, withSave);

    public void SetCurrencyValue(Currencies currency, float value, bool save)
    {
        float old = _currencies[currency];
        _currencies[currency] = value;
        if (save) Saved[currency] = value;
        OnCurrencyUpdated.Raise(value, value - old, currency);
    }

    /// <exception cref="KeyNotFoundException">The currency has no configured settings.</exception>
    public void SetCurrencyStartValue(Currencies currency, bool save)
    {
        float start = Settings.GetSettings(currency).StartValue;
        _currencies[currency] = start;
        if (save) Saved[currency] = start;
        OnCurrencyUpdated.Raise(start, 0f, currency);
    }

    /// <summary>Takes the currency's pending gain back out of both wallets and clears it.</summary>
    public void RevertDeltaCurrency(Currencies forCurrency)
    {
        SpendAndSave(Gains[forCurrency], forCurrency);
        Gains[forCurrency] = 0f;
    }

    /// <summary>Every currency's runtime balance becomes its saved one.</summary>
    public void SaveStates()
    {
        foreach (var currency in _allCurrencies) Saved[currency] = _currencies[currency];
    }

    /// <summary>Every currency with unsaved changes goes back to its saved balance.</summary>
    public void ResetStates()
    {
        foreach (var currency in _allCurrencies)
        {
            float saved = Saved[currency];
            if (_currencies[currency] == saved) continue;
            _currencies[currency] = saved;
            OnCurrencyUpdated.Raise(saved, 0f, currency);
        }
    }

    void Change(Currencies currency, float delta)
    {
        float amount = _currencies[currency] + delta;
        _currencies[currency] = amount;
        OnCurrencyUpdated.Raise(amount, delta, currency);
    }

    // ---- queries ---------------------------------------------------------------------------

    public float GetAmount(Currencies currency) => _currencies[currency];

    /// <summary>The currency's gain waiting to be replayed by the menu.</summary>
    public float GetDeltaAmount(Currencies currency) => Gains[currency];

    public bool IsEnough(float forAmount, Currencies currency) => forAmount <= _currencies[currency];

    public bool IsEnough(Cost cost) => _currencies[cost.Type] >= cost.Value;

    /// <summary>A new map of every currency, in value order, at <paramref name="defaultValue"/>.</summary>
    public OrderedDictionary<Currencies, float> GetAllCurrenciesDictionaryCleanCopy(float defaultValue)
    {
        var wallet = new OrderedDictionary<Currencies, float>(_allCurrencies.Length);
        foreach (var currency in _allCurrencies) wallet.Add(currency, defaultValue);
        return wallet;
    }

    /// <summary>Sets every currency of another wallet (a bot's) to its start value; the player's wallets stay.</summary>
    /// <exception cref="KeyNotFoundException">A currency has no configured settings; the wallet is left unchanged.</exception>
    public void FillWithStartValues(IDictionary<Currencies, float> wallet)
    {
        var starts = wallet.Keys.Select(currency => (currency, Settings.GetSettings(currency).StartValue)).ToArray();
        foreach (var (currency, start) in starts) wallet[currency] = start;
    }
}
