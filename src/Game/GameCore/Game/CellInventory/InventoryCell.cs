/*
 * Runs one cell of the merge grid, with its colours, lock overlay and debug label beside it. Init
 * must come first, once the neighbouring cells stand in place, because visibility, expander sizes
 * and glow joining read the four links it finds. A click on the price button goes through
 * OnBuyClick to Unlock and then to OnBought. LinkItem stores the piece and its kit colour;
 * SetReplaceIndicator falls back to that colour and the glow methods compare it with the
 * neighbours' colours. So link a piece before joining its glow, and part the glow before
 * unlinking.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Roadforge.GameCore;
using Roadforge.Screens;
using UIText = Engine.UI.Text;

namespace Roadforge.Game;

/// <summary>One square cell of the merge grid: its neighbours, its lock with a price, the piece that covers it,
/// the drop preview colour of a dragged piece, and the kit glow that joins the cells of one kit piece.</summary>
public sealed class InventoryCell : Component
{
    /// <summary>The physics layer of grid cells (rays and touches look for cells on it).</summary>
    public const int LAYER = 9;

    public enum ReplaceIndicators
    {
        None = 0,
        Good = 1,
        Neutral = 2,
        Bad = 3,
    }

    public enum Edges
    {
        Top = 0,
        Bottom = 1,
        Left = 2,
        Right = 3,
    }

    /// <summary>The two two-cell expander sizes (x cells wide, y cells high).</summary>
    public static readonly Vector2Int Size2x1y = new(2, 1);
    public static readonly Vector2Int Size1x2y = new(1, 2);

    /// <summary>Raised after a paid unlock.</summary>
    public readonly Signal<InventoryCell> OnBought = new();

    public SpriteRenderer? _spriteRenderer;
    public InventoryCellLockUI? _lockUI;
    public InventoryCellSO _settings = new();
    public bool _unlocked = true;
    public GlowObject? _glowObject;

    InventoryItem? _linkedItem;
    ReplaceIndicators _lastReplaceIndicator;
    bool _subscribedToBuyEvent;
    Transform? _glowObjectTransform;
    Vector2 _glowObjectInitScale = Vector2.One;
    /// <summary>
    /// How far a glow edge moves to reach the cell's border: an initial scale of 0.8 gives (1 -
    /// 0.8) * 0.5 = 0.1. It is taken from the X scale alone, so the glow is assumed to be square.
    /// </summary>
    float _glowEdgeAddOffset;
    InventoryCell? _upCell, _downCell, _rightCell, _leftCell;
    Color _cellColor = Color.Clear;

    /// <summary>
    /// The overlay is an object apart from the cell and can be destroyed on its own, hence the
    /// IsAlive test.
    /// </summary>
    public bool HasLockUI => _lockUI is not null && _lockUI.IsAlive;
    public bool IsUnlocked => _unlocked;
    /// <summary>
    /// The field may still hold a destroyed piece; readers of this property get null for it.
    /// </summary>
    public InventoryItem? LinkedItem => _linkedItem is { IsAlive: true } item ? item : null;
    public ReplaceIndicators ReplaceIndicator => _lastReplaceIndicator;
    public InventoryCellLockUI? LockUI => _lockUI;
    public InventoryCell? UpCell => _upCell;
    public InventoryCell? DownCell => _downCell;
    public InventoryCell? RightCell => _rightCell;
    public InventoryCell? LeftCell => _leftCell;
    public Color CellColor => _cellColor;
    public float GlowEdgeAddOffset => _glowEdgeAddOffset;

    /// <summary>Finds the four neighbours one unit away and takes the glow's initial size; the camera is not used.</summary>
    public void Init(Camera? camera = null)
    {
        var p = Transform.Position;
        // The rays start at z = -1, one unit to the side. The links are stored, so a neighbour
        // that is hidden later can still be reached through them.
        _upCell = CellAt(new Vector3(p.X, p.Y + 1f, -1f));
        _downCell = CellAt(new Vector3(p.X, p.Y - 1f, -1f));
        _rightCell = CellAt(new Vector3(p.X + 1f, p.Y, -1f));
        _leftCell = CellAt(new Vector3(p.X - 1f, p.Y, -1f));
        if (_glowObject is not null)
        {
            _glowObjectTransform = _glowObject.Transform;
            var scale = _glowObjectTransform.LocalScale;
            _glowObjectInitScale = new Vector2(scale.X, scale.Y);
            _glowEdgeAddOffset = (1f - _glowObjectInitScale.X) * 0.5f;
        }
    }

    InventoryCell? CellAt(Vector3 from)
    {
        // The mask 1 << 9 limits the ray to the cells' layer; without a hit, as beyond the grid's
        // edge, the neighbour is null.
        if (!FlatPhysics.CastAlongZ(from, out var hit, float.PositiveInfinity, 1 << LAYER)) return null;
        var cell = hit.Shape.SceneObject.GetComponent<InventoryCell>() ?? hit.Shape.SceneObject.GetComponentInParent<InventoryCell>();
        // A hit on the cell itself counts as no neighbour, otherwise it would join its glow with
        // itself.
        return cell == this ? null : cell;
    }

    // ---- lock ------------------------------------------------------------------------------

    public void Lock()
    {
        // Set before the overlay check, so that a cell without a lock UI still counts as locked
        // for its neighbours.
        _unlocked = false;
        if (!HasLockUI) return;
        _lockUI!.SetActive(true);
        // The flag keeps repeated Lock calls from adding the handler twice, which would run the
        // purchase twice on one click.
        if (!_subscribedToBuyEvent && _lockUI.CostButton is { } button)
        {
            button.OnClick.Add(OnBuyClick, this);
            _subscribedToBuyEvent = true;
        }
    }

    public void Unlock()
    {
        _unlocked = true;
        // If the overlay is already inactive, as in a hidden cell, the method ends here and leaves
        // both the handler and its flag in place, so the two still agree.
        if (!HasLockUI || !_lockUI!.SceneObject.ActiveSelf) return;
        _lockUI.SetActive(false);
        if (_subscribedToBuyEvent && _lockUI.CostButton is { } button) button.OnClick.Remove(OnBuyClick);
        _subscribedToBuyEvent = false;
    }

    public void ParentUITo(Transform parent)
    {
        if (HasLockUI) _lockUI!.Transform.SetParent(parent);
    }

    public void SetCanBuy(bool canBuy)
    {
        if (HasLockUI) _lockUI!.SetCostVisible(canBuy);
    }

    public void SetCost(float value, Currencies currency)
    {
        if (HasLockUI) _lockUI!.SetCost(value, currency);
    }

    public Material? GetMaterial() => _spriteRenderer?.SharedMaterial;

    public void SetMaterial(Material? material)
    {
        if (_spriteRenderer is not null) _spriteRenderer.SharedMaterial = material;
    }

    public void SetSprite(Sprite? sprite)
    {
        if (_spriteRenderer is not null) _spriteRenderer.Sprite = sprite;
    }

    /// <summary>The price button's click: pays, unlocks and tells the grid; nothing without the money.</summary>
    public void OnBuyClick()
    {
        if (_lockUI?.CostButton is not { } button || !button.Buy()) return;
        // Unlocking comes before the signal so that listeners already see the cell as unlocked,
        // which matters if they call UpdateVisibility on its neighbours.
        Unlock();
        OnBought.Raise(this);
    }

    // ---- visibility ------------------------------------------------------------------------

    // The lock overlay lives on the grid's canvas, not under the cell, so it hides and shows with it.
    public void HideVisibilityIfNoUnlockedNearBy()
    {
        if (!SceneObject.ActiveSelf || IsConnectedWithUnlockedCell()) return;
        SceneObject.SetActive(false);
        if (HasLockUI) _lockUI!.SetActive(false);
    }

    public void UpdateVisibility()
    {
        if (SceneObject.ActiveSelf || !IsConnectedWithUnlockedCell()) return;
        SceneObject.SetActive(true);
        // A cell that was unlocked while hidden comes back without its overlay.
        if (HasLockUI && !_unlocked) _lockUI!.SetActive(true);
    }

    /// <summary>
    /// The cell's own lock plays no part here, just the four links; a cell without neighbours is
    /// not connected.
    /// </summary>
    public bool IsConnectedWithUnlockedCell() =>
        IsUnlockedCell(_upCell) || IsUnlockedCell(_downCell) || IsUnlockedCell(_rightCell) || IsUnlockedCell(_leftCell);

    static bool IsUnlockedCell(InventoryCell? cell) => cell is not null && cell.IsAlive && cell._unlocked;

    /// <summary>
    /// Not the plain opposite of IsUnlockedCell: for a missing or destroyed neighbour both return
    /// false.
    /// </summary>
    static bool IsLockedCell(InventoryCell? cell) => cell is not null && cell.IsAlive && !cell._unlocked;

    /// <summary>Adds the two-cell expander sizes that fit with a locked neighbour.</summary>
    public void FillExpandInventoryForm(HashSet<Vector2Int> sizes)
    {
        // The set can gather the sizes of many cells without duplicates. Locked neighbours above
        // and to the right add both sizes; locked ones above and below add 1x2 once.
        if (IsLockedCell(_upCell) || IsLockedCell(_downCell)) sizes.Add(Size1x2y);
        if (IsLockedCell(_rightCell) || IsLockedCell(_leftCell)) sizes.Add(Size2x1y);
    }

    // ---- items -----------------------------------------------------------------------------

    public void LinkItem(InventoryItem? item)
    {
        _linkedItem = item;
        // The kit is read at this moment, so InventoryItem.LinkKitVisuals has to run before the
        // link.
        if (item is not null && item.IsAlive && item.KitVisuals is { } kit)
        {
            _cellColor = kit.CellBackgroundColor;
            if (_spriteRenderer is not null) _spriteRenderer.Color = _cellColor;
            _glowObject?.SetColor(kit.CellGlowColor);
        }
        else
        {
            // Reached for null, a destroyed piece and a piece without a kit. The clear colour
            // marks "no kit colour", which SetReplaceIndicator tests for.
            _cellColor = Color.Clear;
            if (_spriteRenderer is not null) _spriteRenderer.Color = _settings.DefaultColor;
            _glowObject?.Disable();
        }
    }

    /// <summary>The drop preview of a dragged piece; a piece about to be replaced shakes.</summary>
    public void SetReplaceIndicator(ReplaceIndicators indicator, Color overrideGoodColor = default)
    {
        // A repeated indicator does nothing, so a drag may call this again and again; a new
        // override colour is also ignored while the state stays Good.
        if (indicator == _lastReplaceIndicator) return;
        var item = LinkedItem;
        switch (indicator)
        {
            case ReplaceIndicators.None:
                SetColor(IsNearZero(_cellColor) ? _settings.DefaultColor : _cellColor);
                item?.StopShake();
                break;
            case ReplaceIndicators.Good:
                // The default argument is four zeros and means "not given". Opaque black has alpha
                // 1, so it is accepted as a real colour.
                SetColor(IsNearZero(overrideGoodColor) ? _settings.GoodColor : overrideGoodColor);
                item?.StartShake();
                break;
            case ReplaceIndicators.Neutral:
                SetColor(_settings.WarningColor);
                item?.StopShake();
                break;
            case ReplaceIndicators.Bad:
                SetColor(_settings.ErrorColor);
                item?.StopShake();
                break;
        }
        _lastReplaceIndicator = indicator;
    }

    void SetColor(Color color)
    {
        if (_spriteRenderer is not null) _spriteRenderer.Color = color;
    }

    static bool IsNearZero(Color c) => c.R * c.R + c.G * c.G + c.B * c.B + c.A * c.A < 1e-10f;

    // ---- kit glow --------------------------------------------------------------------------

    public void CheckForGlowEdgeMove(bool itemAdded, HashSet<InventoryCell> checkedCells)
    {
        // Meant to run cell by cell over a piece with one shared set. Cell A moves its own edge
        // and the facing edge of B; when B's turn comes it finds A in the set and skips it, so
        // their seam shifts once and not twice.
        if (itemAdded) TryMoveGlowEdges(1f, checkedCells);
        else
        {
            TryMoveGlowEdges(-1f, checkedCells);
            if (_glowObjectTransform is not null)
            {
                // Puts the glow back to its exact starting size and place, so no rounding remains.
                // Cells handled later find this one in the set and leave its glow alone.
                _glowObjectTransform.LocalScale = new Vector3(_glowObjectInitScale.X, _glowObjectInitScale.Y, 0f);
                _glowObjectTransform.LocalPosition = Vector3.Zero;
            }
        }
        checkedCells.Add(this);
    }

    public void TryMoveGlowEdges(float direction, HashSet<InventoryCell> checkedCells)
    {
        float offset = _glowEdgeAddOffset * direction;
        TryMoveTowards(_upCell, Edges.Top, Edges.Bottom, offset, checkedCells);
        TryMoveTowards(_downCell, Edges.Bottom, Edges.Top, offset, checkedCells);
        TryMoveTowards(_leftCell, Edges.Left, Edges.Right, offset, checkedCells);
        TryMoveTowards(_rightCell, Edges.Right, Edges.Left, offset, checkedCells);
    }

    void TryMoveTowards(InventoryCell? neighbour, Edges mine, Edges theirs, float offset, HashSet<InventoryCell> checkedCells)
    {
        if (neighbour is null || checkedCells.Contains(neighbour) || !IsCellColorEqual(neighbour)) return;
        MoveGlowEdge(mine, offset);
        neighbour.MoveGlowEdge(theirs, offset);
    }

    public void MoveGlowEdge(Edges edge, float offset)
    {
        if (_glowObjectTransform is null) return;
        var position = _glowObjectTransform.LocalPosition;
        var scale = _glowObjectTransform.LocalScale;
        // Scaling by the offset and shifting by half of it moves one edge and holds the opposite
        // one. With scale 0.8 and offset 0.1, Top gives scale.Y 0.9 and position.Y 0.05: on a
        // unit-sized glow the top goes from 0.4 to 0.5 and the bottom stays at -0.4. A negative
        // offset takes the same step back.
        switch (edge)
        {
            case Edges.Top: position.Y += offset / 2f; scale.Y += offset; break;
            case Edges.Bottom: position.Y -= offset / 2f; scale.Y += offset; break;
            case Edges.Left: position.X -= offset / 2f; scale.X += offset; break;
            case Edges.Right: position.X += offset / 2f; scale.X += offset; break;
        }
        _glowObjectTransform.LocalPosition = position;
        _glowObjectTransform.LocalScale = scale;
    }

    public bool IsCellColorEqual(InventoryCell? other)
    {
        // Compares by squared distance over the four channels, which tolerates rounding. Two cells
        // without a kit both hold the clear colour and so compare as equal.
        if (other is null) return false;
        var a = _cellColor;
        var b = other._cellColor;
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    protected override void WhenDestroyed()
    {
        // The overlay hangs on the grid's canvas and can outlive the cell, so the handler is
        // removed here to keep a later click from reaching a destroyed cell.
        if (_subscribedToBuyEvent && _lockUI?.CostButton is { } button) button.OnClick.Remove(OnBuyClick);
    }
}

/// <summary>The colours of a cell: plain and the three drop previews.</summary>
public sealed class InventoryCellSO
{
    public Color DefaultColor = Color.White;
    public Color GoodColor = Color.FromHex("#6EE07A");
    public Color WarningColor = Color.FromHex("#FFD25A");
    public Color ErrorColor = Color.FromHex("#FF6B6B");
}

/// <summary>A cell's lock on the grid's world canvas, holding its price button.</summary>
public sealed class InventoryCellLockUI : Component
{
    public CostButton? CostButton;

    public void SetActive(bool active) => SceneObject.SetActive(active);

    public void SetCostVisible(bool visible)
    {
        // Switches the price button alone; the lock around it stays as it is.
        if (CostButton is not null) CostButton.SceneObject.SetActive(visible);
    }

    public void SetCost(float value, Currencies currency) => CostButton?.SetCost(currency, value);
}

/// <summary>A development label that shows whether a cell holds a piece.</summary>
public sealed class InventoryCellDebugUI : Component
{
    public UIText? _text;
    public InventoryCell? _inventoryCell;

    public void Init(InventoryCell cell)
    {
        _inventoryCell = cell;
        RefreshState();
    }

    public void RefreshState()
    {
        // Shows the state at the moment of the call, so it has to run again after LinkItem.
        if (_text is null || _inventoryCell is null) return;
        if (_inventoryCell.LinkedItem is { } item)
        {
            _text.Color = new Color(0f, 1f, 0f, 1f);
            var name = item.ToString();
            // The length test is needed because [..5] throws on a shorter string.
            _text.Content = name.Length > 5 ? name[..5] : name;
        }
        else
        {
            _text.Color = new Color(1f, 0f, 0f, 1f);
            _text.Content = "...";
        }
    }
}
