using Engine;
using Engine.Content;
using Engine.Rendering;
using Newtonsoft.Json;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>An upgrade card: one or more levels, each with one effect; picking it again takes the next level.</summary>
public sealed class UpgradeCardSO : IValidated
{
    [JsonProperty] string _upgradeKey = "";

    public string UpgradeKey => _upgradeKey;

    public string Name = "";
    public Rarity Rarity = Rarity.Normal;
    public Sprite? Icon;

    /// <summary>Shown unformatted on the card.</summary>
    public string Info = "{0} UPGRADE";

    /// <summary>The unit after the value; "%" also shows the value times 100.</summary>
    public string ValueType = "%";

    public bool HasLevels;
    public bool OneTimeUseOnly;

    /// <summary>Level 1 first.</summary>
    public List<PricedUpgrade> UpgradeLevels = new();

    /// <summary>Clears the effect of each listed level (an authoring hook for new entries).</summary>
    public void OnUpgradeLevelsAdded(List<int> upgradeIndexes)
    {
        foreach (int index in upgradeIndexes)
            if (index >= 0 && index < UpgradeLevels.Count) UpgradeLevels[index].Upgrade = null;
    }

    internal void SetUpgradeKey(string key) => _upgradeKey = key;

    public override string ToString() => _upgradeKey;

    public void Validate(ValidationReport report)
    {
        if (string.IsNullOrWhiteSpace(_upgradeKey)) report.Error(nameof(_upgradeKey), "must not be empty");
        if (Rarity == Rarity.None) report.Error(nameof(Rarity), "must be a card rarity");
        if (Icon is null) report.Error(nameof(Icon), "must name a picture");
        report.NotEmpty(nameof(UpgradeLevels), UpgradeLevels);
        for (int i = 0; i < UpgradeLevels.Count; i++)
            if (UpgradeLevels[i]?.Upgrade is null) report.Error($"{nameof(UpgradeLevels)}[{i}].Upgrade", "must name an effect");
    }
}

public sealed class CardRarityData
{
    public Sprite? HistoryBackgroundSprite;
    public Color CardRarityBackgroundColor = Color.White;
}

/// <summary>Every upgrade card (the offer pool, in order), the reroll price and the rarity looks.</summary>
public sealed class GlobalUpgradeCardsSO : IValidated
{
    public Cost RerollCost = new(Currencies.Token, 0f);
    public float TicketsCost = 1f;
    public List<UpgradeCardSO> UpgradeCards = new();
    [JsonProperty] OrderedDictionary<Rarity, CardRarityData> _rarityCardData = new();

    public CardRarityData GetRarityData(Rarity rarity) => _rarityCardData[rarity];

    public void Validate(ValidationReport report)
    {
        report.NotEmpty(nameof(UpgradeCards), UpgradeCards);
        if (RerollCost is null) report.Error(nameof(RerollCost), "must not be null");
        else report.AtLeast(nameof(RerollCost) + ".Value", RerollCost.Value, 0f);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < UpgradeCards.Count; i++)
        {
            var card = UpgradeCards[i];
            var path = $"{nameof(UpgradeCards)}[{i}]";
            if (card is null) { report.Error(path, "must name a card"); continue; }
            if (!keys.Add(card.UpgradeKey)) report.Error(path, $"the key '{card.UpgradeKey}' is used twice");
            if (!_rarityCardData.ContainsKey(card.Rarity)) report.Error(nameof(_rarityCardData), $"needs the {card.Rarity} rarity of '{card.UpgradeKey}'");
        }
    }
}

/// <summary>Timings of the cards' animations.</summary>
public sealed class UpgradeCardAnimationsSO
{
    public float GetCardScale = 1.15f;
    public float GetCardTime = 0.35f;
    public float AnimationCardsDelay = 0.08f;
    public float FlipCardTime = 0.4f;
}
