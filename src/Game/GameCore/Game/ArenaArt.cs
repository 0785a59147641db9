/*
 * Paints one round badge per row of Arenas and registers each as a content object under the id
 * from IconId. RegisterForContent reads the Lazy, which runs Make once; Make hands every row's two
 * colours to Paint through a texture callback. Paint works in pixels of a 128 canvas with y
 * upwards and layers rim, ground, road and flag in that order. A new arena needs only a new row
 * with its own name, since a repeated name replaces the earlier sprite.
 */
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Content;
using Engine.Rendering;

namespace Roadforge.Game;

/// <summary>The arenas' badges: a round medallion in the arena's ground colour with a chequered flag and a road
/// curling into the distance, so every arena reads at a glance.</summary>
public static class ArenaArt
{
    public const int SIZE = 128;

    /// <summary>Arena name and its ground and sky colours.</summary>
    public static readonly (string Name, string Ground, string Sky)[] Arenas =
    [
        ("Meadow", "#6FBF4A", "#BFE8F7"),
        ("Desert", "#E3C07A", "#F7E3BF"),
        ("Snow", "#EAF2FA", "#CFE3F2"),
        ("City", "#9AA1AB", "#C8D6E5"),
        ("Canyon", "#C8643A", "#F6C9A0"),
        ("Tutorial", "#8FD16A", "#D6F1FB"),
    ];

    public static string IconId(string arena) => "Icon.Arena." + arena;

    static readonly Lazy<Dictionary<string, Sprite>> s_sprites = new(Make);

    public static void RegisterForContent()
    {
        foreach (var (id, sprite) in s_sprites.Value) ContentObjects.Register(id, sprite);
    }

    static Dictionary<string, Sprite> Make()
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var (name, ground, sky) in Arenas)
        {
            var (g, s) = (Color.FromHex(ground), Color.FromHex(sky));
            sprites[IconId(name)] = SpriteArt.Whole(TextureArt.Deferred(SIZE, SIZE, "Arena " + name, () => Paint(g, s)));
        }
        return sprites;
    }

    static TexturePainter Paint(Color ground, Color sky)
    {
        var p = new TexturePainter(SIZE, SIZE);
        var c = p.Centre;
        // The ground colour moved 45% towards black, used for both the rim and the flag pole.
        var rim = Color.Lerp(ground, Color.Black, 0.45f);
        var disc = Shape.Circle(c, 60f);
        // Radius 63 under a disc of 60 leaves a rim 3 pixels wide and still fits the half width of
        // 64.
        p.Fill(Shape.Circle(c, 63f), rim);
        p.Fill(disc, Engine.Art.Paint.Linear(new Vector2(0f, 0f), ground, new Vector2(0f, SIZE), sky));
        // The road's lower corners lie about 62.8 pixels from the centre, outside the disc's 60,
        // so the intersection trims them to keep the rim whole.
        var road = Shape.Polygon(new Vector2(40, 6), new Vector2(88, 6), new Vector2(70, 70), new Vector2(58, 70)) & disc;
        p.Fill(road, new Color(0.3f, 0.32f, 0.36f));
        p.Fill(Shape.Box(new Vector2(64, 26), new Vector2(4, 12)) & disc, Color.White);
        // Smaller than the dash below it, 3 by 9 against 4 by 12, to make the road recede.
        p.Fill(Shape.Box(new Vector2(64, 50), new Vector2(3, 9)) & disc, Color.White);
        // A chequered flag on a pole.
        p.Fill(Shape.Box(new Vector2(86, 80), new Vector2(4, 44)), rim);
        // The step of 6 equals the square's size, so squares touch. Rows go down from y = 98, and
        // the parity of row + col alternates the colours: (0, 0) is white, (0, 1) and (1, 0) are
        // dark.
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
                p.Fill(Shape.Box(new Vector2(94 + col * 6, 98 - row * 6), new Vector2(6, 6)), (row + col) % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.12f));
        return p;
    }
}
