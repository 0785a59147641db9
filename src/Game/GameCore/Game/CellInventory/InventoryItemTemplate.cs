using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;

namespace Roadforge.Game;

/// <summary>The template of an item piece: its footprint and kind are known without building it, so item data
/// can count cells and the grid can choose expanders by size. Every build is a fresh <see cref="InventoryItem"/>.</summary>
public sealed class InventoryItemTemplate
{
    // Cells sit one unit apart; the colliders leave a small gap so neighbouring pieces stay apart under a finger.
    const float COLLIDER_SIZE = 0.92f;
    const float MERGE_HELP_PADDING = 0.5f;

    readonly Vector3[] _cellPoints;

    /// <param name="cellPoints">One local point per covered cell; point 0 is the anchor that lands on the first cell.</param>
    /// <param name="sprite">The piece's own picture (expanders); item pieces take their item's picture.</param>
    public InventoryItemTemplate(string name, InventoryItemTypes itemType, Vector3[] cellPoints, Sprite? sprite = null,
        float scaleCoefInBoughtHolder = 1f, Vector3 offsetWhileDragging = default)
    {
        if (cellPoints.Length == 0) throw new ArgumentException("A piece covers at least one cell.", nameof(cellPoints));
        Name = name;
        ItemType = itemType;
        _cellPoints = (Vector3[])cellPoints.Clone();
        Sprite = sprite;
        ScaleCoefInBoughtHolder = scaleCoefInBoughtHolder;
        OffsetWhileDragging = offsetWhileDragging;
        Template = new Template(name, Build);
    }

    public string Name { get; }
    public InventoryItemTypes ItemType { get; }
    public IReadOnlyList<Vector3> CellRaycastLocalPoints => _cellPoints;
    public int CellsCount => _cellPoints.Length;
    public Sprite? Sprite { get; }
    public float ScaleCoefInBoughtHolder { get; }
    public Vector3 OffsetWhileDragging { get; }

    /// <summary>The engine template behind it (pools key on it).</summary>
    public Template Template { get; }

    /// <summary>The footprint's size in cells (x wide, y high).</summary>
    public Vector2Int Size
    {
        get
        {
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            foreach (var p in _cellPoints)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
            return new Vector2Int((int)MathF.Round(maxX - minX) + 1, (int)MathF.Round(maxY - minY) + 1);
        }
    }

    public InventoryItem Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Template.Instantiate(position, rotation, parent).GetComponent<InventoryItem>()!;

    public InventoryItem Instantiate(Transform? parent = null) => Template.Instantiate<InventoryItem>(parent);

    public override string ToString() => Name;

    void Build(SceneObject root)
    {
        var item = root.AddComponent<InventoryItem>();
        item._template = this;
        item._itemType = ItemType;
        item._cellRaycastLocalPoints = (Vector3[])_cellPoints.Clone();
        item._scaleCoefInBoughtHolder = ScaleCoefInBoughtHolder;
        item._offsetWhileDragging = OffsetWhileDragging;

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in _cellPoints)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var centre = (min + max) * 0.5f;

        foreach (var p in _cellPoints)
        {
            var box = root.AddComponent<FlatBox>();
            box.Size = new Vector2(COLLIDER_SIZE);
            box.Offset = new Vector2(p.X, p.Y);
            item._colliders.Add(box);
        }
        var size = Size;
        var help = root.AddComponent<FlatBox>();
        help.Size = new Vector2(size.X + MERGE_HELP_PADDING, size.Y + MERGE_HELP_PADDING);
        help.Offset = centre;
        item._mergeHelpCollider = help;

        var holder = new SceneObject("SpriteHolder", root.Transform);
        holder.Transform.LocalPosition = new Vector3(centre, 0f);
        item._spriteHolder = holder.Transform;
        if (ItemType == InventoryItemTypes.Default)
        {
            var glow = new SceneObject("RarityEffect", holder.Transform);
            glow.Transform.LocalPosition = new Vector3(0f, 0f, 0.01f);
            // Larger than the piece, so the glow shows around its edge.
            glow.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
            var glowRenderer = glow.AddComponent<SpriteRenderer>();
            glowRenderer.SortingOrder = InventoryItem.BASE_SORTING_ORDER - 1;
            glow.SetActive(false);
            item._rarityEffect = glowRenderer;
        }
        var sprite = new SceneObject("Sprite", holder.Transform).AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite;
        sprite.SortingOrder = InventoryItem.BASE_SORTING_ORDER;
        item._spriteRenderer = sprite;
    }
}
