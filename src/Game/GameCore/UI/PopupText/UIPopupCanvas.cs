/*
 * Puts short floating texts over the game, such as damage numbers, heals and currency gains. Each
 * Show method first makes sure the pools exist, picks a template and works out a position, then
 * has CreatePopupAt take a text from the pool and calls Show on it. World positions first go
 * through a camera to become screen points: the main one for fights, the inventory camera for
 * merges. Damage, heal and avoid texts go to the back layer, gains and merges to the front one.
 * When no text can be had, the request is dropped silently.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;

namespace Roadforge.Screens;

/// <summary>The game scene's layer of floating texts: currency gains, damage, crits, heals, avoids and merges,
/// each a pooled <see cref="PopupText"/> placed at a screen point or over a world point.</summary>
public class UIPopupCanvas : UICanvasController
{
    public Transform? _layerBack;
    public Transform? _layerFront;
    public Template? _damagePopupTextPrefab;
    public Template? _critDamagePopupTextPrefab;
    public Template? _critTextPopupTextPrefab;
    public Template? _avoidPopupTextPrefab;
    public Template? _healPopupTextPrefab;
    public Template? _cashTextPopup;
    public Template? _tokenTextPopup;
    public Template? _mergeItemLevelPopup;
    public string _mergeTextPopup = "Level {0}";
    public float _damageSpawnWorldOffsetY;
    /// <summary>
    /// Half the side of the square in which damage numbers are scattered, in world units: 0.1 moves
    /// them by up to 0.1 each way along X and Z.
    /// </summary>
    public float _damageSpawnRandomInSquare = 0.1f;
    public float _healSpawnWorldOffsetY = 1.55f;
    public float _avoidSpawnWorldOffsetY = 1.5f;
    public float _critTextSpawnWorldOffsetY = 1.5f;
    public Camera? _inventoryRenderCamera;

    /// <summary>
    /// These four are calculated once in MakePools, so a change to the height fields after that has
    /// no effect.
    /// </summary>
    Vector3 _spawnDamageWorldOffset;
    Vector3 _spawnHealWorldOffset;
    Vector3 _spawnAvoidWorldOffset;
    Vector3 _spawnCritTextWorldOffset;
    Camera? _camera;
    bool _poolsMade;

    /// <summary>The layer stays on: every set-up (also the scene's, which hides canvases) switches it back on.</summary>
    public override void InitReferences()
    {
        base.InitReferences();
        // A layer that is still on needs nothing more; the lines below only bring back one that
        // was hidden.
        if (SceneObject.ActiveSelf) return;
        IsActive = true;
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// The Show methods call MakePools too, so a text asked for before the start still finds its
    /// pool.
    /// </summary>
    protected override void WhenStarted() => MakePools();

    /// <summary>The scene pools of every template, under the main camera, and the spawn offsets. Runs once.</summary>
    public void MakePools()
    {
        if (_poolsMade) return;
        _poolsMade = true;
        _camera = Camera.Main;
        _spawnDamageWorldOffset = new Vector3(0f, _damageSpawnWorldOffsetY, 0f);
        _spawnHealWorldOffset = new Vector3(0f, _healSpawnWorldOffsetY, 0f);
        _spawnAvoidWorldOffset = new Vector3(0f, _avoidSpawnWorldOffsetY, 0f);
        _spawnCritTextWorldOffset = new Vector3(0f, _critTextSpawnWorldOffsetY, 0f);
        if (PoolManager.instance is not { } pools) return;
        // Without a living main camera the pools are kept under this canvas.
        var parent = _camera.Alive() ? _camera.Transform : Transform;
        Pool(pools, _damagePopupTextPrefab, 1, parent, 5);
        Pool(pools, _critDamagePopupTextPrefab, 1, parent, 3);
        Pool(pools, _critTextPopupTextPrefab, 1, parent, 3);
        Pool(pools, _avoidPopupTextPrefab, 1, parent, 3);
        Pool(pools, _healPopupTextPrefab, 1, parent, 3);
        Pool(pools, _mergeItemLevelPopup, 2, parent, 1);
        // Nothing else pools the gain texts, and a missing pool would drop them.
        if (_cashTextPopup is { } cash && !pools.HasPoolOf(cash)) Pool(pools, cash, 1, parent, 3);
        if (_tokenTextPopup is { } token && !pools.HasPoolOf(token)) Pool(pools, token, 1, parent, 3);
    }

    /// <summary>
    /// An unset template is skipped, so it gets no pool, and the Show methods leave out its text.
    /// </summary>
    static void Pool(PoolManager pools, Template? template, int size, Transform parent, int autoFillCount)
    {
        if (template is not null) pools.CreateScenePool(template, size, parent, true, autoFillCount);
    }

    /// <summary>
    /// The position is already in screen pixels, so no camera is involved. Only tokens and cash
    /// have a text, and other currencies show nothing. The fraction is cut off, not rounded: 12.9
    /// is shown as 12.
    /// </summary>
    public void ShowCurrencyAddPopup(Currencies currency, float amount, Vector3 screenPosition)
    {
        var template = currency switch
        {
            Currencies.Token => _tokenTextPopup,
            Currencies.Cash => _cashTextPopup,
            _ => null,
        };
        if (template is null) return;
        MakePools();
        CreatePopupAt(template, screenPosition, _layerFront)?.Show("+" + ESimpleTypes.FormatIntToString((int)amount));
    }

    /// <summary>
    /// Without an inventory camera the position is returned unchanged.
    /// </summary>
    public Vector3 ConvertToScreenPositionInventoryCamera(Vector3 worldPosition) =>
        _inventoryRenderCamera.Alive() ? _inventoryRenderCamera.WorldToScreenPoint(worldPosition) : worldPosition;

    /// <summary>
    /// A coefficient above 1 marks a critical hit; exactly 1 is a normal one. A critical hit gets
    /// two texts: the number from its own template and a separate label.
    /// </summary>
    public void ShowDamagePopup(float damage, Vector3 atWorldPosition, float criticalDamageCoef)
    {
        MakePools();
        bool crit = criticalDamageCoef > 1f;
        var template = crit ? _critDamagePopupTextPrefab : _damagePopupTextPrefab;
        if (template is not null)
        {
            // A random shift on the ground plane keeps the numbers of repeated hits from lying
            // exactly on top of each other.
            float s = _damageSpawnRandomInSquare;
            float u = Rng.Range(-1f, 1f);
            float v = Rng.Range(-1f, 1f);
            var at = atWorldPosition + _spawnDamageWorldOffset + new Vector3(u * s, 0f, v * s);
            CreatePopupAtWorldPoint(template, at, _layerBack)?.Show(ESimpleTypes.FormatIntToStringUpper((int)damage, "0.#"));
        }
        // The label is not scattered, and Show without a text leaves the wording of the template
        // in place.
        if (crit && _critTextPopupTextPrefab is not null)
            CreatePopupAtWorldPoint(_critTextPopupTextPrefab, atWorldPosition + _spawnCritTextWorldOffset, _layerBack)?.Show();
    }

    public void ShowHealPopup(float health, Vector3 atWorldPosition)
    {
        MakePools();
        if (_healPopupTextPrefab is null) return;
        CreatePopupAtWorldPoint(_healPopupTextPrefab, atWorldPosition + _spawnHealWorldOffset, _layerBack)?
            .Show("+" + ESimpleTypes.FormatIntToString((int)health) + "hp");
    }

    public void ShowAvoidPopup(Vector3 atWorldPosition)
    {
        MakePools();
        if (_avoidPopupTextPrefab is null) return;
        CreatePopupAtWorldPoint(_avoidPopupTextPrefab, atWorldPosition + _spawnAvoidWorldOffset, _layerBack)?.Show();
    }

    /// <summary>
    /// LevelIndex counts from 0, so index 2 is shown as "Level 3". The item's position goes through
    /// the inventory camera, not the main one.
    /// </summary>
    public void ShowMergeItemPopup(InventoryItem item)
    {
        MakePools();
        if (_mergeItemLevelPopup is null) return;
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, _mergeTextPopup, item.LevelIndex + 1);
        CreatePopupAt(_mergeItemLevelPopup, ConvertToScreenPositionInventoryCamera(item.Position), _layerFront)?.Show(text);
    }

    public PopupText? CreatePopupAtWorldPoint(Template template, Vector3 world, Transform? layer)
    {
        // The camera found in MakePools may be gone by now, so the main camera is looked up again
        // and kept.
        var camera = _camera.Alive() ? _camera : _camera = Camera.Main;
        var screen = camera.Alive() ? camera.WorldToScreenPoint(world) : world;
        return CreatePopupAt(template, screen, layer);
    }

    /// <summary>A text from the template's pool, last under the layer, at the screen point (overlay canvas
    /// units are screen pixels).</summary>
    public PopupText? CreatePopupAt(Template template, Vector3 screenPosition, Transform? layer)
    {
        // Null without a pool manager or when the pool gives nothing; the callers then skip Show.
        var obj = PoolManager.instance?.Reuse(template);
        if (obj is null) return null;
        var parent = layer ?? Transform;
        obj.Transform.SetParent(parent, keepWorldPose: false);
        obj.Transform.SetAsLastSibling();
        // Set after the parent, because joining the layer without keeping the world pose would
        // move the text again. The depth of the screen point is dropped.
        obj.Transform.Position = new Vector3(screenPosition.X, screenPosition.Y, 0f);
        // The text is only placed here; the caller has to call Show, which switches it on and
        // starts the rise.
        return obj.GetComponent<PopupText>();
    }

    /// <summary>
    /// Despite the name, the spread is along X and Z and the height stays 0: a maxOffset of 0.5
    /// gives values from -0.5 to 0.5 on both axes.
    /// </summary>
    public static Vector3 GetXYRandomSquareOffset(float maxOffset)
    {
        float u = Rng.Range(-1f, 1f);
        float v = Rng.Range(-1f, 1f);
        return new Vector3(u * maxOffset, 0f, v * maxOffset);
    }
}
