using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Rendering;
using Engine.UI;

namespace Roadforge.Screens;

/// <summary>The menu's own generated pictures on top of the screens' art: shape icons, the attention dot and the
/// arena emblems.</summary>
public static class MenuArt
{
    public const int ARENA_ICON_COUNT = 8;

    static readonly Dictionary<(IconKind, Color), Sprite> s_icons = new();
    static readonly Lazy<Sprite> s_dot = new(() => SpriteArt.Whole(TextureArt.Circle(64, Color.White)));
    static readonly Lazy<Sprite[]> s_arenas = new(() => Enumerable.Range(0, ARENA_ICON_COUNT).Select(Arena).ToArray());

    public static string ArenaIconId(int index) => "Arena." + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static IReadOnlyList<Sprite> ArenaIcons => s_arenas.Value;

    public static Sprite DotSprite => s_dot.Value;

    public static Sprite Icon(IconKind kind, Color? color = null)
    {
        var key = (kind, color ?? Icons.DefaultColor(kind));
        if (!s_icons.TryGetValue(key, out var sprite))
            s_icons[key] = sprite = SpriteArt.Whole(Icons.Create(kind, 128, key.Item2));
        return sprite;
    }

    /// <summary>A red dot with a white rim and an exclamation mark, for attention marks.</summary>
    public static Image Badge(Transform parent, string name, Vector2 anchor, Vector2 position, float size = 48f)
    {
        var rect = ScreensUI.Rect(name, parent, anchor, position, new Vector2(size));
        var rim = rect.SceneObject.AddComponent<Image>();
        rim.Sprite = DotSprite;
        rim.RaycastTarget = false;
        var dot = ScreensUI.Rect("Dot", rect, ScreensUI.Center, Vector2.Zero, new Vector2(size - 8f)).SceneObject.AddComponent<Image>();
        dot.Sprite = DotSprite;
        dot.Color = ScreensArt.Danger;
        dot.RaycastTarget = false;
        ScreensUI.Label(rect, "Mark", "!", ScreensUI.Center, new Vector2(0f, 1f), new Vector2(size), (int)(size * 0.7f), Color.White);
        return rim;
    }

    // Each arena an emblem: a round window on its own landscape, a road running into the distance and a sun.
    static readonly (string Sky, string Ground, string Sun)[] s_palettes =
    [
        ("#8FD8F5", "#5DBB4A", "#FFE066"),
        ("#F7D08A", "#E0A85A", "#FFF2B0"),
        ("#CFE8F7", "#F4FAFF", "#FFFFFF"),
        ("#A9B8C9", "#6F7C8C", "#FFD27A"),
        ("#2C3E73", "#27405E", "#F3F0C8"),
        ("#F08A5D", "#6B3A2E", "#FFDA6B"),
        ("#9BE3C8", "#3F9E7A", "#FFF3A0"),
        ("#C7A7F2", "#6A4FA0", "#FFE9FF"),
    ];

    static Sprite Arena(int index)
    {
        const int size = 256;
        var (skyHex, groundHex, sunHex) = s_palettes[index % s_palettes.Length];
        var sky = Color.FromHex(skyHex);
        var ground = Color.FromHex(groundHex);
        var painter = new TexturePainter(size, size);
        var c = painter.Centre;
        var disc = Shape.Circle(c, size * 0.47f);
        var rim = new Color(sky.R * 0.45f, sky.G * 0.45f, sky.B * 0.5f);
        painter.Fill(disc, rim);
        var inner = disc.Grow(-size * 0.045f);
        painter.Fill(inner, Paint.Linear(new Vector2(0f, size), Color.Lerp(sky, Color.White, 0.35f), new Vector2(0f, size * 0.45f), sky));
        painter.Fill(inner & Shape.Circle(new Vector2(size * 0.68f, size * 0.66f), size * 0.1f), Color.FromHex(sunHex));
        // Hills, a different skyline per arena.
        float h = size * (0.42f + 0.04f * (index % 3));
        painter.Fill(inner & (Shape.Circle(new Vector2(size * 0.25f, h - size * 0.1f), size * 0.28f) | Shape.Circle(new Vector2(size * 0.8f, h - size * 0.16f), size * 0.3f)),
            Color.Lerp(ground, Color.Black, 0.18f));
        painter.Fill(inner & Shape.HalfPlane(new Vector2(0f, size * 0.4f), new Vector2(0f, 1f)), ground);
        var road = Shape.Polygon(new Vector2(size * 0.47f, size * 0.4f), new Vector2(size * 0.53f, size * 0.4f), new Vector2(size * 0.78f, 0f), new Vector2(size * 0.22f, 0f));
        painter.Fill(inner & road, Color.FromHex("#4A4E57"));
        for (int i = 0; i < 3; i++)
        {
            float y = size * (0.33f - i * 0.12f);
            float w = size * (0.012f + i * 0.008f);
            painter.Fill(inner & Shape.Box(new Vector2(size * 0.5f, y), new Vector2(w, size * (0.04f + i * 0.015f))), Color.White);
        }
        // A star per arena step above the first, on the rim's top.
        int stars = index % 4;
        for (int i = 0; i < stars; i++)
        {
            float x = size * (0.5f + (i - (stars - 1) * 0.5f) * 0.13f);
            var star = Shape.Star(new Vector2(x, size * 0.9f), size * 0.07f, size * 0.03f);
            painter.Fill(star.Grow(2f), rim);
            painter.Fill(star, Color.FromHex("#FFD23F"));
        }
        return SpriteArt.Whole(painter.ToTexture("Arena " + index));
    }
}
