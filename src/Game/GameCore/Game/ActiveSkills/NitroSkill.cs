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
    }

    public override void Init(ActiveSkillSO settings, ActiveSkillConfigData skillData)
    {
        base.Init(settings, skillData);
        OnPerformEnd.Add(OnBoostEnd);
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
        _effectRoutine = CoroutineHelper.Run(Effect());
    }

    IEnumerator Effect()
    {
        yield return null;
        while (true)
        {
            _effectDurationLeft -= Engine.Time.DeltaTime;
            if (_effectDurationLeft <= 0f) break;
            yield return null;
        }
        _effectDurationLeft = 0f;
        _effectRoutine = null;
        Reload();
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
        // A ramp that is done within its first frame leaves no handle behind.
        var ramp = _car!.StartRoutine(SmoothBoostAdd(value, duration));
        _nitroSmoothSpeedChange = ramp is { IsRunning: true } ? ramp : null;
    }

    /// <summary>Adds the value to the car's target boost spread over the duration: each frame value × frame time /
    /// duration, never more than what remains, so the total is exactly the value.</summary>
    IEnumerator SmoothBoostAdd(float value, float duration)
    {
        float sign = value >= 0f ? 1f : -1f;
        float remaining = MathF.Abs(value);
        float rate = remaining / duration;
        while (remaining > 0f)
        {
            float step = MathF.Min(rate * Engine.Time.DeltaTime, remaining);
            remaining -= step;
            _car!.SpeedBoostAdd(sign * step);
            _nitroCurrentBoostCoef += sign * step;
            if (remaining <= 0f) break;
            yield return null;
        }
        _nitroSmoothSpeedChange = null;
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
