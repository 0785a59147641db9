/*
 * Has the car spill a splash as soon as the skill is activated and starts the reload in the same
 * call, since there is no effect time to wait for. RefreshData must supply the typed data first:
 * without it Activate does nothing and LostControlValue reads 0.
 */
namespace Roadforge.Game;

/// <summary>Spills an oil splash behind the car; a car driving into it slides without steering.</summary>
public sealed class OilSpawnSkill : CarSkill
{
    OilSpawnSkillData? _oilSpawnData;
    float _lostControlValueCoef = 1f;

    public float LostControlValue => _oilSpawnData?.LostControlValue ?? 0f;

    public float LostControlValueCoef => _lostControlValueCoef;

    public override void RefreshData(ActiveSkillConfigData skillData)
    {
        base.RefreshData(skillData);
        _oilSpawnData = skillData.Cast<OilSpawnSkillData>();
    }

    public override void Activate()
    {
        if (!CanActivate || _oilSpawnData is null) return;
        base.Activate();
        // A value of 2 with a coefficient of 1.5 hands the car 3.
        _car!.SpawnOilSplash(_oilSpawnData.LostControlValue * _lostControlValueCoef);
        Reload();
    }

    protected override void OnReloadComplete() => base.OnReloadComplete();

    public void SetLostControlValue(float value)
    {
        if (_oilSpawnData is not null) _oilSpawnData.LostControlValue = value;
    }

    public void AddLostControlValue(float value)
    {
        if (_oilSpawnData is not null) _oilSpawnData.LostControlValue += value;
    }

    public void SetLostControlValueCoef(float coef) => _lostControlValueCoef = coef;
}
