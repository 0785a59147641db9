/*
 * Activate has the car spawn the bomb and starts the reload in the same call; RefreshData must
 * have supplied the numbers first, or Activate does nothing.
 */
namespace Roadforge.Game;

/// <summary>Drops a bomb from the car's cart; the cart shows a new bomb once the reload is over.</summary>
public sealed class BombSkill : CarSkill
{
    BombSkillData? _bombData;
    float _damageCoef = 1f;

    public float Damage => _bombData?.Damage ?? 0f;

    public float DamageCoef => _damageCoef;

    public override void RefreshData(ActiveSkillConfigData skillData)
    {
        base.RefreshData(skillData);
        _bombData = skillData.Cast<BombSkillData>();
    }

    public override void Activate()
    {
        if (!CanActivate || _bombData is null) return;
        base.Activate();
        // Damage 50 with coefficient 1.5 drops a bomb of 75; the Damage property leaves the
        // coefficient out.
        _car!.SpawnBomb(_bombData.Damage * _damageCoef, _bombData.SlowDownCoef, _bombData.SlowDownDuration);
        // Also ends the use: Reload calls Deactivate because base.Activate set the in-progress
        // flag.
        Reload();
    }

    protected override void OnReloadComplete()
    {
        base.OnReloadComplete();
        // The car can die while the reload runs.
        if (_car is not null && _car.IsAlive) _car.AppearNewBomb();
    }

    public void SetDamage(float damage)
    {
        if (_bombData is not null) _bombData.Damage = damage;
    }

    public void AddDamage(float damage)
    {
        if (_bombData is not null) _bombData.Damage += damage;
    }

    public void SetDamageCoef(float coef) => _damageCoef = coef;
}
