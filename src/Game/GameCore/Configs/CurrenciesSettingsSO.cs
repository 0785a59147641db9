using Engine.Content;
using Engine.Rendering;

namespace Roadforge.GameCore;

/// <summary>How one currency starts and shows.</summary>
public sealed class CurrencySettings
{
    /// <summary>The balance of a new wallet.</summary>
    public float StartValue;

    public Sprite? Icon;

    /// <summary>The result screen's reward drops show this currency.</summary>
    public bool ShowInDrop;
}

/// <summary>Start values and icons of the currencies, in authored order.</summary>
public sealed class CurrenciesSettingsSO : IValidated
{
    public OrderedDictionary<Currencies, CurrencySettings> CurrenciesData = new();

    public CurrencySettings this[Currencies currency] => GetSettings(currency);

    /// <exception cref="KeyNotFoundException">The currency has no entry: a configuration fault.</exception>
    public CurrencySettings GetSettings(Currencies currency) =>
        CurrenciesData.TryGetValue(currency, out var settings)
            ? settings
            : throw new KeyNotFoundException($"The currency settings have no entry for {currency}.");

    public Sprite? GetCurrencyIconByType(Currencies type) => GetSettings(type).Icon;

    /// <summary>A new wallet: one entry per configured currency, in authored order, at its start value.</summary>
    public OrderedDictionary<Currencies, float> GenerateStartCurrencies()
    {
        var wallet = new OrderedDictionary<Currencies, float>(CurrenciesData.Count);
        foreach (var (currency, settings) in CurrenciesData) wallet.Add(currency, settings.StartValue);
        return wallet;
    }

    public void Validate(ValidationReport report)
    {
        // A new wallet and every match start read this table.
        report.NotEmpty(nameof(CurrenciesData), CurrenciesData);
        foreach (var (currency, settings) in CurrenciesData)
        {
            var path = $"{nameof(CurrenciesData)}.{currency}";
            if (settings is null)
            {
                report.Error(path, "must not be null");
                continue;
            }
            report.AtLeast(path + "." + nameof(CurrencySettings.StartValue), settings.StartValue, 0);
        }
    }
}
