using Engine;
using Roadforge.Common;

namespace Roadforge.Game;

/// <summary>Counts the upgrade-card levels the player takes in a match and applies the kinds that act on a car.</summary>
public sealed class UpgradesManager : Component
{
    static UpgradesManager? s_instance;

    public GlobalUpgradeCardsSO? _upgradeCardsSO;

    OrderedDictionary<string, int> _playerUpgrades = new();

    /// <summary>The scene's manager; none once its scene is gone.</summary>
    public static UpgradesManager? instance => s_instance.Alive() ? s_instance : null;

    protected override void WhenCreated() => SingleInstance.Claim(ref s_instance, this, keepAcrossScenes: false);

    /// <summary>Takes the match's map of card levels, making it when there is none.</summary>
    public void Init(ref OrderedDictionary<string, int>? upgrades)
    {
        upgrades ??= new OrderedDictionary<string, int>(5);
        _playerUpgrades = upgrades;
        CardUpgradePopup.OnUpgrade.Remove(OnUpgraded);
        CardUpgradePopup.OnUpgrade.Add(OnUpgraded, this);
    }

    public void OnUpgraded(Upgrade upgrade, string key) => _playerUpgrades[key] = _playerUpgrades.GetValueOrDefault(key) + 1;

    public int GetUpgradeLevel(string upgradeKey) => _playerUpgrades.GetValueOrDefault(upgradeKey);

    public bool HasUpgrade(UpgradeCardSO card) => _playerUpgrades.ContainsKey(card.UpgradeKey);

    /// <summary>The card's levels; none when no card has the key.</summary>
    public IReadOnlyList<PricedUpgrade>? GetUpgrades(string upgradeKey)
    {
        if (_upgradeCardsSO is null) return null;
        foreach (var card in _upgradeCardsSO.UpgradeCards)
            if (card.UpgradeKey == upgradeKey) return card.UpgradeLevels;
        return null;
    }

    /// <summary>Applies a car kind to the car; false for none and for the racer kinds.</summary>
    public static bool TryUpgradeCar(CarController car, Upgrade? upgrade)
    {
        switch (upgrade)
        {
            case SpeedUpgrade u: car.SpeedCoefAdd(u.Value); return true;
            case ArmorUpgrade u: car.ArmorUpgrade(u.Value); return true;
            case NextRoundArmorUpgrade u: car.NextRoundArmorUpgrade(u.Value); return true;
            case ControlUpgrade u: car.ControlUpgrade(u.Value); return true;
            case NitroBoostUpgrade u: car.NitroBoostUpgrade(u.Value); return true;
            case GunDamageUpgrade u: car.GunDamageUpgrade(u.Value); return true;
            case OilLostControlUpgrade u: car.OilLostControlUpgrade(u.Value); return true;
            case BombDamageUpgrade u: car.BombDamageUpgrade(u.Value); return true;
            case ActiveSkillsReloadUpgrade u: car.ActiveSkillsReloadUpgrade(u.Value); return true;
            default: return false;
        }
    }
}
