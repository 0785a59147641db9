/*
 * Drives how a car looks as its equipment, health and motion change. CarView.Init must run before
 * the rest: it prepares the part slots and tyres, subscribes to the car's health and creates the
 * cooldown for the stop trails. After that SetItem swaps meshes and textures through the slots,
 * while each health change runs through OnHealthChange to the smoke stage, the car's speed
 * coefficient and the health bar. Slots and tyres each remember a default material, so a temporary
 * one can be put on and taken off again. The trail, spark and nitro switches are independent of
 * equipment and health.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Roadforge.Common;
using Roadforge.Screens;

namespace Roadforge.Game;

/// <summary>A swappable part of a car.</summary>
public interface ICarPartView
{
    void Init();
    void SetVisuals(Mesh? mesh, Texture? texture);
    void SetTransparentMat(Material material);
    void SetDefaultMat();
}

/// <summary>One part slot: its object and renderer, with a material of its own so that no other car changes with it.</summary>
[Serializable]
public sealed class CarPartView : ICarPartView
{
    public SceneObject? _object;
    public int _mainMaterialIndex;
    Material? _defaultMaterial;
    MeshRenderer? _renderer;
    Mesh? _initMesh;

    public SceneObject? Object => _object;
    public MeshRenderer? Renderer => _renderer;
    public Material? DefaultMaterial => _defaultMaterial;

    /// <summary>
    /// Must run before the other methods, which do nothing while the renderer is null. It also
    /// records the fitted mesh that SetVisuals falls back on.
    /// </summary>
    public void Init()
    {
        _renderer = _object?.GetComponent<MeshRenderer>();
        if (_renderer is null) return;
        _initMesh = _renderer.Mesh;
        // Every part of every car draws with its own instance.
        _defaultMaterial = _renderer.Material;
    }

    /// <summary>The item's mesh (the slot's own fitted mesh when the item brings none) and texture.</summary>
    public void SetVisuals(Mesh? mesh, Texture? texture)
    {
        if (_renderer is null) return;
        _renderer.Mesh = mesh ?? _initMesh;
        var main = _renderer.Material;
        // A null texture keeps the one already showing, unlike a null mesh, which brings back the
        // fitted mesh.
        if (texture is not null && main.MainTexture != texture) main.MainTexture = texture;
        // Remembers the material just textured, so SetDefaultMat restores the item's look and not
        // an earlier one.
        _defaultMaterial = main;
    }

    /// <summary>
    /// Leaves the remembered default material alone, which is what lets SetDefaultMat undo this.
    /// </summary>
    public void SetTransparentMat(Material material)
    {
        if (_renderer is not null) _renderer.SharedMaterial = material;
    }

    public void SetDefaultMat()
    {
        if (_renderer is not null && _defaultMaterial is not null) _renderer.SharedMaterial = _defaultMaterial;
    }

    /// <summary>Shows a shared material (a bot's body colour) through an instance of this part.</summary>
    public void ChangeDefaultMaterial(Material sharedMaterial)
    {
        // Copies the material first, because a later SetVisuals writes its texture into the slot's
        // material and would otherwise change every user of the shared one.
        _defaultMaterial = new Material(sharedMaterial);
        SetDefaultMat();
    }
}

/// <summary>The four tyres, which always show: equipping tyres swaps their mesh and texture.</summary>
[Serializable]
public sealed class CarTires : ICarPartView
{
    public MeshRenderer[] _meshFilters = [];
    Mesh? _initMesh;
    MeshRenderer[] _meshRenderers = [];
    Texture? _initTexture;
    Texture? _lastTexture;
    Material? _defaultMaterial;

    public Mesh? CurrentMesh => _meshRenderers.Length > 0 ? _meshRenderers[0].Mesh : null;
    public Texture? LastTexture => _lastTexture;

    /// <summary>
    /// Takes the first tyre's mesh, texture and material as the defaults for the whole set, then
    /// puts that one material on every tyre. With no renderers the defaults stay null and the other
    /// methods have nothing to loop over.
    /// </summary>
    public void Init()
    {
        _meshRenderers = _meshFilters;
        if (_meshRenderers.Length == 0) return;
        _defaultMaterial = _meshRenderers[0].Material;
        _initTexture = _lastTexture = _defaultMaterial.MainTexture;
        _initMesh = _meshRenderers[0].Mesh;
        foreach (var renderer in _meshRenderers) renderer.SharedMaterial = _defaultMaterial;
    }

    public void SetVisuals(Mesh? mesh, Texture? texture)
    {
        foreach (var renderer in _meshRenderers) renderer.Mesh = mesh ?? _initMesh;
        // The mesh is already swapped by now; only the texture work is skipped. Comparing with the
        // last texture avoids building a new material when the same tyres are equipped again.
        if (texture is null || texture == _lastTexture || _meshRenderers.Length == 0) return;
        // Builds a new material from the current one, keeping its other settings, and makes it the
        // default so that SetDefaultMat brings back the equipped texture.
        var own = new Material(_defaultMaterial ?? _meshRenderers[0].Material) { MainTexture = texture };
        _lastTexture = texture;
        _defaultMaterial = own;
        foreach (var renderer in _meshRenderers) renderer.SharedMaterial = own;
    }

    public void SetTransparentMat(Material material)
    {
        foreach (var renderer in _meshRenderers) renderer.SharedMaterial = material;
    }

    public void SetDefaultMat()
    {
        if (_defaultMaterial is null) return;
        foreach (var renderer in _meshRenderers) renderer.SharedMaterial = _defaultMaterial;
    }

    /// <summary>
    /// Undoes SetVisuals when tyres are unequipped. The mesh is reset each time, but a new material
    /// is made only if the texture differs from the first one.
    /// </summary>
    public void SetDefaultVisual()
    {
        foreach (var renderer in _meshRenderers) renderer.Mesh = _initMesh;
        if (_initTexture != _lastTexture && _defaultMaterial is not null)
        {
            _defaultMaterial = new Material(_defaultMaterial) { MainTexture = _initTexture };
            _lastTexture = _initTexture;
            SetDefaultMat();
        }
    }
}

/// <summary>A car's look: the visible part per slot, the health bar when badly hurt, the damage smoke (which also
/// slows the car), the tyre trails, the side sparks and the nitro flame.</summary>
public sealed class CarView : Component
{
    CarController? _car;
    public HealthBar? _healthBar;
    public ParticleSystem? _nitroFX;
    public Material? _transparentMat;
    public CarSharedSO _sharedSettings = new();
    public Dictionary<EquipmentType, CarPartView> _partVisuals = new();
    public CarTires _tires = new();
    public TrailRenderer[] _stopTireTrails = [];
    public TrailRenderer[] _oilTireTrails = [];
    public ParticleSystem[] _damagedSmokeParticles = [];
    public ParticleSystem? _leftCollisionSparks;
    public ParticleSystem? _rightCollisionSparks;
    /// <summary>The ring on the road that tells the player which car is theirs; hidden on every other car.</summary>
    public SceneObject? _playerMarker;
    /// <summary>
    /// Index of the current damage stage, shared by the thresholds, speed coefficients and smoke
    /// particles; -1 means no stage is active.
    /// </summary>
    int _lastActiveSmokeParticle = -1;
    bool _rightCollisionFXActive;
    bool _leftCollisionFXActive;
    readonly List<ICarPartView> _visibleParts = new();
    bool _isTransparentViewEnabled;
    bool _isStopTireTrailsActive;
    bool _isBarActive;
    HealthComponent? _healthComponent;
    Cooldown? _stopTrailsOffDelay;

    public int LastActiveSmokeParticle => _lastActiveSmokeParticle;
    public bool RightCollisionFXActive => _rightCollisionFXActive;
    public bool LeftCollisionFXActive => _leftCollisionFXActive;
    public bool IsBarActive => _isBarActive;
    public bool IsStopTireTrailsActive => _isStopTireTrailsActive;
    public bool IsTransparentViewEnabled => _isTransparentViewEnabled;
    public IReadOnlyList<ICarPartView> VisibleParts => _visibleParts;
    public bool IsPlayerMarkerVisible => _playerMarker is { ActiveSelf: true };

    public void Init(CarController car)
    {
        _car = car;
        // Slots and tyres must find their renderers and defaults before SetItem or
        // SetBodyNewMaterial can have any effect on them.
        foreach (var part in _partVisuals.Values) part.Init();
        _tires.Init();
        _stopTrailsOffDelay = new Cooldown(_sharedSettings.TireControlTrailsOffDelay);
        _healthComponent = car.HealthComponent;
        _healthComponent.OnHealthChanged.Add(OnHealthChange, this);
        if (_healthBar is not null)
        {
            // Hides the bar directly, without a fade, and keeps the flag in step, since
            // SetHealthBarVisible ignores a call that matches the flag.
            _healthBar.SceneObject.SetActive(false);
            _isBarActive = false;
        }
        // Cleared first so that a repeated Init doesn't list parts twice. The body, if it has a
        // slot, and the tyres count as visible from the start; other slots join through SetItem.
        _visibleParts.Clear();
        if (_partVisuals.TryGetValue(EquipmentType.Body, out var body)) _visibleParts.Add(body);
        _visibleParts.Add(_tires);
        foreach (var trail in _stopTireTrails) trail.Transform.SetParent(car.Transform);
        foreach (var trail in _oilTireTrails) trail.Transform.SetParent(car.Transform);
    }

    public void SetBodyNewMaterial(Material sharedMaterial)
    {
        if (_partVisuals.TryGetValue(EquipmentType.Body, out var body)) body.ChangeDefaultMaterial(sharedMaterial);
    }

    /// <summary>
    /// Equips an item, or clears the slot when the data is null. A type with a slot has its object
    /// shown or hidden and its entry in the visible list kept to match; tyres without such a slot
    /// go back to their default look instead of disappearing. Other types are ignored.
    /// </summary>
    public void SetItem(EquipmentType type, CarViewItemData? itemData)
    {
        if (_partVisuals.TryGetValue(type, out var part))
        {
            if (itemData is not null)
            {
                part.SetVisuals(itemData.Mesh, itemData.Texture);
                // Replacing one item with another reaches this line with the part already listed,
                // so the check prevents a duplicate.
                if (!_visibleParts.Contains(part)) _visibleParts.Add(part);
            }
            else _visibleParts.Remove(part);
            if (part.Object is { } obj) SetActive(obj, itemData is not null);
        }
        else if (type == EquipmentType.Tires)
        {
            if (itemData is not null) _tires.SetVisuals(itemData.Mesh, itemData.Texture);
            else _tires.SetDefaultVisual();
        }
    }

    // ---- health --------------------------------------------------------------------------------

    public void OnHealthChange(float newHealth, float deltaChange)
    {
        float max = _healthComponent?.MaxHealth ?? 0f;
        // A maximum of 0 shows as empty.
        float f = max > 0f ? newHealth / max : 0f;
        // Runs before the health bar check, so smoke and slowdown work on a car that has no bar.
        UpdateHPEffects(f);
        if (_healthBar is null) return;
        float threshold = _sharedSettings.ShowHealthbarIfHpPercentLess;
        if (f < threshold)
        {
            if (!_isBarActive)
            {
                // A bar about to appear is first set to the threshold, so it starts from there and
                // then moves to the real value. With a threshold of 0.5 and a maximum of 200 it
                // starts at 100, then takes the new health, say 80.
                _healthBar.SetHealthImmediately(threshold * max, max);
                SetHealthBarVisible(true);
            }
            _healthBar.SetHealth(newHealth, max);
        }
        else if (_isBarActive)
        {
            // Passes on the recovered value before fading out, so the bar doesn't leave showing
            // the old, lower health. Health exactly at the threshold also takes this path.
            _healthBar.SetHealth(newHealth, max);
            SetHealthBarVisible(false);
        }
    }

    public void SetHealthBarVisible(bool active)
    {
        // Fades only on a real change of state, so frequent health updates don't restart the fade.
        if (active == _isBarActive || _healthBar is null) return;
        _healthBar.Fade(_sharedSettings.ShowHideHealthbarDuration, active);
        _isBarActive = active;
    }

    /// <summary>
    /// Picks the damage stage from health as a fraction of the maximum. The thresholds must run
    /// from highest to lowest, because the first decides when all effects end and the search below
    /// starts from the last.
    /// </summary>
    public void UpdateHPEffects(float normalizedHealth)
    {
        var thresholds = _sharedSettings.ApplyHpEffectsPercentsLess;
        if (thresholds.Length == 0) return;
        if (normalizedHealth > thresholds[0])
        {
            if (_lastActiveSmokeParticle < 0) return;
            StopSmoke(_lastActiveSmokeParticle);
            _lastActiveSmokeParticle = -1;
            // Back above the first threshold, the car gets its full speed coefficient again. The
            // early return before this means it is sent once per recovery, not on every change.
            _car?.UpdateHPSpeedCoef(1f);
            return;
        }
        int stage = -1;
        // Searching from the end finds the most severe stage that applies. With thresholds 0.6 and
        // 0.3, health 0.2 gives stage 1 and 0.5 gives stage 0.
        for (int i = thresholds.Length - 1; i >= 0; i--)
            if (normalizedHealth < thresholds[i])
            {
                stage = i;
                break;
            }
        // Health exactly equal to the first threshold matches no stage and leaves the current
        // effects as they are. An unchanged stage returns too, so its smoke isn't started again.
        if (stage < 0 || stage == _lastActiveSmokeParticle) return;
        if (_lastActiveSmokeParticle >= 0) StopSmoke(_lastActiveSmokeParticle);
        _lastActiveSmokeParticle = stage;
        var coefs = _sharedSettings.SpeedCoefsByEachPercent;
        // The coefficient and smoke arrays may be shorter than the thresholds: a stage without a
        // coefficient leaves speed at 1, and one without particles shows no smoke.
        _car?.UpdateHPSpeedCoef(stage < coefs.Length ? coefs[stage] : 1f);
        if (stage < _damagedSmokeParticles.Length) _damagedSmokeParticles[stage].Play();
    }

    void StopSmoke(int index)
    {
        if (index < _damagedSmokeParticles.Length) _damagedSmokeParticles[index].Stop();
    }

    // ---- trails, sparks, nitro -----------------------------------------------------------------

    public void SetStopTireTrails(bool active)
    {
        if (active == _isStopTireTrailsActive) return;
        // A request to stop is dropped, not queued, while the cooldown is running, so the caller
        // has to ask again later. This keeps trails from flickering when braking comes and goes
        // quickly.
        if (!active && _stopTrailsOffDelay is { IsElapsed: false }) return;
        // Restarts the delay only when the state changes; repeated requests for the same state
        // return earlier and don't extend it.
        _stopTrailsOffDelay?.Reset();
        foreach (var trail in _stopTireTrails) trail.Emitting = active;
        _isStopTireTrailsActive = active;
    }

    public void SetOilTireTrails(bool active)
    {
        // The first trail's state stands for the whole set, which holds as long as the trails are
        // switched together here.
        if (_oilTireTrails.Length == 0 || _oilTireTrails[0].Emitting == active) return;
        foreach (var trail in _oilTireTrails) trail.Emitting = active;
    }

    /// <summary>
    /// A direction of 0 or below means the left side, 1 or above the right.
    /// </summary>
    public void SetCollisionSparksFX(int direction, bool active)
    {
        var sparks = direction < 1 ? _leftCollisionSparks : _rightCollisionSparks;
        // The flag records what was asked for, even when that side has no particle system or is
        // already in the requested state.
        if (direction < 1) _leftCollisionFXActive = active;
        else _rightCollisionFXActive = active;
        if (sparks is null || sparks.IsPlaying == active) return;
        if (active) sparks.Play();
        else sparks.Stop();
    }

    public void SetNitroFXActive(bool active)
    {
        if (_nitroFX is null) return;
        if (active) _nitroFX.Play();
        else _nitroFX.Stop();
    }

    /// <summary>Shows or hides the player's marker; the car's owner decides, the equipment never touches it.</summary>
    public void SetPlayerMarkerVisible(bool visible)
    {
        if (_playerMarker is not null) SetActive(_playerMarker, visible);
    }

    /// <summary>Remembered only: the see-through look of pit stops is not drawn.</summary>
    public void SetTransparent(bool active) => _isTransparentViewEnabled = active;

    /// <summary>
    /// Skips the call when the object's own active flag already matches, so repeated equipping
    /// doesn't switch it again.
    /// </summary>
    public static void SetActive(SceneObject obj, bool active)
    {
        if (obj.ActiveSelf != active) obj.SetActive(active);
    }
}
