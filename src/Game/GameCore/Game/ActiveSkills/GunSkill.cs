using System.Collections;
using Engine;
using Roadforge.Common;

namespace Roadforge.Game;

/// <summary>Fires the car's machine gun for the effect duration, then reloads.</summary>
public sealed class GunSkill : CarSkill
{
    GunSkillData? _gunData;
    float _damageCoef = 1f;
    Routine? _effectRoutine;

    public float DPS => _gunData?.DPS ?? 0f;

    public float DamageCoef => _damageCoef;

    internal Routine? EffectRoutine => _effectRoutine;

    public override void RefreshData(ActiveSkillConfigData skillData)
    {
        base.RefreshData(skillData);
        _gunData = skillData.Cast<GunSkillData>();
    }

    /// <summary>The typed view only; the configuration stays.</summary>
    public void SetData(ActiveSkillConfigData data) => _gunData = data.Cast<GunSkillData>();

    public void SetDPS(float dps)
    {
        if (_gunData is not null) _gunData.DPS = dps;
    }

    public void AddDPS(float dps)
    {
        if (_gunData is not null) _gunData.DPS += dps;
    }

    public void SetDamageCoef(float coef) => _damageCoef = coef;

    public override void Activate()
    {
        if (!CanActivate || _gunData is null) return;
        base.Activate();
        _firingDamagePerSecond = _gunData.DPS * _damageCoef;
        _firingBegun = false;
        _effectRoutine = CoroutineHelper.Run(_firingSteps ??= new FrameSteps(FiringStep), _firingRun);
        if (_effectRoutine is not null) _firingRun = _effectRoutine;
    }

    // The burst's steps and last routine, made once and run again for every burst.
    FrameSteps? _firingSteps;

    public GunSkill() => _firingSteps = new FrameSteps(FiringStep);

    public override void Init(ActiveSkillSO settings, ActiveSkillConfigData skillData)
    {
        base.Init(settings, skillData);
        _firingRun ??= EndedRunnerRoutine();
    }
    Routine? _firingRun;
    float _firingDamagePerSecond;
    bool _firingBegun;

    // The burst runs inside this routine, so stopping it stops the shots too. Nothing is touched after the reload
    // begins (it may start the next burst).
    bool FiringStep()
    {
        bool firing;
        if (!_firingBegun)
        {
            _firingBegun = true;
            firing = _car!.BeginGunFire(_firingDamagePerSecond, EffectDuration) && _car.GunFireStep();
        }
        else firing = _car!.GunFireStep();
        if (firing) return true;
        _effectRoutine = null;
        Reload();
        return false;
    }

    public override void Deactivate()
    {
        base.Deactivate();
        StopEffect();
    }

    public override void Teardown()
    {
        base.Teardown();
        StopEffect();
    }

    void StopEffect()
    {
        if (_effectRoutine is not null && CoroutineHelper.IsInstanceExist) CoroutineHelper.Stop(ref _effectRoutine);
        _effectRoutine = null;
    }
}
