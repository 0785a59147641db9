/*
 * Paints the item pictures in code and hands them out as sprites keyed by text id. Make goes
 * through Kinds and Footprints once and registers a deferred texture per id. When a texture is
 * needed, its callback builds a new Pic, draws on it and returns its painter. Item pictures share
 * one recipe (tile, sheen, the kind's Draw method, level marks), while glows, expanders and the
 * cell background have their own. Shapes are given in cell units with the origin at the bottom
 * left, and Pic.Fill turns them into pixels. Levels here count from 0, and the badge shows one
 * more.
 */
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Rendering;

namespace Roadforge.Game;

/// <summary>Generated pictures of the items: one per item kind and merge level, on a tile of the piece's
/// footprint, with the kind's own silhouette and colour and a level badge; the rarity glows, the expander pieces
/// and the kit cell background. Made once per process.</summary>
public static class ItemArt
{
    /// <summary>Pixels per grid cell of a picture.</summary>
    public const int PIXELS_PER_CELL = 64;

    /// <summary>Merge levels drawn per kind.</summary>
    public const int LEVELS = 6;

    /// <summary>A footprint: its name and the cells it covers, (0,0) at the bottom left.</summary>
    public sealed record Footprint(string Name, Vector2Int[] Cells)
    {
        /// <summary>
        /// The bounding box in cells, worked out again on each read. Cells are indices, so the
        /// largest index plus one gives the extent: Corner reaches X = 1 and Y = 1 and is therefore
        /// 2 by 2, though it covers three cells. No cells give 0 by 0.
        /// </summary>
        public Vector2Int Size
        {
            get
            {
                int w = 0, h = 0;
                foreach (var c in Cells) { w = Math.Max(w, c.X + 1); h = Math.Max(h, c.Y + 1); }
                return new Vector2Int(w, h);
            }
        }
    }

    /// <summary>
    /// These five must stay above Footprints and Kinds. Static initialisers run from top to bottom,
    /// so a list placed higher would store nulls.
    /// </summary>
    public static readonly Footprint Single = new("1x1", [new(0, 0)]);
    public static readonly Footprint Tall = new("1x2", [new(0, 0), new(0, 1)]);
    public static readonly Footprint Wide = new("2x1", [new(0, 0), new(1, 0)]);
    public static readonly Footprint Square = new("2x2", [new(0, 0), new(1, 0), new(0, 1), new(1, 1)]);
    /// <summary>
    /// The cell (1,1) is left out, so the top right quarter of its 2 by 2 picture lies outside the
    /// tile.
    /// </summary>
    public static readonly Footprint Corner = new("L", [new(0, 0), new(1, 0), new(0, 1)]);

    /// <summary>
    /// Make paints a glow for each entry here, so a footprint missing from this list has no sprite
    /// under its GlowId.
    /// </summary>
    public static IReadOnlyList<Footprint> Footprints { get; } = [Single, Tall, Wide, Square, Corner];

    /// <summary>One item kind's look.</summary>
    public sealed record Kind(string Key, EquipmentType Type, Footprint Footprint, string Hex, Action<Pic> Draw);

    /// <summary>The item kinds of the game; the content names their pictures by <see cref="PictureId"/>.</summary>
    public static IReadOnlyList<Kind> Kinds { get; } =
    [
        new("muffler", EquipmentType.Muffler, Wide, "#F0642D", Muffler),
        new("radiator", EquipmentType.Radiator, Square, "#E8453C", Radiator),
        new("engine", EquipmentType.Engine, Corner, "#FF9A1F", EngineBlock),
        new("spoiler", EquipmentType.Spoiler, Wide, "#3CC45A", Spoiler),
        new("steering", EquipmentType.Control, Single, "#8BD43A", Steering),
        new("tires", EquipmentType.Tires, Tall, "#1FB5A0", Tires),
        new("air_intake", EquipmentType.AirIntake, Single, "#5A8FD8", AirIntake),
        new("bumper", EquipmentType.Bumper, Wide, "#4A6FA8", Bumper),
        new("armor_plate", EquipmentType.Armor, Tall, "#7D9CC0", ArmorPlate),
        new("repair_kit", EquipmentType.Health, Single, "#E85A8A", RepairKit),
        new("nitro", EquipmentType.N2O, Tall, "#FFC928", Nitro),
        new("oil", EquipmentType.OilSpawner, Single, "#B08A3A", Oil),
        new("bomb", EquipmentType.BombSpawner, Single, "#F2A93B", Bomb),
        new("gun", EquipmentType.MachineGun, Wide, "#E8C23A", Gun),
    ];

