using Engine;
using Engine.Content;
using Roadforge.Common;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>The player's level from the Exp in the wallet against the table of steps: level-up and progress events,
/// and at the top of a finite table further gains are taken back.</summary>
public sealed class PlayerGlobalXpManager : MonoSingleton<PlayerGlobalXpManager>
{
    /// <summary>The new level.</summary>
    public static readonly Signal<int> OnLevelUp = new();

    /// <summary>Exp inside the current level, the level's span, and whether the change was zero.</summary>
    public static readonly Signal<int, int, bool> OnLevelProgress = new();

    public PlayerXpConfigSO? _xpConfig;

    int _maximumLevel;
    int _currentLevel;
    int _cutOffXp;
    int _requiredXp;
    int _levelUpDeltaRequiredXp;
    int _earnedExp;
    CashManager? _cashManager;
    bool _takingBack;

    PlayerXpConfigSO Config => _xpConfig ??= GameContent.Library.Get<PlayerXpConfigSO>(ItemsContent.PLAYER_XP_CONFIG);

    CashManager Wallet => _cashManager.Alive() ? _cashManager : _cashManager = CashManager.Instance;

    public int Exp => (int)Wallet.GetAmount(Currencies.Exp);
    public int LevelScopeExp => Exp - _cutOffXp;
    public int ExpWithoutEarned => Exp - _earnedExp;

    /// <summary>How far the current level is done; a level of no span counts as full.</summary>
    public float LevelProgress => _levelUpDeltaRequiredXp == 0 ? 1f : Wallet.GetAmount(Currencies.Exp) / _levelUpDeltaRequiredXp;

    public int Level => _currentLevel;
    public int EarnedExp => _earnedExp;
    public int LevelUpDeltaRequiredXp => _levelUpDeltaRequiredXp;
    public int MaximumLevel => _maximumLevel;

    protected override void RegisterInstance()
    {
        base.RegisterInstance();
        if (_awakeDestroyObj) return;
        SceneObject.KeepAcrossScenes();
        _cashManager = CashManager.Instance;
        var config = Config;
        _maximumLevel = config.ForeverLevels ? -1 : config.XpAmountPerLevel.Length + 1;
        RecalculateLevel();
        CashManager.OnCurrencyUpdated.Add(UpdateExp, this);
    }

    protected override void WhenStarted() => UpdateExp(Wallet.GetAmount(Currencies.Exp), 0f, Currencies.Exp);

    public void RecalculateLevel()
    {
        var config = Config;
        _currentLevel = config.GetLevel(Exp);
        _cutOffXp = config.GetXpRequiredForLevel(_currentLevel);
        _requiredXp = config.GetXpRequiredForLevel(_currentLevel + 1);
        _levelUpDeltaRequiredXp = _requiredXp - _cutOffXp;
    }

    public void UpdateExp(float newValue, float valueDeltaChange, Currencies currency)
    {
        if (currency != Currencies.Exp || _takingBack) return;
        if (newValue >= _requiredXp)
        {
            if (_maximumLevel == _currentLevel)
            {
                // The spend raises a wallet change of its own, which must not be taken back again.
                if (valueDeltaChange != 0f)
                {
                    _takingBack = true;
                    try { Wallet.SpendAndSave(valueDeltaChange, Currencies.Exp); }
                    finally { _takingBack = false; }
                }
                return;
            }
            RecalculateLevel();
            OnLevelUp.Raise(_currentLevel);
        }
        _earnedExp += (int)valueDeltaChange;
        OnLevelProgress.Raise((int)newValue - _cutOffXp, _levelUpDeltaRequiredXp, valueDeltaChange == 0f);
    }

    public void ResetEarnedExp() => _earnedExp = 0;

    /// <summary>The level before the gains since the last reset.</summary>
    public int GetOldLevel() => Config.GetLevel(Exp - _earnedExp);

    /// <summary>Adds exactly the Exp missing to the next level.</summary>
    public void TestLevelUp() => Wallet.AddAndSave(_requiredXp - Wallet.GetAmount(Currencies.Exp), Currencies.Exp, false);
}

/// <summary>The table of Exp steps between levels, the rule beyond it and the level rewards.</summary>
public sealed class PlayerXpConfigSO : IValidated
{
    public RewardPerLevel[] LevelRewards = [];

    /// <summary>Entry k is the Exp from level k + 1 to level k + 2.</summary>
    public int[] XpAmountPerLevel = [];

    public bool ForeverLevels;
    public int XpAmountPerLevelAfterMainLevels = 100;

    /// <summary>The level of the Exp amount; a level starts exactly at its threshold.</summary>
    public int GetLevel(int currentXp)
    {
        if (currentXp <= 0) return 1;
        int sum = 0;
        for (int k = 0; k < XpAmountPerLevel.Length; k++)
        {
            sum += XpAmountPerLevel[k];
            if (currentXp < sum) return k + 1;
        }
        if (!ForeverLevels || XpAmountPerLevelAfterMainLevels <= 0) return XpAmountPerLevel.Length + 1;
        return XpAmountPerLevel.Length + 1 + (currentXp - sum) / XpAmountPerLevelAfterMainLevels;
    }

    /// <summary>The Exp at which the level starts.</summary>
    public int GetXpRequiredForLevel(int level)
    {
        if (level <= 1) return 0;
        int n = XpAmountPerLevel.Length;
        int steps = level - 1;
        int sum = 0;
        for (int k = 0; k < Math.Min(steps, n); k++) sum += XpAmountPerLevel[k];
        if (steps > n && ForeverLevels) sum += (steps - n) * XpAmountPerLevelAfterMainLevels;
        return sum;
    }

    /// <summary>The reward row at min(level, last); the level-up popup passes the new level minus 2.</summary>
    public RewardPerLevel GetReward(int level) => LevelRewards[Math.Clamp(level, 0, LevelRewards.Length - 1)];

    public void Validate(ValidationReport report)
    {
        report.NotEmpty(nameof(XpAmountPerLevel), XpAmountPerLevel);
        for (int i = 0; i < XpAmountPerLevel.Length; i++) report.AtLeast($"{nameof(XpAmountPerLevel)}[{i}]", XpAmountPerLevel[i], 1);
        if (ForeverLevels) report.AtLeast(nameof(XpAmountPerLevelAfterMainLevels), XpAmountPerLevelAfterMainLevels, 1);
        report.NotEmpty(nameof(LevelRewards), LevelRewards);
        for (int i = 0; i < LevelRewards.Length; i++) report.NotEmpty($"{nameof(LevelRewards)}[{i}]._currencies", LevelRewards[i]?.Currencies);
    }

    public sealed class RewardPerLevel
    {
        [Newtonsoft.Json.JsonProperty] List<Cost> _currencies = new();

        public IReadOnlyList<Cost> Currencies => _currencies;
    }
}
