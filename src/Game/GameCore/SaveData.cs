/*
 * Holds the player's progress, settings and match counters as plain mutable fields, which code
 * such as Analytics changes in place. SaveData is the root, and the other classes are the records
 * nested in it. Nothing here checks values, so readers must cope with null in the nullable fields.
 */
using Engine;
using Newtonsoft.Json;

namespace Roadforge.GameCore;

/// <summary>
/// Newtonsoft.Json writes an enum as its number unless a converter is set, so renumbering a member
/// would change the meaning of stored settings.
/// </summary>
public enum JoystickBehaviours
{
    Fixed = 0,
    Dynamic = 1,
    None = 99,
}

/// <summary>The one persisted record. Field order is the order in the save file.</summary>
public sealed class SaveData
{
    public string? GameVersion;
    public OrderedDictionary<Currencies, float>? Currencies;
    public OrderedDictionary<Currencies, float>? DeltaCurrencies;
    public float MinTrophiesValue;
    public float TrophiesRecordValue;
    public bool HapticEnabled = true;
    public bool SoundsEnabled = true;
    public float SoundLevelNormalized = 1f;
    public float MusicLevelNormalized = 1f;
    public JoystickBehaviours JoystickBehaviour = JoystickBehaviours.None;
    public AnalyticsData? AnalyticsData = new();
    public UserData? PlayerData;
    /// <summary>
    /// Newtonsoft.Json by default adds loaded entries to a list that already exists, so an initial
    /// list with entries would gain them again on each load.
    /// </summary>
    public List<UserData>? UsersData = new();
    public long UsersScoreUpdatedTimestamp;
    public int ArenaIndex;
    public int OpponentDataIndex;
    public string? PlayerCarKey;
    public List<string>? TutorialsCompleted = new();
    public int PlayerGamesStreakValue;
    public bool PlayerItemCollectionsUnlocked;
    public int IngameItemsUnlockedCount;
    public List<EquipmentItemCollectionInfo>? PlayerItemsCollection = new();
    public OrderedDictionary<string, int>? Upgrades = new();
    public OrderedDictionary<string, CardSaveData>? Cards;

    /// <summary>The store review was asked for in this run; never stored.</summary>
    [JsonIgnore]
    public bool SessionRateUsWas;
}

/// <summary>Match counters and analytics state.</summary>
public sealed class AnalyticsData
{
    public int GamesFinishedCount;
    public int GamesWonCount;
    public int GamesPlayedCount;
    public bool GameWithLoseResultWas;
    public bool IsLevelStarted;
    public string? LevelName = "";
    public int Attempts = 1;
    /// <summary>
    /// Set by Analytics.OnLevelStart before it reports and cleared by OnLevelFinish; while true, a
    /// repeated start reports nothing, even after a restart.
    /// </summary>
    public bool StartEventRaised;
}

/// <summary>A leaderboard user or the player.</summary>
public sealed class UserData
{
    public int AvatarIndex;
    public string? Nickname;
    public string? Clan = "";
    public int LeaderboardValue;

    /// <summary>"Player " and seven digits 1–9, after re-seeding the global generator from the clock.</summary>
    public static string GenerateRandomNick()
    {
        // The cast keeps the low 32 bits of the ticks and may wrap. Later draws from Rng follow
        // this seed too.
        Rng.Seed(unchecked((int)Platform.Clock.GetLocalNow().Ticks));
        var digits = new char[7];
        for (int i = 0; i < digits.Length; i++) digits[i] = (char)('0' + Rng.Range(1, 10));
        return "Player " + new string(digits);
    }

    /// <summary>
    /// A null nickname or clan comes out as an empty string, so the clone can differ from its
    /// source there.
    /// </summary>
    public UserData Clone() => new()
    {
        AvatarIndex = AvatarIndex,
        Nickname = new string((Nickname ?? "").AsSpan()),
        Clan = new string((Clan ?? "").AsSpan()),
        LeaderboardValue = LeaderboardValue,
    };
}

/// <summary>The progress of one item card.</summary>
public sealed class CardSaveData
{
    public int Level = 1;
    public int PartsAmount;
}

public sealed class EquipmentItemCollectionInfo
{
    public string? ItemKey;
    public bool IsNew = true;
}