    /// <summary>
    /// The level in the id counts from 0: PictureId("engine", 0) is "Picture.Item.engine.0", and
    /// that picture's badge reads 1.
    /// </summary>
    public static string PictureId(string kindKey, int level) => $"Picture.Item.{kindKey}.{level}";
    /// <summary>
    /// Built from the footprint's Name, so Square gives "Glow.2x2". Two footprints with the same
    /// name would clash in Make.
    /// </summary>
    public static string GlowId(Footprint footprint) => "Glow." + footprint.Name;
    public static string ExpanderPictureId(Footprint footprint) => "Picture.Expander." + footprint.Name;
    public const string CELL_BACKGROUND_ID = "Picture.KitCellBackground";

    /// <summary>
    /// Lazy runs Make once even when several threads ask together. It also keeps an exception from
    /// Make and throws it again on later reads, so one duplicate id makes the whole table
    /// unavailable.
    /// </summary>
    static readonly Lazy<IReadOnlyDictionary<string, Sprite>> s_sprites = new(Make);

    public static IReadOnlyDictionary<string, Sprite> Sprites => s_sprites.Value;

    // Each picture is painted when it is first shown (or painted ahead in the background), not while the content
    // registers; its size is known from its footprint.
    static IReadOnlyDictionary<string, Sprite> Make()
    {
        // Ordinal comparison: an id must match exactly, including upper and lower case.
        var byId = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // Registers one picture. The callback is stored, not run, so the size has to come from the
        // footprint here and must equal the size of the painter that the callback returns; both
        // are Size times PIXELS_PER_CELL.
        void Add(string id, Footprint footprint, Func<Pic> paint)
        {
            var size = footprint.Size;
            var texture = TextureArt.Deferred(size.X * PIXELS_PER_CELL, size.Y * PIXELS_PER_CELL, id, () => paint().Painter);
            // With as many pixels per unit as per cell, a sprite measures one world unit per cell.
            // Add throws on an id that is already present.
            byId.Add(id, new Sprite(texture, pixelsPerUnit: PIXELS_PER_CELL, name: id));
        }
        // 14 kinds times 6 levels make 84 pictures. The glows, expanders and cell background bring
        // the table to 93.
        foreach (var kind in Kinds)
            for (int level = 0; level < LEVELS; level++)
            {
                // The callback runs after the loop has moved on, and a for loop shares one
                // variable between its passes. Without the copy, the callbacks would see level as
                // 6, one past the last level.
                var (k, l) = (kind, level);
                Add(PictureId(k.Key, l), k.Footprint, () => ItemPicture(k, l));
            }
        foreach (var footprint in Footprints)
        {
            var f = footprint;
            Add(GlowId(f), f, () => GlowPicture(f));
        }
        // Square and Corner get no expander picture, so their ExpanderPictureId has no entry in
        // the table.
        foreach (var footprint in new[] { Single, Tall, Wide })
        {
            var f = footprint;
            Add(ExpanderPictureId(f), f, () => ExpanderPicture(f));
        }
        Add(CELL_BACKGROUND_ID, Single, CellBackgroundPicture);
        return byId;
    }

    // ---- pictures -------------------------------------------------------------------------

