/*
 * Holds one piece's item data and drives its looks and motion. The internal fields must be filled
 * before WhenCreated, which records the resting pose and sorting order that later resets return
 * to; Setup then gives the piece its item. Snaps, shakes and drag resets share one sequence,
 * _moveSeq, so starting one ends the one before, and _isShakeActive tells whether it is a shake.
 * Snaps act on the root transform and shakes on the sprite holder. The merge pulse has a tween of
 * its own and can run beside them.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Roadforge.Common;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>The draggable piece of one item: a picture over a footprint of cells, in the bought-items row or on
/// the grid. It snaps, shakes when it is about to be replaced, pulses for merge partners, shows its rarity glow and
/// kit backgrounds, and a fill for a skill's reload.</summary>
public sealed class InventoryItem : PoolObject, IDragObject, IMergeObject, IFiller
{
    /// <summary>Sorting order of a piece's picture; cells draw below it.</summary>
    public const int BASE_SORTING_ORDER = 10;

    public const string FillProperty = "_FillAmount";
    public const string HitProperty = "_Hit";

    /// <summary>Seconds of the pose resets when a drag starts.</summary>
    public static float OnDragResetTransformDuration = 0.25f;

    // A pulse of the highlight brightens the picture towards this tint, so it shows without a special shader.
    static readonly Color s_highlightTint = new(1f, 0.95f, 0.55f, 1f);

    internal int _spriteSortingOrderOffsetWhileDragging = 2;
    internal float _hightlightOnForMergeAmount = 0.7f;
    internal float _hightlightForMergeDuration = 0.5f;
    internal Vector3 _offsetWhileDragging;
    internal float _scaleCoefInBoughtHolder = 1f;
    /// <summary>
    /// One point per covered cell, local to the root; the default is a single cell. CellsCount and
    /// the kit backgrounds follow from this array, so it must be set before either is used.
    /// </summary>
    internal Vector3[] _cellRaycastLocalPoints = [Vector3.Zero];
    internal InventoryItemTypes _itemType;
    internal SpriteRenderer? _rarityEffect;
    internal Transform _spriteHolder = null!;
    internal readonly List<FlatShape> _colliders = new();
    internal FlatShape? _mergeHelpCollider;
    internal SpriteRenderer _spriteRenderer = null!;
    internal InventoryItemTemplate? _template;

    Tween _moveSeq;
    Tween _hightlightForMergeSeq;
    int _initialSortingOrder;
    bool _isShakeActive;
    Vector3 _initSpriteHolderPosition;
    Quaternion _initSpriteHolderRotation = Quaternion.Identity;
    /// <summary>
    /// Runs parallel to the cell points; an entry is null where the kit gave no background.
    /// </summary>
    SpriteRenderer?[]? _kitCellBackgrounds;
    ItemsKitVisualsSO? _kitVisuals;
    EquipmentItemData _equipmentItemData = new();
    float _hit;
    float _fill;

    public EquipmentItemConfigSO? ItemConfig => _equipmentItemData.ItemConfig;
    public EquipmentItemData EquipmentItemData => _equipmentItemData;
    public int LevelIndex => _equipmentItemData.LevelIndex;
    public InventoryItemTypes ItemType => _itemType;
    public int CellsCount => _cellRaycastLocalPoints.Length;
    public Vector3[] CellRaycastPointOffsets => _cellRaycastLocalPoints;
    public float ScaleCoefInBoughtHolder => _scaleCoefInBoughtHolder;
    public ItemsKitVisualsSO? KitVisuals => _kitVisuals;
    public bool IsFromKit => _kitVisuals is not null;
    public Vector3 OffsetWhileDragging => _offsetWhileDragging;

    /// <summary>The template this piece was built from, when known.</summary>
    public InventoryItemTemplate? Template => _template;

    /// <summary>The configuration's key; empty for an expander.</summary>
    public string Id => _equipmentItemData.ItemConfig?.UniqueKey ?? string.Empty;

    public bool CanMerge => true;

    /// <summary>
    /// Also true without a configuration, as for an expander, because the null-conditional chain
    /// then yields null.
    /// </summary>
    public bool IsMaxLevel => _equipmentItemData.ItemConfig?.NextLevelItem is null;

    public Transform transform => Transform;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public bool IsShakeActive => _isShakeActive;
    public bool IsHighlightedForMerge => _hightlightForMergeSeq.IsActive;

    /// <summary>The sprite material's "_Hit" value (the merge highlight).</summary>
    public float HitValue => _hit;

    /// <summary>The sprite material's "_FillAmount" value.</summary>
    public float FillValue => _fill;

    public SpriteRenderer SpriteRenderer => _spriteRenderer;
    public SpriteRenderer? RarityEffect => _rarityEffect;
    public Transform SpriteHolder => _spriteHolder;
    public IReadOnlyList<FlatShape> Colliders => _colliders;
    public FlatShape? MergeHelpCollider => _mergeHelpCollider;
    public int InitialSortingOrder => _initialSortingOrder;

    protected override void WhenCreated()
    {
        _initialSortingOrder = _spriteRenderer.SortingOrder;
        _initSpriteHolderPosition = _spriteHolder.LocalPosition;
        _initSpriteHolderRotation = _spriteHolder.LocalRotation;
        SetMergeHelpCollider(false);
    }

    protected override void WhenDestroyed()
    {
        // Killing the pulse runs ResetHighlight, so SetHit can be called while the piece is being
        // destroyed; that is why it tests the renderer.
        _moveSeq.SafeKill();
        _hightlightForMergeSeq.SafeKill();
        base.WhenDestroyed();
    }

    // ---- set-up ---------------------------------------------------------------------------

    public void Setup(EquipmentItemData data, Material? rarityMaterial = null)
    {
        _equipmentItemData = data;
        var config = data.ItemConfig;
        // Without a configuration the picture and the object's name stay as they were.
        if (config is not null)
        {
            _spriteRenderer.Sprite = config.InventorySprite;
            SceneObject.Name = config.Name;
        }
        if (_rarityEffect is null || !_rarityEffect.IsAlive) return;
        // An expander has no configuration and so no glow picture: its glow stays hidden.
        bool glows = config is not null && data.Rarity is Rarity.Rare or Rarity.Epic;
        // The "or" in the test belongs to the pattern, so the configuration check covers both Rare
        // and Epic; the config! below depends on that.
        _rarityEffect.SceneObject.SetActive(glows);
        if (!glows) return;
        _rarityEffect.Sprite = config!.RarityEffectSprite;
        // LevelUp passes no material, so the glow then keeps the material and tint of an earlier
        // call.
        if (rarityMaterial is not null)
        {
            _rarityEffect.SharedMaterial = rarityMaterial;
            _rarityEffect.Color = rarityMaterial.Color;
        }
    }

    public void CreateKitCellBackgrounds(ItemsKitVisualsSO kitVisuals)
    {
        _kitCellBackgrounds = new SpriteRenderer?[_cellRaycastLocalPoints.Length];
        for (int i = 0; i < _cellRaycastLocalPoints.Length; i++)
        {
            var background = kitVisuals.CreateCellBackground(Transform, _cellRaycastLocalPoints[i] + new Vector3(0f, 0f, 0.02f));
            // 10 - 2 = 8 sorts the background under a picture drawn at the base order.
            if (background is not null) background.SortingOrder = BASE_SORTING_ORDER - 2;
            _kitCellBackgrounds[i] = background;
        }
    }

    public void LinkKitVisuals(ItemsKitVisualsSO kitVisuals) => _kitVisuals = kitVisuals;

    public void EnableKitCellBackgrounds() => TryToggleKitCellBackgrounds(true);

    public void TryToggleKitCellBackgrounds(bool active)
    {
        // The first background speaks for the whole set: if it is missing or destroyed nothing is
        // toggled, and if it already has the wanted state the loop is skipped.
        if (_kitCellBackgrounds is not { Length: > 0 } || _kitCellBackgrounds[0] is not { } first || !first.IsAlive) return;
        if (first.SceneObject.ActiveSelf == active) return;
        foreach (var background in _kitCellBackgrounds)
            if (background is not null && background.IsAlive) background.SceneObject.SetActive(active);
    }

    public bool KitCellBackgroundsShown => _kitCellBackgrounds is { Length: > 0 } b && b[0] is { } first && first.IsAlive && first.SceneObject.ActiveSelf;

    /// <summary>Moves the item to its next merge level and shows it; the rarity glow keeps its material.</summary>
    public void LevelUp()
    {
        _equipmentItemData.OnLevelUp();
        // Runs after OnLevelUp because Setup reads the configuration and rarity from the data
        // anew.
        Setup(_equipmentItemData);
    }

    public void SetInBoughtHolderScale() => Transform.LocalScale = new Vector3(_scaleCoefInBoughtHolder);

    // ---- dragging -------------------------------------------------------------------------

    public void OnStartDragging()
    {
        // OnStopDragging undoes this step alone. Sorting order, kit backgrounds and the bought-row
        // scale stay changed until the caller uses ResetSortingOrder, EnableKitCellBackgrounds and
        // SetInBoughtHolderScale.
        SetColliders(false);
        _spriteRenderer.SortingOrder = _initialSortingOrder + _spriteSortingOrderOffsetWhileDragging;
        ResetRotationSmooth();
        // Joins the sequence that ResetRotationSmooth has just made, so it must follow that call.
        // A piece scaled for the bought row returns to full size while its rotation settles.
        if (Transform.LocalScale.X != 1f) _moveSeq.Join(Transform.TweenLocalScale(1f, OnDragResetTransformDuration));
        TryToggleKitCellBackgrounds(false);
    }

    public void OnStopDragging() => SetColliders(true);

    public void ResetRotationSmooth()
    {
        _moveSeq.SafeKill(true);
        // The sequence just ended may have been a shake; with the flag left on, the next
        // StartShake would return without doing anything.
        _isShakeActive = false;
        _moveSeq = Tweens.Sequence().TiedTo(this);
        // A shake moves the holder off its place, so a holder away from zero has both its position
        // and rotation led back to the recorded pose.
        if (_spriteHolder.LocalPosition != Vector3.Zero)
        {
            _moveSeq.Join(_spriteHolder.TweenLocalPosition(_initSpriteHolderPosition, OnDragResetTransformDuration));
            _moveSeq.Join(_spriteHolder.TweenLocalRotation(_initSpriteHolderRotation, OnDragResetTransformDuration));
        }
        // The dot product is the cosine of the tilt; 0.999 is about 2.6 degrees, and a smaller
        // tilt gets no tween.
        if (Vector3.Dot(Transform.Up, Vector3.UnitY) < 0.999f)
            _moveSeq.Join(Transform.TweenEulerAngles(Vector3.Zero, OnDragResetTransformDuration));
    }

    public void SetColliders(bool active)
    {
        foreach (var collider in _colliders) collider.Enabled = active;
    }

    public void SetMergeHelpCollider(bool active)
    {
        if (_mergeHelpCollider is not null) _mergeHelpCollider.Enabled = active;
    }

    public void ResetSortingOrder() => _spriteRenderer.SortingOrder = _initialSortingOrder;

    // ---- moves ----------------------------------------------------------------------------

    public void SnapTo(Vector3 position, Vector3 eulerRotation, float duration)
    {
        // StartMove supplies a fresh sequence, and the joined tweens then turn the piece while it
        // travels.
        StartMove();
        _moveSeq.Join(Transform.TweenPosition(position, duration));
        _moveSeq.Join(Transform.TweenEulerAngles(eulerRotation, duration));
    }

    public void SnapTo(Vector3 position, float duration)
    {
        StartMove();
        _moveSeq.Join(Transform.TweenPosition(position, duration));
    }

    public void SnapToLocal(Vector3 localPosition, float duration)
    {
        StartMove();
        _moveSeq.Join(Transform.TweenLocalPosition(localPosition, duration));
    }

    /// <summary>
    /// Adds to the current sequence, so call it right after a SnapTo; before one, the scale tween
    /// would end together with the sequence that SnapTo replaces.
    /// </summary>
    public void JoinScale(float scale, float duration) => _moveSeq.Join(Transform.TweenLocalScale(scale, duration));

    public void JoinRotation(Vector3 eulerRotation, float duration) => _moveSeq.Join(Transform.TweenEulerAngles(eulerRotation, duration));

    /// <summary>Runs the callback when the running move ends (at once when none runs).</summary>
    public void AppendMoveSequenceCallback(Action callback)
    {
        // The callback belongs to the sequence running now; a move started later needs its own.
        if (_moveSeq.IsActive) _moveSeq.AppendCallback(callback);
        else callback();
    }

    void StartMove()
    {
        _moveSeq.SafeKill();
        _isShakeActive = false;
        _moveSeq = Tweens.Sequence().TiedTo(this);
    }

    // ---- feedback -------------------------------------------------------------------------

    public void StartShake()
    {
        // Lets a shake run on undisturbed when it is asked for again.
        if (_isShakeActive) return;
        _moveSeq.SafeKill(true);
        _isShakeActive = true;
        // The random last arguments make pieces that start together shake differently.
        _moveSeq = Tweens.Sequence().TiedTo(this)
            .Join(_spriteHolder.DoContiniousShakePositionXY(0.1f, 8f, 0.2f, Rng.Value * 5f).WithEase(Ease.Linear))
            .Join(_spriteHolder.DoContiniousShakeRotationZ(15f, 5f, 0.2f, Rng.Value * 5f).WithEase(Ease.Linear));
    }

    public void StopShake()
    {
        // Cells call this for pieces that are not shaking too, for instance when a preview is
        // cleared; without the guard it would kill a snap under way.
        if (!_isShakeActive) return;
        _isShakeActive = false;
        _moveSeq.SafeKill();
        // The tweens lead the holder back in 0.2 seconds, and the callback then sets the recorded
        // pose exactly.
        _moveSeq = Tweens.Sequence().TiedTo(this)
            .Join(_spriteHolder.TweenLocalPosition(_initSpriteHolderPosition, 0.2f))
            .Join(_spriteHolder.TweenLocalRotation(_initSpriteHolderRotation, 0.2f))
            .AppendCallback(() => _spriteHolder.SetLocalPositionAndRotation(_initSpriteHolderPosition, _initSpriteHolderRotation));
    }

    public void HighlightForMerge()
    {
        // Killing an earlier pulse sets _hit to 0 through its kill callback, so the new pulse
        // starts from there and not from a half-bright picture.
        _hightlightForMergeSeq.SafeKill();
        // One leg takes half the duration because the yoyo plays it forth and back: with the
        // defaults, 0.25 seconds up to 0.7 and 0.25 back to 0, repeated until killed.
        _hightlightForMergeSeq = Tweens.To(() => _hit, SetHit, _hightlightOnForMergeAmount, _hightlightForMergeDuration * 0.5f)
            .Loop(-1, LoopKind.Yoyo)
            .TiedTo(this)
            .WhenKilled(ResetHighlight);
    }

    public void StopHightlightForMerge()
    {
        // No reset is needed here, since the kill callback clears the highlight.
        if (_hightlightForMergeSeq.IsActive) _hightlightForMergeSeq.Kill();
    }

    void ResetHighlight() => SetHit(0f);

    void SetHit(float value)
    {
        _hit = value;
        if (!_spriteRenderer.IsAlive) return;
        _spriteRenderer.Material.SetFloat(HitProperty, value);
        // The tint follows the same value as the shader property: at 0.7 white becomes (1, 0.965,
        // 0.685), and at 0 the picture is plain white again.
        _spriteRenderer.Color = Color.Lerp(Color.White, s_highlightTint, value);
    }

    public void SetFill(float progress)
    {
        // The progress is stored and passed on without clamping, so the caller has to keep it in
        // the material's range.
        _fill = progress;
        _spriteRenderer.Material.SetFloat(FillProperty, progress);
    }
}

/// <summary>A development label showing a piece's level.</summary>
public sealed class InventoryItemDebugUI : Component
{
    public Engine.UI.Text? _text;
    public InventoryItem? _inventoryItem;

    public void Init(InventoryItem item)
    {
        _inventoryItem = item;
        // LevelIndex counts from 0, so index 0 reads "lvl:1". The text is written once here; after
        // a LevelUp, Init has to run again to show the new level.
        if (_text is not null) _text.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, "lvl:{0}", item.LevelIndex + 1);
    }
}
