using Engine.Content;
using Engine.Diagnostics;
using Newtonsoft.Json;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;

namespace Roadforge.Addons;

/// <summary>The first card upgrade of the cards tab: before its steps run it makes the screen's first upgrade card a
/// tool target and gives the player exactly what that card's next upgrade needs, so the guided upgrade cannot fail.</summary>
public class CollectionsTutorial : Tutorial
{
    /// <summary>The section whose first card the cards screen offers for the lesson, unless authored otherwise there.</summary>
    public const ItemTypes TUTORIAL_CARD_SECTION = ItemTypes.Speed;

    [JsonProperty] GlobalEquipmentSettingsSO? _equipmentSettings;

    public CollectionsTutorial() { }

    public CollectionsTutorial(string id, IEnumerable<TutorialStep> steps, GlobalEquipmentSettingsSO settings, Tutorial? nextAutoRun = null)
        : base(id, steps, showOnlyOnce: true, nextAutoRun) => _equipmentSettings = settings;

    public GlobalEquipmentSettingsSO? EquipmentSettings => _equipmentSettings;

    public override void Start()
    {
        var screen = UIManager.instance?.GetCanvas<CollectionState>();
        if (screen is null) Logger.Error("The cards tutorial found no cards screen; the lesson runs without its card.", this);
        else
        {
            // The grant first: a card it unlocks is swapped for a new object, which is the one the steps must find.
            AddResourcesForCardUpgrade(screen);
            if (TutorialManager.instance is { } manager)
            {
                screen.AddTutorialSceneReferences(manager);
                AddMenuReferences(screen, manager);
            }
        }
        base.Start();
    }

    // The card popup's upgrade button and the battle tab's button, which the lesson's later steps point at.
    static void AddMenuReferences(CollectionState screen, TutorialManager manager)
    {
        if (screen._cardUpgradePopup?._buyButton is { } upgrade)
            manager.AddSceneReference(upgrade.SceneObject, TutorialSceneReferences.CARD_UPGRADE_BUTTON);
        if (Engine.Scenes.FindFirst<BottomBar>() is { _mainState: { } battle })
            manager.AddSceneReference(battle.SceneObject, TutorialSceneReferences.BATTLE_TAB_BUTTON);
    }

    /// <summary>Grants the parts and the money of the tutorial card's next upgrade, from the level the player has now:
    /// a card is never set back below the level it already reached, and a card at its last level gets nothing.</summary>
    public void AddResourcesForCardUpgrade(CollectionState collectionStateUI)
    {
        var item = collectionStateUI.GetTutorialUpgradeCardItem();
        if (item is null)
        {
            Logger.Error("The cards tutorial has no card to upgrade: the cards screen's upgrade section is empty.", this);
            return;
        }
        var levels = _equipmentSettings?.GetCardMetaData(item)?.CardLevelsData;
        if (levels is null || levels.Count == 0)
        {
            Logger.Error($"The cards tutorial's card '{item.UniqueKey}' has no card levels; nothing is granted.", this);
            return;
        }
        var cards = SaveSystem.Instance.Data.Cards ??= new OrderedDictionary<string, CardSaveData>();
        int level = cards.TryGetValue(item.UniqueKey, out var owned) ? Math.Max(1, owned.Level) : 1;
        if (level >= levels.Count) return;
        var next = levels[level - 1];
        PrepareCardUpgrade(item, next.CardsAmount);
        var cost = next.Cost;
        var wallet = CashManager.Instance;
        float have = wallet.GetAmount(cost.Type);
        if (have < cost.Value) wallet.AddAndSave(cost.Value - have, cost.Type, incrementDeltaChange: false);
    }

    /// <summary>Makes sure the card has at least the parts; a card not owned yet is created at level 1 and the cards
    /// screen is told, so it shows an unlocked card.</summary>
    public void PrepareCardUpgrade(EquipmentItemConfigSO item, int needPartsCount)
    {
        var cards = SaveSystem.Instance.Data.Cards ??= new OrderedDictionary<string, CardSaveData>();
        if (cards.TryGetValue(item.UniqueKey, out var card))
        {
            card.PartsAmount = Math.Max(card.PartsAmount, needPartsCount);
            return;
        }
        cards[item.UniqueKey] = new CardSaveData { Level = 1, PartsAmount = needPartsCount };
        Card.OnPartsAdded.Raise(item);
    }

    public override void Validate(ValidationReport report)
    {
        base.Validate(report);
        if (_equipmentSettings is null)
        {
            report.Error(nameof(_equipmentSettings), "must name the equipment settings that hold the card levels");
            return;
        }
        // The lesson upgrades a card the player owns from the start, and that card must have a level to go to.
        bool any = false;
        foreach (var (item, _) in _equipmentSettings.StartItemCards)
        {
            if (item.GetGenericItemType() != TUTORIAL_CARD_SECTION) continue;
            any = true;
            if ((_equipmentSettings.GetCardMetaData(item)?.CardLevelsData.Count ?? 0) < 2)
                report.Error(nameof(_equipmentSettings), $"the start card '{item.UniqueKey}' that the lesson upgrades needs at least two card levels");
        }
        if (!any) report.Error(nameof(_equipmentSettings), $"needs a start card of the {TUTORIAL_CARD_SECTION} section for the lesson to upgrade");
    }
}
