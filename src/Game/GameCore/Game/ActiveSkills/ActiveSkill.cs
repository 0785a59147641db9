using System.Collections;
using Engine;
using Newtonsoft.Json;
using Roadforge.Common;

namespace Roadforge.Game;

/// <summary>A skill a car can use in the race: links to one car and takes its numbers from an item's skill asset.</summary>
public interface ICarSkill
{
    void Link(CarController car);

    void Init(ActiveSkillSO settings, ActiveSkillConfigData skillData);
}

/// <summary>A car's live skill: whether it can be used, what it does, and the reload after each use. Reloads run on
/// the persistent routine runner, so they outlive a disabled car object; the car's destruction ends them.</summary>
public abstract class ActiveSkill
{
    public readonly Signal OnReloadStart = new();
    public readonly Signal<float> OnReloadProgress = new();
    public readonly Signal OnReloadEnd = new();
    public readonly Signal OnPerformStart = new();
    public readonly Signal OnPerformEnd = new();

    ActiveSkillSO? _settings;
    bool _isValid = true;
    protected ActiveSkillConfigData? _configData;
    bool _isInProgress;
#pragma warning disable CS0169, CS0414 // kept with the skill's record, never read
    int _levelIndex;
#pragma warning restore CS0169, CS0414
    float _reloadSpeedCoef = 1f;
    float _reloadDuration;
    bool _reloadUnscaled;
    Routine? _reloadRoutine;

    public ActiveSkillSO? SettingsSO => _settings;
    public ActiveSkillConfigData? ConfigData => _configData;
    public bool IsValid => _isValid;
    public bool IsInProgress => _isInProgress;
    public bool IsReloading => _reloadRoutine is not null;

    internal Routine? ReloadRoutine => _reloadRoutine;

    public abstract bool CanActivate { get; }

    public bool IsReadyToUse => _isValid && !_isInProgress && !IsReloading && CanActivate;

    public float ReloadDurationWithCoef => (_configData?.ReloadDuration ?? 0f) / _reloadSpeedCoef;

    public float EffectDuration => _configData?.EffectDuration ?? 0f;

    public float ReloadSpeedCoef => _reloadSpeedCoef;

    /// <summary>Stops whatever the skill still runs, then forgets its listeners and numbers. The car calls it when
    /// it goes away, so no reload, burst or boost acts on a destroyed car.</summary>
    public virtual void Dispose()
    {
        Teardown();
        OnReloadStart.Clear();
        OnReloadProgress.Clear();
        OnReloadEnd.Clear();
        OnPerformStart.Clear();
        OnPerformEnd.Clear();
        _configData = null;
        _settings = null;
    }

    public virtual void Init(ActiveSkillSO settings, ActiveSkillConfigData skillData)
    {
        _settings = settings;
        RefreshData(skillData);
        RefreshStats();
        _reloadRun ??= EndedRunnerRoutine();
    }

    /// <summary>An ended routine of the routine runner, made as the skill is set up, so that the skill's first use
    /// in a race makes none; none when there is no runner yet (it is not made for this).</summary>
    protected static Routine? EndedRunnerRoutine() =>
        CoroutineHelper.IsInstanceExist ? CoroutineHelper.Instance.EndedRoutine() : null;

    public virtual void RefreshData(ActiveSkillConfigData skillData) => _configData = skillData;

    public virtual void RefreshStats()
    {
        if (_configData is null) return;
        _reloadDuration = _configData.ReloadDuration;
        _reloadUnscaled = _configData.ReloadUnscaledTime;
    }

    public virtual void Activate()
    {
        _isInProgress = true;
        if (EffectDuration > 0f) OnPerformStart.Raise();
    }

    public virtual void Deactivate()
    {
        _isInProgress = false;
        if (EffectDuration > 0f) OnPerformEnd.Raise();
    }

    public void Reload()
    {
        if (IsReloading) return;
        if (_isInProgress) Deactivate();
        OnReloadBegin();
    }

    /// <summary>Stops a running reload; the runner is not created for it when the game is closing.</summary>
    public virtual void Teardown()
    {
        if (_reloadRoutine is not null && CoroutineHelper.IsInstanceExist) CoroutineHelper.Stop(ref _reloadRoutine);
        _reloadRoutine = null;
    }

    protected virtual void OnReloadBegin()
    {
        OnReloadStart.Raise();
        float duration = _reloadDuration / _reloadSpeedCoef;
        if (duration <= 0f)
        {
            OnReloadComplete();
            return;
        }
        StartReload(duration);
    }

    protected virtual void OnReloadComplete()
    {
        _reloadRoutine = null;
        OnReloadEnd.Raise();
    }

    // The reload's steps and its last routine, made once and run again for every reload.
    FrameSteps? _reloadSteps;

    // The steps are made with the skill, so that its first reload in a race makes nothing.
    protected ActiveSkill() => _reloadSteps = new FrameSteps(ReloadStep);
    Routine? _reloadRun;
    float _reloadLength;
    float _reloadTimer;
    bool _reloadRunUnscaled;

    void StartReload(float duration)
    {
        _reloadLength = duration;
        _reloadTimer = 0f;
        _reloadRunUnscaled = _reloadUnscaled;
        _reloadRoutine = CoroutineHelper.Run(_reloadSteps ??= new FrameSteps(ReloadStep), _reloadRun);
        if (_reloadRoutine is not null) _reloadRun = _reloadRoutine;
    }

    // Nothing is touched after the completion: its listeners may start the next reload at once.
    bool ReloadStep()
    {
        if (_reloadLength > _reloadTimer)
        {
            OnReloadProgress.Raise(_reloadTimer / _reloadLength);
            _reloadTimer += _reloadRunUnscaled ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
            return true;
        }
        OnReloadProgress.Raise(1f);
        OnReloadComplete();
        return false;
    }

    public void SetValid(bool valid) => _isValid = valid;

    public void SetReloadSpeedCoef(float coef) => _reloadSpeedCoef = coef;

    /// <summary>The next reload's length in seconds.</summary>
    public void SetReloadDuration(float seconds) => _reloadDuration = seconds;

    public void SetEffectDuration(float seconds)
    {
        if (_configData is not null) _configData.EffectDuration = seconds;
    }

    public override string ToString() => JsonConvert.SerializeObject(_configData);
}