    static Pic ItemPicture(Kind kind, int level)
    {
        // Layers go from back to front, and later fills cover earlier ones, so the order of the
        // calls below matters.
        var pic = new Pic(kind.Footprint, Color.FromHex(kind.Hex), level);
        // Runs from 0 at the first level to 1 at the last: level 2 gives 2 / 5 = 0.4.
        float t = level / (float)(LEVELS - 1);
        var tile = pic.Tile(0.06f);
        // The tile is a darkened shade of the kind's colour that brightens with the level, from
        // 0.32 to 0.55 of it. Setting alpha to 1 keeps the tile opaque whatever the multiplication
        // does to alpha.
        pic.Fill(tile, Color.Lerp(pic.Base * 0.32f, pic.Base * 0.55f, t).WithAlpha(1f));
        pic.Fill(tile.Outline(0.05f), pic.Dark);
        // A faint sheen on the part above 55 % of the height, with an alpha from 0.07 to 0.12. It
        // comes before the silhouette so that it lightens the tile and not the item.
        pic.Fill(tile.Grow(-0.1f) & Shape.HalfPlane(new Vector2(0, pic.H * 0.55f), new Vector2(0, -1)), Color.White.WithAlpha(0.07f + 0.05f * t));
        // The kind's own method draws here, above the tile and below the frame, sparkle and badge.
        kind.Draw(pic);
        // Higher levels: a gold frame from level 3, a sparkle from level 5.
        if (level >= 2) pic.Fill(tile.Grow(-0.07f).Outline(0.035f), Color.FromHex("#FFD84A").WithAlpha(0.45f + 0.25f * t));
        // The thresholds compare the index, which starts at 0, so index 4 is the level whose badge
        // reads 5.
        if (level >= 4) pic.Fill(Shape.Star(new Vector2(pic.W - 0.2f, pic.H - 0.2f), 0.14f, 0.055f, 4), Color.White.WithAlpha(0.95f));
        // Drawn last so that no silhouette or frame can cover the number.
        pic.LevelBadge(level + 1);
        return pic;
    }

    /// <summary>
    /// Stacks four white layers, inset by 0.02, 0.08, 0.14 and 0.20, so the glow is faint at the
    /// rim and denser inside. With ordinary alpha blending, four layers of 0.22 add up to about
    /// 0.63 in the middle.
    /// </summary>
    static Pic GlowPicture(Footprint footprint)
    {
        var pic = new Pic(footprint, Color.White, 0);
        var tile = pic.Tile(0.0f);
        for (int ring = 0; ring < 4; ring++) pic.Fill(tile.Grow(-0.02f - ring * 0.06f), Color.White.WithAlpha(0.22f));
        return pic;
    }

    /// <summary>
    /// Draws cell by cell instead of using Pic.Tile, so a piece of two cells shows two separate
    /// boxes, each with its own plus.
    /// </summary>
    static Pic ExpanderPicture(Footprint footprint)
    {
        var green = Color.FromHex("#4CD964");
        var pic = new Pic(footprint, green, 0);
        foreach (var cell in footprint.Cells)
        {
            var c = new Vector2(cell.X + 0.5f, cell.Y + 0.5f);
            var box = Shape.Box(c, new Vector2(0.86f), 0.14f);
            // The initialiser replaces the three colour channels, so from this green just the
            // alpha of 0.28 remains.
            pic.Fill(box, green.WithAlpha(0.28f) with { R = 0.15f, G = 0.45f, B = 0.2f });
            // A dashed frame: the box's rim with its edge middles cut out.
            var rim = box.Outline(0.07f) - Shape.Box(c, new Vector2(0.3f, 2f)) - Shape.Box(c, new Vector2(2f, 0.3f));
            pic.Fill(rim, green);
            var plus = Shape.Box(c, new Vector2(0.44f, 0.13f), 0.05f) | Shape.Box(c, new Vector2(0.13f, 0.44f), 0.05f);
            // The plus is painted twice, first grown by 0.035 in the dark shade, which leaves a
            // thin outline around the white one.
            pic.Fill(plus.Grow(0.035f), pic.Dark);
            pic.Fill(plus, Color.White);
        }
        return pic;
    }

    /// <summary>
    /// One white box at 0.55 alpha, 0.98 wide, which leaves a gap of 0.01 at each side of the cell.
    /// </summary>
    static Pic CellBackgroundPicture()
    {
        var pic = new Pic(Single, Color.White, 0);
        pic.Fill(Shape.Box(new Vector2(0.5f), new Vector2(0.98f), 0.16f), Color.White.WithAlpha(0.55f));
        return pic;
    }

