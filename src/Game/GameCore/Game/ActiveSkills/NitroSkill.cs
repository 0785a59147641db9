using System.Collections;
using Engine;
using Roadforge.Common;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>For its effect duration raises the car's target boost by the nitro's boost, ramped in over 0.15 s and
/// out over 0.5 s. Pit stops, the finish, rear hits and bombs cancel it at once.</summary>
public sealed class NitroSkill : CarSkill
{
    public const float RAMP_IN_SECONDS = 0.15f;
    public const float RAMP_OUT_SECONDS = 0.5f;

    NitroSkillData? _nitroData;
    float _effectDurationLeft;
    Routine? _effectRoutine;
    float _nitroCurrentBoostCoef;
    Routine? _nitroSmoothSpeedChange;
    bool _resetBoostOnDeactivate;
    float _nitroBoostCoef = 1f;

    public float BoostCoef => _nitroData?.BoostCoef ?? 0f;

    public float NitroBoostCoef => _nitroBoostCoef;

    /// <summary>What the nitro has added to the car's target boost and not yet taken back.</summary>
    public float CurrentBoostShare => _nitroCurrentBoostCoef;

    public float EffectDurationLeft => _effectDurationLeft;

    internal Routine? EffectRoutine => _effectRoutine;
    internal Routine? RampRoutine => _nitroSmoothSpeedChange;

    public override void Link(CarController car)
    {
        ResetBoost();
        base.Link(car);
        // The ramp runs on the car: its routine is made with the link, not at the first boost.
        if (_rampRun?.Host != car) _rampRun = car.EndedRoutine();
    }

    public override void Init(ActiveSkillSO settings, ActiveSkillConfigData skillData)
    {
        base.Init(settings, skillData);
        OnPerformEnd.Add(OnBoostEnd);
        _effectRun ??= EndedRunnerRoutine();
    }

    public override void RefreshData(ActiveSkillConfigData skillData)
    {
        base.RefreshData(skillData);
        _nitroData = skillData.Cast<NitroSkillData>();
    }

    public void SetBoost(float maxBoost)
    {
        if (_nitroData is not null) _nitroData.BoostCoef = maxBoost;
    }

    public void SetBoostCoef(float boostCoef) => _nitroBoostCoef = boostCoef;

    public void AddActiveEffectDuration(float seconds) => _effectDurationLeft += seconds;

    public void AddEffectDuration(float seconds)
    {
        _effectDurationLeft += seconds;
        if (_configData is not null) _configData.EffectDuration += seconds;
    }

    public void ResetBoostOnDeactivate() => _resetBoostOnDeactivate = true;

    public override void Activate()
    {
        if (!CanActivate || _nitroData is null) return;
        ResetBoost();
        _car!.StartNitro();
        SkillSounds.Play(GameSounds.NITRO, _car.Position);
        base.Activate();
        StartRamp(_nitroData.BoostCoef * _nitroBoostCoef, RAMP_IN_SECONDS);
        _effectDurationLeft = EffectDuration;
        StartEffect();
    }

    // The effect's and the ramp's steps and last routines, made once and run again for every use.
    FrameSteps? _effectSteps;
    Routine? _effectRun;
    bool _effectFirstFrameDone;
    FrameSteps? _rampSteps;

    public NitroSkill()
    {
        _effectSteps = new FrameSteps(EffectStep);
        _rampSteps = new FrameSteps(RampStep);
    }
    Routine? _rampRun;
    float _rampSign;
    float _rampRemaining;
    float _rampRate;

    void StartEffect()
    {
        _effectFirstFrameDone = false;
        _effectRoutine = CoroutineHelper.Run(_effectSteps ??= new FrameSteps(EffectStep), _effectRun);
        if (_effectRoutine is not null) _effectRun = _effectRoutine;
    }

    // From the frame after the start; nothing is touched after the reload begins (it may start the next use).
    bool EffectStep()
    {
        if (!_effectFirstFrameDone)
        {
            _effectFirstFrameDone = true;
            return true;
        }
        _effectDurationLeft -= Engine.Time.DeltaTime;
        if (_effectDurationLeft > 0f) return true;
        _effectDurationLeft = 0f;
        _effectRoutine = null;
        Reload();
        return false;
    }

    public override void Deactivate()
    {
        base.Deactivate();
        StopEffect();
        if (_resetBoostOnDeactivate)
        {
            ResetBoost();
            _resetBoostOnDeactivate = false;
        }
    }

    public void OnBoostEnd()
    {
        if (_car is null || !_car.IsAlive) return;
        _car.EndNitro();
        if (!_resetBoostOnDeactivate)
        {
            StopRamp();
            StartRamp(-_nitroCurrentBoostCoef, RAMP_OUT_SECONDS);
        }
    }

    /// <summary>Takes back at once whatever the nitro still adds to the car's boost.</summary>
    public void ResetBoost()
    {
        StopRamp();
        if (_nitroCurrentBoostCoef > 0f)
        {
            if (_car is not null && _car.IsAlive) _car.SpeedBoostAdd(-_nitroCurrentBoostCoef);
            _nitroCurrentBoostCoef = 0f;
        }
    }

    void StartRamp(float value, float duration)
    {
        _rampSign = value >= 0f ? 1f : -1f;
        _rampRemaining = MathF.Abs(value);
        _rampRate = _rampRemaining / duration;
        var ramp = _car!.StartRoutine(_rampSteps ??= new FrameSteps(RampStep), _rampRun);
        if (ramp is not null) _rampRun = ramp;
        // A ramp that is done within its first frame leaves no handle behind.
        _nitroSmoothSpeedChange = ramp is { IsRunning: true } ? ramp : null;
    }

    /// <summary>Adds the ramp's value to the car's target boost spread over its duration: each frame value × frame
    /// time / duration, never more than what remains, so the total is exactly the value.</summary>
    bool RampStep()
    {
        float step = MathF.Min(_rampRate * Engine.Time.DeltaTime, _rampRemaining);
        _rampRemaining -= step;
        _car!.SpeedBoostAdd(_rampSign * step);
        _nitroCurrentBoostCoef += _rampSign * step;
        if (_rampRemaining > 0f) return true;
        _nitroSmoothSpeedChange = null;
        return false;
    }

    public override void Teardown()
    {
        base.Teardown();
        StopEffect();
        StopRamp();
    }

    void StopEffect()
    {
        if (_effectRoutine is not null && CoroutineHelper.IsInstanceExist) CoroutineHelper.Stop(ref _effectRoutine);
        _effectRoutine = null;
    }

    void StopRamp()
    {
        _nitroSmoothSpeedChange?.Stop();
        _nitroSmoothSpeedChange = null;
    }
}
