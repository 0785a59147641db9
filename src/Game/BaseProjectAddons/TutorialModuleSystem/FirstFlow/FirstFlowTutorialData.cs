/*
 * Holds the tunable values of the scripted first match and checks them for completeness. The
 * fields are plain data with defaults, and Validate is the only logic: it reads them and hands
 * each problem to the report under the field's own name. It does not stop at the first problem, so
 * one pass can list several. References start as null and lists start empty, so an instance with
 * nothing filled in reports errors.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Roadforge.Common;
using Roadforge.Game;
using Roadforge.GameCore;

namespace Roadforge.Addons;

/// <summary>The settings of the scripted first match: its lessons, scripted drops, bot handicap and finger timing.</summary>
public sealed class FirstFlowTutorialData : IValidated
{
    /// <summary>One entry of the result cards: a card kind and how many of its parts the results grant.</summary>
    public sealed class CardDrop
    {
        /// <summary>
        /// Must be set for each entry of WinLoseDropCards; Validate reports an entry without it.
        /// </summary>
        public EquipmentItemConfigSO? Key;
        public int Value;
    }

    public Tutorial? BuyItemTutorial;
    public Tutorial? GoBattleWithAbilitiesTutorial;
    public Tutorial? UseSkillTutorial;
    /// <summary>
    /// This name and the next two are checked only for being non-empty, so a misspelt one passes
    /// Validate.
    /// </summary>
    public string ReplaceItemInventoryLeftPosition = "ReplaceInventoryLeftPoint";
    public string ReplaceItemInventoryRightPosition = "ReplaceInventoryRightPoint";
    public string TrashButton = "TrashButton";
    public List<UpgradeCardSO> AbilitiesCardUpgradeOverride = new();
    public bool AddFirstDropItemToInventoryOnStart;
    public List<EquipmentItemConfigSO> EquipmentFirstDropItemsPlayerOverride = new();
    /// <summary>
    /// May stay empty, unlike the player's list: Validate checks the entries it has but asks for no
    /// minimum count.
    /// </summary>
    public List<EquipmentItemConfigSO> EquipmentFirstDropItemsOpponentOverride = new();
    /// <summary>
    /// May be null as far as Validate is concerned, since it reports nothing for this reference.
    /// </summary>
    public BotSettingsSO? BotSettings;
    public float BotSpeedCoefAddFirstStage = 0.5f;
    public float BotSpeedCoefAddOtherStages = 0.5f;
    /// <summary>
    /// Added to SecondRoundBuyItemsCount in Validate to get the smallest allowed length of the
    /// player's drop list, so raising either count means extending that list too.
    /// </summary>
    public int FirstBuyItemsCount = 3;
    public int SecondRoundBuyItemsCount = 4;
    public float MergeFingerAppearDuration = 0.3f;
    public float MergeFingerStartMoveDelay = 0.5f;
    public float MergeFingerMoveDuration = 1f;
    public float MergeFingerCycleDelay = 0.3f;
    public Template? HorizontalControlsUI;
    public TimeMotionEffectData SlowMotionTimeDuringRaceTutorial = new() { Duration = -1f, Scale = 0.5f, TimeIn = 0.7f };

    /// <summary>Written as a list of pairs, the serializable form of a card-to-count map.</summary>
    public List<CardDrop> WinLoseDropCards = new();

    public void Validate(ValidationReport report)
    {
        if (BuyItemTutorial is null) report.Error(nameof(BuyItemTutorial), "must name a tutorial");
        if (GoBattleWithAbilitiesTutorial is null) report.Error(nameof(GoBattleWithAbilitiesTutorial), "must name a tutorial");
        if (UseSkillTutorial is null) report.Error(nameof(UseSkillTutorial), "must name a tutorial");
        if (string.IsNullOrEmpty(ReplaceItemInventoryLeftPosition)) report.Error(nameof(ReplaceItemInventoryLeftPosition), "must name a scene reference");
        if (string.IsNullOrEmpty(ReplaceItemInventoryRightPosition)) report.Error(nameof(ReplaceItemInventoryRightPosition), "must name a scene reference");
        if (string.IsNullOrEmpty(TrashButton)) report.Error(nameof(TrashButton), "must name a scene reference");
        // Every buy of the scripted rounds draws from the list, and the lessons need the pairs it makes.
        int buys = FirstBuyItemsCount + SecondRoundBuyItemsCount;
        // With the default counts, 3 + 4 = 7: a list of 6 is reported, while 7 or more pass. The
        // list itself must not be null, because its Count is read directly.
        if (EquipmentFirstDropItemsPlayerOverride.Count < buys)
            report.Error(nameof(EquipmentFirstDropItemsPlayerOverride), string.Create(CultureInfo.InvariantCulture, $"must hold at least {buys} items, one per scripted buy"));
        // The index goes into the reported name, as in "EquipmentFirstDropItemsPlayerOverride[2]",
        // so the empty slot can be found. The loop runs on after a hit, giving each empty slot its
        // own error.
        for (int i = 0; i < EquipmentFirstDropItemsPlayerOverride.Count; i++)
            if (EquipmentFirstDropItemsPlayerOverride[i] is null) report.Error(string.Create(CultureInfo.InvariantCulture, $"{nameof(EquipmentFirstDropItemsPlayerOverride)}[{i}]"), "must name an item");
        for (int i = 0; i < EquipmentFirstDropItemsOpponentOverride.Count; i++)
            if (EquipmentFirstDropItemsOpponentOverride[i] is null) report.Error(string.Create(CultureInfo.InvariantCulture, $"{nameof(EquipmentFirstDropItemsOpponentOverride)}[{i}]"), "must name an item");
        for (int i = 0; i < AbilitiesCardUpgradeOverride.Count; i++)
            if (AbilitiesCardUpgradeOverride[i] is null) report.Error(string.Create(CultureInfo.InvariantCulture, $"{nameof(AbilitiesCardUpgradeOverride)}[{i}]"), "must name a card");
        // The ?. makes a null entry and an entry with a null Key give the same error, such as
        // "WinLoseDropCards[0].Key".
        for (int i = 0; i < WinLoseDropCards.Count; i++)
            if (WinLoseDropCards[i]?.Key is null) report.Error(string.Create(CultureInfo.InvariantCulture, $"{nameof(WinLoseDropCards)}[{i}].{nameof(CardDrop.Key)}"), "must name an item");
        // The length check above cannot stand in for these minimums: counts of -1 and 4 sum to 3,
        // which a list of three items would satisfy.
        report.AtLeast(nameof(FirstBuyItemsCount), FirstBuyItemsCount, 1);
        report.AtLeast(nameof(SecondRoundBuyItemsCount), SecondRoundBuyItemsCount, 1);
        report.AtLeast(nameof(BotSpeedCoefAddFirstStage), BotSpeedCoefAddFirstStage, 0f);
        report.AtLeast(nameof(BotSpeedCoefAddOtherStages), BotSpeedCoefAddOtherStages, 0f);
        // Zero is an accepted finger timing; the limit only keeps out negative values.
        report.AtLeast(nameof(MergeFingerAppearDuration), MergeFingerAppearDuration, 0f);
        report.AtLeast(nameof(MergeFingerStartMoveDelay), MergeFingerStartMoveDelay, 0f);
        report.AtLeast(nameof(MergeFingerMoveDuration), MergeFingerMoveDuration, 0f);
        report.AtLeast(nameof(MergeFingerCycleDelay), MergeFingerCycleDelay, 0f);
        if (HorizontalControlsUI is null) report.Error(nameof(HorizontalControlsUI), "must name the steering hint");
        if (SlowMotionTimeDuringRaceTutorial is null) report.Error(nameof(SlowMotionTimeDuringRaceTutorial), "must not be null");
    }
}