    // ---- silhouettes (cell units, origin at the bottom left of the footprint) -------------

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The can and pipe are joined before Part, so the dark rim follows their common outline and no
    /// line runs between them.
    /// </summary>
    static void Muffler(Pic p)
    {
        var can = Shape.Box(V(0.85f, 0.5f), V(1.15f, 0.5f), 0.22f);
        var pipe = Shape.Capsule(V(1.35f, 0.5f), V(1.8f, 0.62f), 0.16f);
        p.Part(can | pipe);
        p.Fill(Shape.Circle(V(1.82f, 0.63f), 0.06f), p.Dark);
        // The slits grow with the level by whole-number division: 1 at levels 0 and 1, 2 at levels
        // 2 and 3, 3 at levels 4 and 5.
        for (int i = 0; i < 1 + p.Level / 2; i++) p.Fill(Shape.Box(V(0.5f + i * 0.22f, 0.5f), V(0.05f, 0.42f)), p.Dark.WithAlpha(0.7f));
    }

    static void Radiator(Pic p)
    {
        var body = Shape.Box(V(1f, 1f), V(1.5f, 1.3f), 0.12f);
        p.Part(body);
        // From 4 fins at level 0 to 9 at level 5. The count must stay above 1, because the spacing
        // divides by fins - 1.
        int fins = 4 + p.Level;
        for (int i = 0; i < fins; i++)
        {
            // Spreads the fins evenly from x = 0.35 to 1.65 whatever their number, inside the body
            // that spans 0.25 to 1.75.
            float x = 0.35f + (1.3f / (fins - 1)) * i;
            p.Fill(Shape.Box(V(x, 1f), V(0.06f, 1.05f)), p.Dark.WithAlpha(0.85f));
        }
        p.Fill(Shape.Capsule(V(0.45f, 1.78f), V(1.55f, 1.78f), 0.12f), p.Light);
    }

    /// <summary>
    /// Fits the L footprint: the stack stays in the upper left cell and the wheel in the lower
    /// right one, which leaves the missing cell (1,1) free.
    /// </summary>
    static void EngineBlock(Pic p)
    {
        // An engine block in the lower-left cell, a tall intake stack above, a belt wheel to the right.
        var block = Shape.Box(V(0.55f, 0.5f), V(0.8f, 0.65f), 0.1f);
        var stack = Shape.Box(V(0.5f, 1.35f), V(0.42f, 0.85f), 0.08f);
        var wheel = Shape.Circle(V(1.45f, 0.5f), 0.32f);
        var belt = Shape.Capsule(V(0.8f, 0.62f), V(1.45f, 0.5f), 0.14f);
        p.Part(block | stack | wheel | belt);
        p.Fill(Shape.Circle(V(1.45f, 0.5f), 0.12f), p.Dark);
        for (int i = 0; i < 3; i++) p.Fill(Shape.Box(V(0.5f, 1.05f + i * 0.25f), V(0.3f, 0.06f)), p.Dark.WithAlpha(0.8f));
    }

    /// <summary>
    /// Wing, legs and end fins overlap and are joined into one shape, so Part gives them a single
    /// rim.
    /// </summary>
    static void Spoiler(Pic p)
    {
        var wing = Shape.Polygon(V(0.2f, 0.68f), V(1.8f, 0.68f), V(1.7f, 0.86f), V(0.3f, 0.86f)).Grow(0.03f);
        var legs = Shape.Box(V(0.6f, 0.42f), V(0.1f, 0.5f)) | Shape.Box(V(1.4f, 0.42f), V(0.1f, 0.5f));
        var fins = Shape.Box(V(0.22f, 0.6f), V(0.1f, 0.4f), 0.03f) | Shape.Box(V(1.78f, 0.6f), V(0.1f, 0.4f), 0.03f);
        p.Part(wing | legs | fins);
    }

