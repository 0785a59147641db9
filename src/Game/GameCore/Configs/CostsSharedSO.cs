using Engine;
using Engine.Content;
using Newtonsoft.Json;

namespace Roadforge.GameCore;

/// <summary>The shared prices and rewards of the economy.</summary>
public sealed class CostsSharedSO : IValidated
{
    /// <summary>Price of one random item in the prepare round.</summary>
    public Cost BuyItemCost = new();

    /// <summary>Sell price by item level index; the last entry serves every higher level.</summary>
    [JsonProperty] float[] _sellItemCostPerLevels = [];

    public string BuyItemNoSpaceErrorText = "No space";
    public string BuyItemNoMoneyErrorText = "Not enough tokens";

    /// <summary>Currency and amount of the reward at each pit stop.</summary>
    public Currencies RoundEndCurrencyReward = Currencies.Token;
    public float RoundEndReward;

    public float RoundLoseBonusReward;

    /// <summary>Inventory cells are bought in this currency, at the running total of the price table.</summary>
    public Currencies ExpandInventoryCellCostCurrency = Currencies.Token;
    [JsonProperty] float[] _expandInventoryCellCostPerBuy = [];

    /// <summary>A new card type drops every this many finished matches; 0 never.</summary>
    public int DropNewCardGamesCount;

    public Vector2Int WinCardTypesAmountRange;
    public Vector2Int WinCardsPerTypeAmountRange;
    public OrderedDictionary<Currencies, float> WinCurrencies = new();
    public Vector2Int LoseCardTypesAmountRange;
    public Vector2Int LoseCardsPerTypeAmountRange;
    public OrderedDictionary<Currencies, float> LoseCurrencies = new();

    /// <summary>Chance that a reward prop is placed at a candidate spot of the road.</summary>
    public float PropsChanceToGiveCurrencyReward = 0.9f;

    /// <summary>Share of coin props among reward props (the rest pay tokens).</summary>
    public float PropsChanceToGiveCoinsOrTokens;

    public float PropsTokensReward = 3;
    public float PropsCoinsReward = 5;

    /// <summary>The sell price of an item of this level index; below the table the first entry, beyond it the last.</summary>
    public float GetItemSellCost(int levelIndex) =>
        _sellItemCostPerLevels.Length == 0 ? 0f : _sellItemCostPerLevels[Math.Clamp(levelIndex, 0, _sellItemCostPerLevels.Length - 1)];

    /// <summary>The price of the inventory cell bought as number <paramref name="buyIndex"/> (from 0).</summary>
    public float GetInventoryExpandCellCost(int buyIndex) => CalculateEndCostSum(_expandInventoryCellCostPerBuy, buyIndex);

    /// <summary>The running total of the table up to <paramref name="buyIndex"/>, its last entry repeated beyond its
    /// end; a negative index gives the first entry.</summary>
    static float CalculateEndCostSum(float[] fromArray, int buyIndex)
    {
        if (fromArray.Length == 0) return 0f;
        if (buyIndex < 0) return fromArray[0];
        int inTable = Math.Min(buyIndex + 1, fromArray.Length);
        float sum = 0f;
        for (int k = 0; k < inTable; k++) sum += fromArray[k];
        return sum + (buyIndex + 1 - inTable) * fromArray[^1];
    }

    public void Validate(ValidationReport report)
    {
        if (BuyItemCost is null) report.Error(nameof(BuyItemCost), "must not be null");
        else report.AtLeast(nameof(BuyItemCost) + "." + nameof(Cost.Value), BuyItemCost.Value, 0);
        report.NotEmpty(nameof(_sellItemCostPerLevels), _sellItemCostPerLevels);
        report.AllAtLeast(nameof(_sellItemCostPerLevels), _sellItemCostPerLevels, 0);
        report.NotEmpty(nameof(_expandInventoryCellCostPerBuy), _expandInventoryCellCostPerBuy);
        report.AllAtLeast(nameof(_expandInventoryCellCostPerBuy), _expandInventoryCellCostPerBuy, 0);
        if (BuyItemNoSpaceErrorText is null) report.Error(nameof(BuyItemNoSpaceErrorText), "must be a text");
        if (BuyItemNoMoneyErrorText is null) report.Error(nameof(BuyItemNoMoneyErrorText), "must be a text");
        report.AtLeast(nameof(RoundEndReward), RoundEndReward, 0);
        report.AtLeast(nameof(RoundLoseBonusReward), RoundLoseBonusReward, 0);
        report.AtLeast(nameof(DropNewCardGamesCount), DropNewCardGamesCount, 0);
        report.Span(nameof(WinCardTypesAmountRange), WinCardTypesAmountRange.X, WinCardTypesAmountRange.Y);
        report.Span(nameof(WinCardsPerTypeAmountRange), WinCardsPerTypeAmountRange.X, WinCardsPerTypeAmountRange.Y);
        report.Span(nameof(LoseCardTypesAmountRange), LoseCardTypesAmountRange.X, LoseCardTypesAmountRange.Y);
        report.Span(nameof(LoseCardsPerTypeAmountRange), LoseCardsPerTypeAmountRange.X, LoseCardsPerTypeAmountRange.Y);
        // A loss may take currency away (trophies), so only the size is bounded.
        Finite(report, nameof(WinCurrencies), WinCurrencies);
        Finite(report, nameof(LoseCurrencies), LoseCurrencies);
        report.InRange(nameof(PropsChanceToGiveCurrencyReward), PropsChanceToGiveCurrencyReward, 0, 1);
        report.InRange(nameof(PropsChanceToGiveCoinsOrTokens), PropsChanceToGiveCoinsOrTokens, 0, 1);
        report.AtLeast(nameof(PropsTokensReward), PropsTokensReward, 0);
        report.AtLeast(nameof(PropsCoinsReward), PropsCoinsReward, 0);
    }

    static void Finite(ValidationReport report, string path, OrderedDictionary<Currencies, float> amounts)
    {
        foreach (var (currency, amount) in amounts)
            report.AtLeast($"{path}.{currency}", amount, float.MinValue);
    }
}
