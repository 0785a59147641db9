/*
 * Paints the grid's pictures in code and offers them as sprites keyed by string ids. The first
 * read of Sprites runs Make through the Lazy, and later reads return the same dictionary. Make
 * hands TextureArt a paint method for the board, the cells and the arrows, while the lock takes
 * its texture from the icon set. The paint methods fill shapes one over another, so the order of
 * the fills decides what stays visible.
 */
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Rendering;

namespace Roadforge.Game;

/// <summary>Generated pictures of the grid: the board under it, the open and the locked cell, the lock and the delta arrows.</summary>
public static class InventoryArt
{
    public const string UNLOCKED_CELL_ID = "Picture.Cell.Unlocked";
    public const string LOCKED_CELL_ID = "Picture.Cell.Locked";
    public const string ARROW_UP_ID = "Picture.Arrow.Up";
    public const string ARROW_DOWN_ID = "Picture.Arrow.Down";
    public const string LOCK_ID = "Picture.Lock";
    public const string BOARD_ID = "Picture.Board";

    /// <summary>The board's nine-slice border in pixels; it is drawn stretched to the grid's size.</summary>
    public const int BOARD_BORDER = 28;

    const int CELL = ItemArt.PIXELS_PER_CELL;

    static readonly Lazy<IReadOnlyDictionary<string, Sprite>> s_sprites = new(Make);

    public static IReadOnlyDictionary<string, Sprite> Sprites => s_sprites.Value;

    static IReadOnlyDictionary<string, Sprite> Make() => new Dictionary<string, Sprite>(StringComparer.Ordinal)
    {
        [UNLOCKED_CELL_ID] = Cell(UNLOCKED_CELL_ID, Color.FromHex("#E9EEF5"), Color.FromHex("#B9C4D3"), hatched: false),
        [LOCKED_CELL_ID] = Cell(LOCKED_CELL_ID, Color.FromHex("#6B7688"), Color.FromHex("#4A5363"), hatched: true),
        [ARROW_UP_ID] = Arrow(ARROW_UP_ID, up: true),
        [ARROW_DOWN_ID] = Arrow(ARROW_DOWN_ID, up: false),
        [LOCK_ID] = Sprite(LOCK_ID, Icons.Deferred(IconKind.Lock, LOCK_ID, 96)),
        [BOARD_ID] = Board(),
    };

    /// <summary>
    /// Two borders of 28 pixels plus a middle of 8 give 64; the middle is the part that nine-slice
    /// drawing can stretch in both directions.
    /// </summary>
    const int BOARD_SIZE = BOARD_BORDER * 2 + 8;

    // A dark rounded tray with a lighter rim, so the grid reads as one piece over the scene behind it.
    static Sprite Board() =>
        new(TextureArt.Deferred(BOARD_SIZE, BOARD_SIZE, BOARD_ID, PaintBoard), pixelsPerUnit: 100f, name: BOARD_ID) { Border = new Vector4(BOARD_BORDER) };

    static TexturePainter PaintBoard()
    {
        const int size = BOARD_SIZE;
        var painter = new TexturePainter(size, size);
        var c = new Vector2(size / 2f);
        var box = Shape.Box(c, new Vector2(size - 2f), BOARD_BORDER * 0.85f);
        painter.Fill(box, Color.FromHex("#1A2130"));
        // The same box is filled again, shrunk by 5 and then by 9 pixels, which leaves a 5-pixel
        // dark edge and a 4-pixel lighter rim.
        painter.Fill(box.Grow(-5f), Color.FromHex("#55627A"));
        painter.Fill(box.Grow(-9f), Color.FromHex("#2E394C"));
        return painter;
    }

    /// <summary>
    /// With CELL as pixels per unit the sprite is one world unit wide, matching the one-unit
    /// spacing that InventoryCell.Init relies on.
    /// </summary>
    static Sprite Cell(string id, Color fill, Color rim, bool hatched) =>
        Sprite(id, TextureArt.Deferred(CELL, CELL, id, () => PaintCell(fill, rim, hatched)), CELL);

    static TexturePainter PaintCell(Color fill, Color rim, bool hatched)
    {
        var painter = new TexturePainter(CELL, CELL);
        var c = new Vector2(CELL / 2f);
        var box = Shape.Box(c, new Vector2(CELL * 0.94f), CELL * 0.14f);
        painter.Fill(box, rim);
        painter.Fill(box.Grow(-CELL * 0.06f), fill);
        // Five diagonal strokes, shifted sideways in steps of 0.3 of the cell, form the hatching;
        // the intersection with the shrunken box keeps them off the rim.
        if (hatched)
            for (int i = -2; i <= 2; i++)
                painter.Fill(box.Grow(-CELL * 0.08f) & Shape.Capsule(new Vector2(i * CELL * 0.3f, 0f), new Vector2(CELL + i * CELL * 0.3f, CELL), CELL * 0.07f), rim.WithAlpha(0.6f));
        else painter.Fill(Shape.Box(c + new Vector2(0f, CELL * 0.25f), new Vector2(CELL * 0.7f, CELL * 0.08f), CELL * 0.04f), Color.White.WithAlpha(0.6f));
        return painter;
    }

    const int ARROW_SIZE = 64;

    static Sprite Arrow(string id, bool up) => Sprite(id, TextureArt.Deferred(ARROW_SIZE, ARROW_SIZE, id, () => PaintArrow(up)));

    static TexturePainter PaintArrow(bool up)
    {
        const int size = ARROW_SIZE;
        var painter = new TexturePainter(size, size);
        var color = up ? Color.FromHex("#4CD964") : Color.FromHex("#FF4D4D");
        // Points are fractions of the upward arrow, and the down arrow mirrors y: the tip at 0.92
        // lands at 58.88 pixels for up and 5.12 for down.
        Vector2 V(float x, float y) => new(x * size, (up ? y : 1f - y) * size);
        var arrow = Shape.Polygon(V(0.5f, 0.92f), V(0.1f, 0.48f), V(0.34f, 0.48f), V(0.34f, 0.08f), V(0.66f, 0.08f), V(0.66f, 0.48f), V(0.9f, 0.48f));
        // The grown, darker copy goes first and stays visible as an outline of about 2.6 pixels; A
        // = 1 keeps it opaque after the colour is scaled.
        painter.Fill(arrow.Grow(size * 0.04f), (color * 0.55f) with { A = 1f });
        painter.Fill(arrow, color);
        return painter;
    }

    static Sprite Sprite(string id, Texture texture, float pixelsPerUnit = 100f) => new(texture, pixelsPerUnit: pixelsPerUnit, name: id);
}
