namespace Roadforge.GameCore;

/// <summary>What the start-up needs from the item settings: their one-time set-up and the item cards a new save
/// starts with. The global equipment settings asset provides it once the item model exists.</summary>
public interface IStartCardsSettings
{
    void Init();

    /// <summary>A new card record per configured start card, keyed by the item's unique key.</summary>
    OrderedDictionary<string, CardSaveData> GetStartItemCardsDictionary();
}