    /// <summary>
    /// A ring and a hub joined by three spokes: one straight down and two towards the upper left
    /// and upper right.
    /// </summary>
    static void Steering(Pic p)
    {
        var c = V(0.5f, 0.5f);
        var wheel = Shape.Ring(c, 0.3f, 0.11f) | Shape.Circle(c, 0.1f)
            | Shape.Capsule(c, V(0.5f, 0.2f), 0.08f) | Shape.Capsule(c, V(0.22f, 0.6f), 0.08f) | Shape.Capsule(c, V(0.78f, 0.6f), 0.08f);
        p.Part(wheel);
    }

    /// <summary>
    /// The same wheel in both cells of the tall footprint, with Part called once per wheel.
    /// </summary>
    static void Tires(Pic p)
    {
        foreach (float y in new[] { 0.5f, 1.5f })
        {
            var c = V(0.5f, y);
            p.Part(Shape.Circle(c, 0.38f));
            p.Fill(Shape.Circle(c, 0.2f), p.Light);
            p.Fill(Shape.Circle(c, 0.08f), p.Dark);
            for (int i = 0; i < 6; i++)
            {
                // Six bolts, 60 degrees apart on a circle of radius 0.3, which puts them on the
                // dark band between the light hub (0.2) and the tyre's edge (0.38).
                float a = i * MathF.Tau / 6;
                p.Fill(Shape.Circle(c + V(MathF.Cos(a), MathF.Sin(a)) * 0.3f, 0.035f), p.Dark);
            }
        }
    }

    /// <summary>
    /// The polygon is grown by 0.02 after its corners are set, so it reaches slightly beyond the
    /// coordinates written here.
    /// </summary>
    static void AirIntake(Pic p)
    {
        var scoop = Shape.Polygon(V(0.15f, 0.25f), V(0.85f, 0.25f), V(0.85f, 0.55f), V(0.5f, 0.8f), V(0.15f, 0.55f)).Grow(0.02f);
        p.Part(scoop);
        p.Fill(Shape.Box(V(0.5f, 0.42f), V(0.5f, 0.16f), 0.05f), p.Dark);
    }

    /// <summary>
    /// The guards start at y = 0.51, below the bar's top at 0.62, so the joined shape has no gap.
    /// </summary>
    static void Bumper(Pic p)
    {
        var bar = Shape.Box(V(1f, 0.45f), V(1.7f, 0.34f), 0.17f);
        var guards = Shape.Box(V(0.55f, 0.68f), V(0.16f, 0.34f), 0.05f) | Shape.Box(V(1.45f, 0.68f), V(0.16f, 0.34f), 0.05f);
        p.Part(bar | guards);
        p.Fill(Shape.Capsule(V(0.35f, 0.5f), V(1.65f, 0.5f), 0.06f), p.Light);
    }

    static void ArmorPlate(Pic p)
    {
        var shield = Shape.Polygon(V(0.15f, 1.8f), V(0.85f, 1.8f), V(0.85f, 0.8f), V(0.5f, 0.2f), V(0.15f, 0.8f)).Grow(0.03f);
        p.Part(shield);
        p.Fill(Shape.Capsule(V(0.5f, 1.55f), V(0.5f, 0.6f), 0.1f), p.Light);
        // Rivets fill rows of two from the top: i % 2 picks the column and i / 2 the row. At level
        // 4 there are 4, and the last (i = 3) sits at x = 0.72, y = 1.2.
        for (int i = 0; i < 2 + p.Level / 2; i++) p.Fill(Shape.Circle(V(0.28f + (i % 2) * 0.44f, 1.6f - (i / 2) * 0.4f), 0.045f), p.Dark);
    }

    static void RepairKit(Pic p)
    {
        var box = Shape.Box(V(0.5f, 0.45f), V(0.7f, 0.55f), 0.08f);
        // Intersecting with the half plane keeps the upper half of the ring, which makes the
        // arched handle.
        var handle = Shape.Ring(V(0.5f, 0.75f), 0.12f, 0.06f) & Shape.HalfPlane(V(0.5f, 0.75f), V(0, -1));
        p.Part(box | handle);
        var cross = Shape.Box(V(0.5f, 0.45f), V(0.36f, 0.12f), 0.03f) | Shape.Box(V(0.5f, 0.45f), V(0.12f, 0.36f), 0.03f);
        p.Fill(cross, Color.White);
    }

