using Engine.Content;
using Engine.Rendering;

namespace Roadforge.Game;

public enum ActiveSkillTypes
{
    None = 0,
    Bomb = 1,
    Gun = 2,
    Oil = 3,
    Nitro = 4,
}

/// <summary>An item's authored skill: the HUD button it uses, its texts and its numbers.</summary>
public sealed class ActiveSkillSO : IValidated
{
    public Sprite? Icon;
    public string Name = "Active skill";
    public string Info = "Some info";
    public ActiveSkillTypes Type = ActiveSkillTypes.Nitro;

    /// <summary>Keeps its concrete kind.</summary>
    public ActiveSkillConfigData? Config;

    public float GetPower() => Config?.GetPower() ?? 0f;

    public void Validate(ValidationReport report)
    {
        if (Config is null) report.Error(nameof(Config), "must hold the skill's numbers");
        else report.Include(nameof(Config), Config);
        if (Type == ActiveSkillTypes.None) report.Error(nameof(Type), "must name the skill's kind");
    }
}

/// <summary>The numbers of a skill; each car works on its own copy.</summary>
[Serializable]
public abstract class ActiveSkillConfigData : IValidated
{
    /// <summary>Seconds of reload after each use.</summary>
    public float ReloadDuration = 1f;

    /// <summary>The reload runs on real time rather than game time.</summary>
    public bool ReloadUnscaledTime = true;

    /// <summary>Seconds the effect lasts; 0 for instant skills.</summary>
    public float EffectDuration;

    /// <summary>The number shown as the skill's strength.</summary>
    public abstract float GetPower();

    public ActiveSkillConfigData Clone() => (ActiveSkillConfigData)MemberwiseClone();

    /// <summary>The record as kind T; a record of another kind is an invalid cast.</summary>
    public T Cast<T>() where T : ActiveSkillConfigData => (T)this;

    public virtual void Validate(ValidationReport report)
    {
        report.AtLeast(nameof(ReloadDuration), ReloadDuration, 0f);
        report.AtLeast(nameof(EffectDuration), EffectDuration, 0f);
    }
}

[Serializable]
public sealed class NitroSkillData : ActiveSkillConfigData
{
    public float BoostCoef = 1.5f;

    public override float GetPower() => BoostCoef;

    public override void Validate(ValidationReport report)
    {
        base.Validate(report);
        // A nitro without an effect time never ends: its flames and boost would stay on.
        if (!(EffectDuration > 0f)) report.Error(nameof(EffectDuration), "must be greater than 0 for a nitro");
    }
}

[Serializable]
public sealed class BombSkillData : ActiveSkillConfigData
{
    public float Damage = 50f;
    public float SlowDownCoef = 0.1f;
    public float SlowDownDuration = 0.2f;

    public override float GetPower() => Damage;
}

[Serializable]
public sealed class OilSpawnSkillData : ActiveSkillConfigData
{
    public float LostControlValue;

    public override float GetPower() => LostControlValue;
}

[Serializable]
public sealed class GunSkillData : ActiveSkillConfigData
{
    public float DPS;

    public override float GetPower() => DPS;
}
