using Engine;
using Engine.Content;

namespace Roadforge.Game;

/// <summary>The bot's upgrade cards: it takes the temporary armor card at every race start and applies the card
/// effects that belong to a racer rather than to its car.</summary>
public sealed partial class Bot
{
    /// <summary>The content id of the card the bots take.</summary>
    public const string TEMP_ARMOR_CARD_ID = "TempArmorUpgrade";

    // The card list a missing card was reported for: once per list, not at every race start of every bot.
    static GlobalUpgradeCardsSO? s_missingCardReportedFor;

    public GlobalUpgradeCardsSO? _upgradesSettings;

    public List<UpgradeCardSO> GetUpgradeCards() => new(_upgradesSettings?.UpgradeCards ?? new List<UpgradeCardSO>());

    public UpgradeCardSO? GetRandomCard(List<UpgradeCardSO> cards) => cards.Count == 0 ? null : cards[Rng.Range(0, cards.Count)];

    partial void SimulateGetCardUpgradePopup()
    {
        var card = FindCard(TEMP_ARMOR_CARD_ID);
        if (card is null || card.UpgradeLevels.Count == 0)
        {
            // Content without the card gives the bots none.
            if (s_missingCardReportedFor != _upgradesSettings)
                Log($"no card \"{TEMP_ARMOR_CARD_ID}\" with a level in the card list; the bots take no card");
            s_missingCardReportedFor = _upgradesSettings;
            return;
        }
        ApplyUpgrade(card.UpgradeLevels[0].Upgrade);
    }

    UpgradeCardSO? FindCard(string id)
    {
        if (_upgradesSettings is null) return null;
        foreach (var card in _upgradesSettings.UpgradeCards)
            if (card is not null && ContentLibrary.Current.IdOf(card) == id) return card;
        return null;
    }

    public void ApplyUpgrade(Upgrade? upgrade)
    {
        if (upgrade is null || _car is null) return;
        if (UpgradesManager.TryUpgradeCar(_car, upgrade)) return;
        switch (upgrade)
        {
            case LuckyUpgrade:
                _luckyLevelIndex += (int)MathF.Round(upgrade.Value, MidpointRounding.ToEven);
                break;
            case Lucky2ndTierBuyUpgrade:
                _equipmentFactory?.UpgradeChanceToDrop2TierItem(upgrade.Value);
                break;
            case ExpandInventoryUpgrade:
                // One call for at most the cells still missing: never a loop that cannot end.
                int missing = (_config?.InventoryMaxCellsCount ?? 0) - _totalInventoryCellsUnlockedCount;
                if (missing > 0) TryExpandInventorySize(Math.Min((int)MathF.Round(upgrade.Value, MidpointRounding.ToEven), missing), true);
                break;
            case RoundRewardUpgrade:
                _roundAdditionalRewardCount += upgrade.Value;
                break;
        }
    }
}