    /// <summary>
    /// Bottle, neck and valve meet at y = 1.45 and 1.75. The light streak is filled after the dark
    /// band, so it runs across it.
    /// </summary>
    static void Nitro(Pic p)
    {
        var bottle = Shape.Box(V(0.5f, 0.85f), V(0.5f, 1.2f), 0.22f) | Shape.Box(V(0.5f, 1.6f), V(0.2f, 0.3f), 0.05f);
        var valve = Shape.Box(V(0.5f, 1.8f), V(0.4f, 0.1f), 0.04f);
        p.Part(bottle | valve);
        p.Fill(Shape.Box(V(0.5f, 0.85f), V(0.5f, 0.2f)), p.Dark.WithAlpha(0.8f));
        p.Fill(Shape.Capsule(V(0.36f, 1.25f), V(0.36f, 0.45f), 0.06f), p.Light);
    }

    static void Oil(Pic p)
    {
        // The triangle's base at y = 0.5 lies inside the circle, whose top is at 0.66, so the two
        // merge into one drop.
        var drop = Shape.Circle(V(0.5f, 0.4f), 0.26f) | Shape.Polygon(V(0.5f, 0.88f), V(0.27f, 0.5f), V(0.73f, 0.5f));
        p.Part(drop);
        p.Fill(Shape.Circle(V(0.42f, 0.4f), 0.07f), p.Light);
    }

    static void Bomb(Pic p)
    {
        var ball = Shape.Circle(V(0.45f, 0.42f), 0.3f);
        // Turned around its own centre, so the cap tilts without moving away from the ball.
        var cap = Shape.Box(V(0.62f, 0.72f), V(0.16f, 0.14f), 0.03f).Rotated(-35f, V(0.62f, 0.72f));
        p.Part(ball | cap);
        p.Fill(Shape.Capsule(V(0.68f, 0.78f), V(0.82f, 0.88f), 0.05f), p.Dark);
        p.Fill(Shape.Star(V(0.86f, 0.9f), 0.09f, 0.04f, 5), Color.FromHex("#FFE15A"));
        p.Fill(Shape.Circle(V(0.36f, 0.52f), 0.07f), p.Light);
    }

    static void Gun(Pic p)
    {
        // The body ends at x = 1.1 and the barrel begins at 1.05; this small overlap joins them.
        var body = Shape.Box(V(0.7f, 0.5f), V(0.8f, 0.38f), 0.08f);
        var barrel = Shape.Box(V(1.45f, 0.56f), V(0.8f, 0.12f), 0.04f);
        var grip = Shape.Box(V(0.5f, 0.25f), V(0.2f, 0.3f), 0.05f);
        p.Part(body | barrel | grip);
        p.Fill(Shape.Box(V(1.45f, 0.44f), V(0.7f, 0.06f)), p.Dark);
        p.Fill(Shape.Circle(V(1.85f, 0.56f), 0.04f), p.Dark);
    }

    /// <summary>The painter of one picture: cell units in, pixels out, with the kind's shades.</summary>
    public sealed class Pic
    {
        readonly TexturePainter _painter;
        readonly Footprint _footprint;

        /// <summary>
        /// Levels run from 0 to LEVELS - 1. Pictures without a level pass 0, which leaves Main
        /// equal to the given colour.
        /// </summary>
        public Pic(Footprint footprint, Color color, int level)
        {
            _footprint = footprint;
            var size = footprint.Size;
            W = size.X;
            H = size.Y;
            _painter = new TexturePainter(W * PIXELS_PER_CELL, H * PIXELS_PER_CELL);
            Level = level;
            float t = level / (float)(LEVELS - 1);
            Base = color;
            // Moves up to 35 % towards white at the top level. Light is mixed from Main and so
            // must be set after it, while Base and Dark do not depend on the level.
            Main = Color.Lerp(color, Color.Lerp(color, Color.White, 0.35f), t);
            Dark = new Color(color.R * 0.45f, color.G * 0.45f, color.B * 0.45f, 1f);
            Light = Color.Lerp(Main, Color.White, 0.55f);
        }

