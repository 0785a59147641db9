/*
 * Tracks how far an equipped item has reloaded and tells a signal and an optional filler about it.
 * Init must come first, since it takes the reload time from the item's config; Update then adds
 * elapsed time and derives the progress that IsReloaded tests. Reload and SetReloadProgress move
 * the same timer, so the next Update carries on from where they left it.
 */
using Engine;

namespace Roadforge.Game;

/// <summary>The car-side record of one equipped item, with an item reload timer.</summary>
public sealed class CarItemData
{
    /// <summary>Reload progress, reported as 1 − progress.</summary>
    public readonly Signal<float> OnReloadProgress = new();

    public bool UsedInKit;
    public EquipmentItemConfigSO? Config;
    public IFiller? ReloadFiller;
    public Dictionary<MainParameterType, float> KitMainParametersEffect = new();
    public Dictionary<AdditionalParameterType, float> KitAdditionalParametersEffect = new();
    float _reloadTime;
    float _initReloadTime;
    float _reloadTimeCoef = 1f;
    float _reloadTimer;
    float _reloadProgress;
    EquipmentItemData? _equipmentData;

    public EquipmentItemData? EquipmentData => _equipmentData;

    public float ReloadProgress => 1f - _reloadProgress;

    public void Init(EquipmentItemData data, IFiller? filler)
    {
        _equipmentData = data;
        Config = data.ItemConfig;
        ReloadFiller = filler;
        float reload = Config?.MainParameters.GetValueOrDefault(MainParameterType.ReloadTime) ?? 0f;
        _reloadTime = reload;
        _initReloadTime = reload;
        // The timer starts full while progress starts at 0, so the item counts as loaded only
        // after an Update: with a reload time of 4, Update(0.1) gives 4.1 / 4, which passes 1.
        _reloadTimer = reload;
        _reloadProgress = 0f;
    }

    public float GetPower(float valueCoef) => Config?.GetPower(valueCoef) ?? 0f;

    public void SetReloadTimeCoef(float coef)
    {
        _reloadTimeCoef = MathF.Max(coef, 0.1f);
        // Scales the initial time, not the current one, so repeated calls don't compound. With an
        // initial time of 5, a coefficient of 0 is raised to 0.1 and gives 0.5. Progress follows
        // at the next Update.
        _reloadTime = _reloadTimeCoef * _initReloadTime;
    }

    public void Update(float deltaTime)
    {
        _reloadTimer += deltaTime;
        // An item with no reload time is complete at once, which also avoids dividing by zero.
        _reloadProgress = _reloadTime > 0f ? _reloadTimer / _reloadTime : 1f;
        OnReloadProgress.Raise(1f - _reloadProgress);
        ReloadFiller?.SetFill(1f - _reloadProgress);
    }

    public bool IsReloaded() => _reloadProgress >= 1f;

    public void SetReloadProgress(float value01)
    {
        _reloadProgress = value01;
        // Moves the timer along with the progress; otherwise the next Update would overwrite the
        // value set here.
        _reloadTimer = _reloadTime == 0f ? 0f : value01 * _reloadTime;
    }

    public void Reload()
    {
        _reloadTimer = 0f;
        // A zero step recomputes progress from the cleared timer and notifies the signal and
        // filler at once.
        Update(0f);
    }

    public void ResetKitParams()
    {
        KitMainParametersEffect[MainParameterType.Armor] = 0f;
        KitAdditionalParametersEffect[AdditionalParameterType.HealthRecovery] = 0f;
    }
}
