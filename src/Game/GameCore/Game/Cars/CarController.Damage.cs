using Engine;
using Roadforge.GameCore;

namespace Roadforge.Game;

// Harm that reaches the car from the road and from shots; the contacts between cars build on it.
public sealed partial class CarController
{
    bool _ignoreDamage;
    VibrationsManager? _vibrations;

    public bool IgnoreBullets => _ignoreDamage;

    public bool IsDestroyed => _healthComponent.IsDead;

    /// <summary>The player turns this on for its own car: haptics play only then.</summary>
    public void TurnFeedbackVibrations(bool active)
    {
        _playerFeedbackActive = active;
        if (active) _vibrations = VibrationsManager.Instance;
    }

    public void SetIgnoreDamage(bool active) => _ignoreDamage = active;

    public void Hit(float damage, IOwner? from)
    {
        if (_ignoreDamage) return;
        _healthComponent.Hit(damage);
        PlayerHaptic(HapticPreset.LightImpact);
    }

    /// <summary>A prop broke on contact (it slowed the car already).</summary>
    public void OnPropHit() => PlayerHaptic(HapticPreset.LightImpact);

    /// <summary>An emptied health record: the car races on, slowed, until the next pit stop restores it.</summary>
    public void OnDeath()
    {
        SpeedBoostAdd(-0.5f, 5f);
        PlayerHaptic(HapticPreset.Failure);
    }

    void PlayerHaptic(HapticPreset preset)
    {
        if (_playerFeedbackActive) _vibrations?.DoVibro(preset);
    }
}
