/*
 * Paints the four skill icons and the round button face as sprites and hands them out by id. The
 * first read of Sprites runs Make, which passes each Draw method through Paint into a texture
 * callback; the Lazy then keeps that one dictionary, and RegisterForContent puts the same sprites
 * under the same ids in the content registry. The Draw methods give positions and sizes as
 * fractions of the canvas, scaled by V and S, with y growing upwards. Later fills cover earlier
 * ones, so the order of the Fill calls matters.
 */
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Content;
using Engine.Rendering;

namespace Roadforge.Game;

/// <summary>The skills' button icons, "Icon.Skill.Bomb", "Icon.Skill.Gun", "Icon.Skill.Oil", "Icon.Skill.Nitro",
/// and the round button face; made once per process.</summary>
public static class SkillArt
{
    public const int SIZE = 128;
    public const string BUTTON_ID = "Icon.Skill.Button";

    static readonly Lazy<IReadOnlyDictionary<string, Sprite>> s_sprites = new(Make);

    public static IReadOnlyDictionary<string, Sprite> Sprites => s_sprites.Value;

    /// <summary>
    /// The enum member's own name becomes the end of the id, so renaming a member also changes the
    /// id that content must use.
    /// </summary>
    public static string IconId(ActiveSkillTypes type) => "Icon.Skill." + type;

    /// <summary>
    /// Throws KeyNotFoundException for a type that has no entry in Make, so a new skill needs its
    /// own line there.
    /// </summary>
    public static Sprite Icon(ActiveSkillTypes type) => Sprites[IconId(type)];

    public static Sprite Button => Sprites[BUTTON_ID];

    public static void RegisterForContent()
    {
        foreach (var (id, sprite) in Sprites) ContentObjects.Register(id, sprite);
    }

    static Dictionary<string, Sprite> Make() => new(StringComparer.Ordinal)
    {
        [IconId(ActiveSkillTypes.Bomb)] = Paint(IconId(ActiveSkillTypes.Bomb), DrawBomb),
        [IconId(ActiveSkillTypes.Gun)] = Paint(IconId(ActiveSkillTypes.Gun), DrawGun),
        [IconId(ActiveSkillTypes.Oil)] = Paint(IconId(ActiveSkillTypes.Oil), DrawOil),
        [IconId(ActiveSkillTypes.Nitro)] = Paint(IconId(ActiveSkillTypes.Nitro), DrawNitro),
        [BUTTON_ID] = Paint(BUTTON_ID, DrawButton),
    };

    static Sprite Paint(string name, Action<TexturePainter> draw)
    {
        // The callback makes a new painter each time it runs, so no drawing state passes from one
        // icon to another.
        var texture = TextureArt.Deferred(SIZE, SIZE, name, () =>
        {
            var painter = new TexturePainter(SIZE, SIZE);
            draw(painter);
            return painter;
        });
        return SpriteArt.Whole(texture, SIZE);
    }

    /// <summary>
    /// Fractions to pixels: (0.5, 0.25) becomes (64, 32) at a SIZE of 128.
    /// </summary>
    static Vector2 V(float x, float y) => new(x * SIZE, y * SIZE);
    static float S(float v) => v * SIZE;

    static readonly Color Outline = new(0.1f, 0.1f, 0.12f);

    static void DrawButton(TexturePainter p)
    {
        // The dark disc reaches down to 0 and the face above it only to 0.53 - 0.45 = 0.08, which
        // leaves a dark lip under the button.
        p.Fill(Shape.Circle(V(0.5f, 0.47f), S(0.47f)), new Color(0.55f, 0.4f, 0.05f));
        // The full name is needed because the method Paint in this class hides the type Paint.
        p.Fill(Shape.Circle(V(0.5f, 0.53f), S(0.45f)), Engine.Art.Paint.Linear(V(0.5f, 0.95f), new Color(1f, 0.86f, 0.3f), V(0.5f, 0.1f), new Color(0.95f, 0.62f, 0.1f)));
        p.Fill(Shape.Ring(V(0.5f, 0.53f), S(0.45f), S(0.03f)), Outline.WithAlpha(0.6f));
    }

    static void DrawBomb(TexturePainter p)
    {
        p.Fill(Shape.Circle(V(0.45f, 0.42f), S(0.32f)), Outline);
        p.Fill(Shape.Circle(V(0.45f, 0.42f), S(0.28f)), new Color(0.25f, 0.26f, 0.3f));
        p.Fill(Shape.Circle(V(0.37f, 0.5f), S(0.08f)), new Color(0.6f, 0.62f, 0.68f));
        p.Fill(Shape.Capsule(V(0.62f, 0.66f), V(0.74f, 0.8f), S(0.07f)), Outline);
        p.Fill(Shape.Star(V(0.8f, 0.86f), S(0.11f), S(0.05f), 6), new Color(1f, 0.7f, 0.15f));
    }

    static void DrawGun(TexturePainter p)
    {
        for (int i = 0; i < 3; i++)
        {
            // Centres of the three cartridges: 0.28, 0.5 and 0.72.
            float x = 0.28f + i * 0.22f;
            p.Fill(Shape.Box(V(x, 0.4f), new Vector2(S(0.16f), S(0.42f)), S(0.03f)), Outline);
            p.Fill(Shape.Box(V(x, 0.38f), new Vector2(S(0.11f), S(0.33f)), S(0.02f)), new Color(0.85f, 0.6f, 0.2f));
            p.Fill(Shape.Circle(V(x, 0.66f), S(0.08f)), Outline);
            p.Fill(Shape.Circle(V(x, 0.65f), S(0.055f)), new Color(0.95f, 0.85f, 0.4f));
        }
    }

    static void DrawOil(TexturePainter p)
    {
        var drop = Shape.Circle(V(0.5f, 0.38f), S(0.26f)) | Shape.Polygon(V(0.27f, 0.45f), V(0.73f, 0.45f), V(0.5f, 0.9f));
        // The joined shape is grown by 0.035 * 128 = 4.48 pixels and filled first, so the outline
        // follows the outside only and shows no seam between circle and point.
        p.Fill(drop.Grow(S(0.035f)), Outline);
        p.Fill(drop, new Color(0.15f, 0.13f, 0.2f));
        p.Fill(Shape.Circle(V(0.42f, 0.34f), S(0.07f)), new Color(0.5f, 0.45f, 0.8f));
    }

    static void DrawNitro(TexturePainter p)
    {
        var flame = Shape.Polygon(V(0.5f, 0.95f), V(0.75f, 0.5f), V(0.62f, 0.52f), V(0.7f, 0.1f), V(0.3f, 0.1f), V(0.38f, 0.52f), V(0.25f, 0.5f));
        p.Fill(flame.Grow(S(0.035f)), Outline);
        p.Fill(flame, Engine.Art.Paint.Linear(V(0.5f, 0.95f), new Color(1f, 0.95f, 0.4f), V(0.5f, 0.1f), new Color(0.95f, 0.3f, 0.1f)));
        // The blue core comes last, or the flame would cover it.
        p.Fill(Shape.Polygon(V(0.5f, 0.7f), V(0.6f, 0.35f), V(0.4f, 0.35f)), new Color(0.4f, 0.85f, 1f));
    }
}
