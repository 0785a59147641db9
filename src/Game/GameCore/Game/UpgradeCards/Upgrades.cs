using Engine.Content;

namespace Roadforge.Game;

/// <summary>The effect of one card level, with one value; the kind of effect is its class.</summary>
public abstract class Upgrade
{
    public float Value;
}

public sealed class SpeedUpgrade : Upgrade;
public sealed class ArmorUpgrade : Upgrade;
public sealed class NextRoundArmorUpgrade : Upgrade;
public sealed class ControlUpgrade : Upgrade;
public sealed class NitroBoostUpgrade : Upgrade;
public sealed class GunDamageUpgrade : Upgrade;
public sealed class OilLostControlUpgrade : Upgrade;
public sealed class BombDamageUpgrade : Upgrade;
public sealed class ActiveSkillsReloadUpgrade : Upgrade;

/// <summary>Racer: the lucky level index of later purchases grows by the value rounded half to even.</summary>
public sealed class LuckyUpgrade : Upgrade;

/// <summary>Racer: the chance of a one-level-higher purchase grows.</summary>
public sealed class Lucky2ndTierBuyUpgrade : Upgrade;

/// <summary>Racer: the next grid cell unlocks for free.</summary>
public sealed class ExpandInventoryUpgrade : Upgrade;

/// <summary>Racer: every later pit-stop reward grows by the value.</summary>
public sealed class RoundRewardUpgrade : Upgrade;

/// <summary>An upgrade with its price.</summary>
public sealed class PricedUpgrade
{
    public int Price;
    public Upgrade? Upgrade;
}

internal static class UpgradeKinds
{
    public static void Register()
    {
        ContentTypes.Register<SpeedUpgrade>(nameof(SpeedUpgrade));
        ContentTypes.Register<ArmorUpgrade>(nameof(ArmorUpgrade));
        ContentTypes.Register<NextRoundArmorUpgrade>(nameof(NextRoundArmorUpgrade));
        ContentTypes.Register<ControlUpgrade>(nameof(ControlUpgrade));
        ContentTypes.Register<NitroBoostUpgrade>(nameof(NitroBoostUpgrade));
        ContentTypes.Register<GunDamageUpgrade>(nameof(GunDamageUpgrade));
        ContentTypes.Register<OilLostControlUpgrade>(nameof(OilLostControlUpgrade));
        ContentTypes.Register<BombDamageUpgrade>(nameof(BombDamageUpgrade));
        ContentTypes.Register<ActiveSkillsReloadUpgrade>(nameof(ActiveSkillsReloadUpgrade));
        ContentTypes.Register<LuckyUpgrade>(nameof(LuckyUpgrade));
        ContentTypes.Register<Lucky2ndTierBuyUpgrade>(nameof(Lucky2ndTierBuyUpgrade));
        ContentTypes.Register<ExpandInventoryUpgrade>(nameof(ExpandInventoryUpgrade));
        ContentTypes.Register<RoundRewardUpgrade>(nameof(RoundRewardUpgrade));
        ContentTypes.Register<UpgradeCardSO>(nameof(UpgradeCardSO));
        ContentTypes.Register<GlobalUpgradeCardsSO>(nameof(GlobalUpgradeCardsSO));
        ContentTypes.Register<UpgradeCardAnimationsSO>(nameof(UpgradeCardAnimationsSO));
    }
}
