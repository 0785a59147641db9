using System.Globalization;
using Engine;

namespace Roadforge.Game;

/// <summary>Anything that shots and traps can hurt: the cars and the road props.</summary>
public interface IDamagable
{
    /// <summary>Shots pass through when true.</summary>
    bool IgnoreBullets { get; }

    void Hit(float damage, IOwner? from);
}

/// <summary>The health of one car: current and maximum value, dead and immune flags, and the events its look,
/// the HUD and the standings listen to.</summary>
[Serializable]
public sealed class HealthComponent
{
    /// <summary>(new health, change).</summary>
    public readonly Signal<float, float> OnHealthChanged = new();
    public readonly Signal OnFullHealed = new();
    public readonly Signal OnHit = new();
    public readonly Signal OnHealthEmpty = new();

    float _curHealth = 100f;
    float _maxHealth = 100f;
    bool _isDead;
    bool _ignoreDamage;

    public HealthComponent(float initHealth, float totalHealth)
    {
        _curHealth = initHealth;
        _maxHealth = MathF.Max(initHealth, totalHealth);
    }

    public float Health => _curHealth;
    public float MaxHealth => _maxHealth;
    public float NormalizedHealth => _curHealth / _maxHealth;
    public bool IsFullHealth => _curHealth >= _maxHealth;
    public bool IsDead => _isDead;
    public bool IgnoresDamage => _ignoreDamage;

    public void Set(float health, float totalHealth)
    {
        float previous = _curHealth;
        _curHealth = health;
        _maxHealth = totalHealth;
        if (_isDead && health > 0f) _isDead = false;
        OnHealthChanged.Raise(health, health - previous);
    }

    /// <summary>Grows the maximum (and the current value when asked); nothing is clamped.</summary>
    public void IncreaseTotalHealth(float increaseMaxHealthValue, bool addToCurrentHealth)
    {
        _maxHealth += increaseMaxHealthValue;
        if (addToCurrentHealth) _curHealth += increaseMaxHealthValue;
        OnHealthChanged.Raise(_curHealth, addToCurrentHealth ? increaseMaxHealthValue : 0f);
    }

    public void SetIgnoreDamage(bool active) => _ignoreDamage = active;

    /// <summary>Revives a dead record; the reported change is what was really added.</summary>
    public void Heal(float healthChange)
    {
        _isDead = false;
        float before = _curHealth;
        _curHealth += healthChange;
        float change = healthChange;
        if (_curHealth > _maxHealth)
        {
            if (before != _maxHealth) OnFullHealed.Raise();
            _curHealth = _maxHealth;
            change = _maxHealth - before;
        }
        OnHealthChanged.Raise(_curHealth, change);
    }

    public void Hit(float healthChange)
    {
        if (_isDead || _ignoreDamage) return;
        float before = _curHealth;
        _curHealth = MathF.Max(_curHealth - healthChange, 0f);
        OnHit.Raise();
        OnHealthChanged.Raise(_curHealth, -MathF.Min(before - _curHealth, before));
        if (_curHealth <= 0f)
        {
            _isDead = true;
            OnHealthEmpty.Raise();
        }
    }

    /// <summary>Empties the record whatever the immune flag says.</summary>
    public void Kill()
    {
        float previous = _curHealth;
        _curHealth = 0f;
        _isDead = true;
        OnHit.Raise();
        OnHealthChanged.Raise(0f, -previous);
        OnHealthEmpty.Raise();
    }

    public void RestoreFullHealth()
    {
        _isDead = false;
        float previous = _curHealth;
        _curHealth = _maxHealth;
        OnHealthChanged.Raise(_maxHealth, _maxHealth - previous);
        OnFullHealed.Raise();
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Health: {0}.\nMax Health: {1}.", _curHealth, _maxHealth);
}