        public int W { get; }
        public int H { get; }
        public int Level { get; }
        public Color Base { get; }
        public Color Main { get; }
        public Color Dark { get; }
        public Color Light { get; }

        /// <summary>The union of the footprint's cells, inset by the margin, with rounded corners.</summary>
        public Shape Tile(float margin)
        {
            Shape? tile = null;
            foreach (var cell in _footprint.Cells)
            {
                // Cells are 1.02 wide, so neighbours overlap by 0.02 instead of just touching.
                var box = Shape.Box(new Vector2(cell.X + 0.5f, cell.Y + 0.5f), new Vector2(1f + 0.02f), 0f);
                tile = tile is null ? box : tile | box;
            }
            // Shrinks by the margin plus 0.12, then grows back by 0.12, so the net inset is the
            // margin. With 0.06 it is 0.18 in and 0.12 out. A footprint needs at least one cell,
            // or there is no shape to grow.
            return tile!.Grow(-margin - 0.12f).Grow(0.12f);
        }

        /// <summary>
        /// The one place where cell units become pixels; drawing that goes around it would have to
        /// scale by itself.
        /// </summary>
        public void Fill(Shape cellShape, Color color) => _painter.Fill(cellShape.Scaled(PIXELS_PER_CELL), color);

        /// <summary>A part of the silhouette: dark rim, main colour, a light top edge.</summary>
        public void Part(Shape shape)
        {
            Fill(shape.Grow(0.045f), Dark);
            Fill(shape, Main);
            // The light starts at 62 % of the picture's height, not of the shape's. In a picture
            // two cells high that is y = 1.24, so the lower wheel of Tires, which ends at 0.88,
            // gets none.
            Fill(shape.Grow(-0.08f) & Shape.HalfPlane(new Vector2(0f, H * 0.62f), new Vector2(0, -1)), Light.WithAlpha(0.35f));
        }

        /// <summary>A round badge in the top-left corner with the level number.</summary>
        public void LevelBadge(int number)
        {
            var c = new Vector2(0.2f, H - 0.2f);
            Fill(Shape.Circle(c, 0.17f), Dark);
            Fill(Shape.Circle(c, 0.14f), Color.White);
            // The remainder keeps the value to one digit; a number of 10 would show as 0.
            Digit(number % 10, c, 0.16f, Dark);
        }

        // A seven-segment digit of the given height around the centre.
        void Digit(int digit, Vector2 centre, float height, Color color)
        {
            // Bit s of a mask switches on segments[s] below, so the masks and the order of the
            // segments must change together. The digit must be 0 to 9, or the index throws.
            ReadOnlySpan<byte> masks = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];
            int mask = masks[digit];
            // w is the full width but h is half the height, since the points lie h above and below
            // the centre. For a height of 0.16, w is 0.088 and h is 0.08.
            float w = height * 0.55f, h = height * 0.5f, thick = height * 0.2f;
            var tl = centre + new Vector2(-w / 2, h);
            var tr = centre + new Vector2(w / 2, h);
            var ml = centre + new Vector2(-w / 2, 0);
            var mr = centre + new Vector2(w / 2, 0);
            var bl = centre + new Vector2(-w / 2, -h);
            var br = centre + new Vector2(w / 2, -h);
            (Vector2 A, Vector2 B)[] segments = [(tl, tr), (tr, mr), (mr, br), (bl, br), (ml, bl), (tl, ml), (ml, mr)];
            Shape? shape = null;
            for (int s = 0; s < 7; s++)
                if ((mask & (1 << s)) != 0)
                {
                    var seg = Shape.Capsule(segments[s].A, segments[s].B, thick);
                    shape = shape is null ? seg : shape | seg;
                }
            // The lit segments are joined first and filled once, so overlapping ends are not
            // blended twice.
            if (shape is not null) Fill(shape, color);
        }

        /// <summary>
        /// What the deferred texture takes from a finished Pic to get its pixels.
        /// </summary>
        public TexturePainter Painter => _painter;
    }
}
