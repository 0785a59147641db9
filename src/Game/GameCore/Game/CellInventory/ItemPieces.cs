using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Effects;

namespace Roadforge.Game;

/// <summary>The authored piece templates: item pieces of every footprint and the three expander pieces, named by
/// id for the content files ("Piece.2x1", "Expander.1x2").</summary>
public static class ItemPieces
{
    /// <summary>Pieces are a little smaller in the bought-items row, so a full row fits the screen.</summary>
    public const float SCALE_IN_BOUGHT_HOLDER = 0.7f;

    /// <summary>A dragged piece floats a little in front of the grid. A placed piece keeps the same offset from its
    /// cells, so it points straight at the camera: any sideways part would set placed pieces off their cells.</summary>
    public static readonly Vector3 OffsetWhileDragging = new(0f, 0f, -0.3f);

    static readonly Lazy<IReadOnlyDictionary<string, InventoryItemTemplate>> s_templates = new(Make);
    static readonly Lazy<Template> s_cellBackground = new(() => new Template("KitCellBackground", root =>
        root.AddComponent<SpriteRenderer>().Sprite = ItemArt.Sprites[ItemArt.CELL_BACKGROUND_ID]));

    public static IReadOnlyDictionary<string, InventoryItemTemplate> Templates => s_templates.Value;

    public static string PieceId(ItemArt.Footprint footprint) => "Piece." + footprint.Name;
    public static string ExpanderId(ItemArt.Footprint footprint) => "Expander." + footprint.Name;
    public const string CELL_BACKGROUND_TEMPLATE_ID = "Template.KitCellBackground";

    public static InventoryItemTemplate Piece(ItemArt.Footprint footprint) => Templates[PieceId(footprint)];
    public static InventoryItemTemplate Expander(ItemArt.Footprint footprint) => Templates[ExpanderId(footprint)];

    /// <summary>The template of a kit piece's cell background.</summary>
    public static Template CellBackground => s_cellBackground.Value;

    /// <summary>Makes the templates nameable by the content files.</summary>
    public static void RegisterForContent()
    {
        foreach (var (id, template) in Templates) ContentObjects.Register(id, template);
        ContentObjects.Register(CELL_BACKGROUND_TEMPLATE_ID, CellBackground);
    }

    /// <summary>The local point of each cell, the footprint centred on the piece's origin; point 0 is the anchor.</summary>
    public static Vector3[] CellPoints(ItemArt.Footprint footprint)
    {
        var size = footprint.Size;
        var points = new Vector3[footprint.Cells.Length];
        for (int i = 0; i < points.Length; i++)
            points[i] = new Vector3(footprint.Cells[i].X + 0.5f - size.X * 0.5f, footprint.Cells[i].Y + 0.5f - size.Y * 0.5f, 0f);
        return points;
    }

    static IReadOnlyDictionary<string, InventoryItemTemplate> Make()
    {
        var templates = new Dictionary<string, InventoryItemTemplate>(StringComparer.Ordinal);
        foreach (var footprint in ItemArt.Footprints)
        {
            var id = PieceId(footprint);
            templates.Add(id, new InventoryItemTemplate(id, InventoryItemTypes.Default, CellPoints(footprint), null,
                SCALE_IN_BOUGHT_HOLDER, OffsetWhileDragging));
        }
        foreach (var footprint in new[] { ItemArt.Single, ItemArt.Tall, ItemArt.Wide })
        {
            var id = ExpanderId(footprint);
            templates.Add(id, new InventoryItemTemplate(id, InventoryItemTypes.InventoryExpander, CellPoints(footprint),
                ItemArt.Sprites[ItemArt.ExpanderPictureId(footprint)], SCALE_IN_BOUGHT_HOLDER, OffsetWhileDragging));
        }
        return templates;
    }
}
