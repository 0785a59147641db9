using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Content;
using Engine.Rendering;

namespace Roadforge.GameCore;

/// <summary>Generated art: the currency icons and the round avatars, made once per process and
/// named by id for the content files ("Icon.Cash", "Avatar.0", ...).</summary>
public static class GameArt
{
    public const int ICON_SIZE = 64;
    public const int AVATAR_COUNT = 8;

    static readonly Lazy<IReadOnlyDictionary<string, Sprite>> s_sprites = new(Make);

    public static IReadOnlyDictionary<string, Sprite> Sprites => s_sprites.Value;

    public static string CurrencyIconId(Currencies currency) => "Icon." + currency;

    public static string AvatarId(int index) => "Avatar." + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Makes every sprite nameable by the content files; call before loading them.</summary>
    public static void RegisterForContent()
    {
        foreach (var (id, sprite) in Sprites) ContentObjects.Register(id, sprite);
    }

    static Dictionary<string, Sprite> Make()
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // Each currency has its own shape and colour: a gold coin, a violet gem, a green chip, a golden cup, a blue star.
        foreach (var (currency, kind, hex) in new[]
        {
            (Currencies.Cash, IconKind.Coin, "#F5B82E"),
            (Currencies.Hard, IconKind.Gem, "#A35BFF"),
            (Currencies.Token, IconKind.Token, "#3FCF6A"),
            (Currencies.Trophy, IconKind.Trophy, "#F2B33D"),
            (Currencies.Exp, IconKind.Star, "#4D9BFF"),
        })
        {
            var id = CurrencyIconId(currency);
            var texture = Icons.Create(kind, ICON_SIZE, Color.FromHex(hex));
            texture.Name = id;
            sprites.Add(id, new Sprite(texture, name: id));
        }
        for (int i = 0; i < AVATAR_COUNT; i++)
        {
            var id = AvatarId(i);
            sprites.Add(id, Avatar(id, HueColor(i / (float)AVATAR_COUNT)));
        }
        return sprites;
    }

    /// <summary>A coloured disc with a light head and shoulders.</summary>
    static Sprite Avatar(string name, Color color)
    {
        var center = new Vector2(ICON_SIZE / 2f);
        var head = new Vector2(ICON_SIZE / 2f, ICON_SIZE * 0.6f);
        var body = new Vector2(ICON_SIZE / 2f, ICON_SIZE * 0.1f);
        var light = new Color(0.95f, 0.95f, 0.95f);
        return Paint(name, p =>
        {
            float figure = MathF.Max(Coverage(Vector2.Distance(p, head), ICON_SIZE * 0.17f), Coverage(Vector2.Distance(p, body), ICON_SIZE * 0.3f));
            return Color.Lerp(color, light, figure) with { A = Coverage(Vector2.Distance(p, center), ICON_SIZE * 0.47f) };
        });
    }

    static Sprite Paint(string name, Func<Vector2, Color> pixel)
    {
        var texture = new Texture(ICON_SIZE, ICON_SIZE, name);
        for (int y = 0; y < ICON_SIZE; y++)
            for (int x = 0; x < ICON_SIZE; x++)
                texture.SetPixel(x, y, pixel(new Vector2(x + 0.5f, y + 0.5f)));
        return new Sprite(texture, name: name);
    }

    /// <summary>How much of a pixel at distance d from a centre lies inside radius r (a one-pixel soft edge).</summary>
    static float Coverage(float d, float r) => Math.Clamp(r - d + 0.5f, 0f, 1f);

    static Color HueColor(float hue)
    {
        float r = Math.Clamp(MathF.Abs(hue * 6 - 3) - 1, 0, 1);
        float g = Math.Clamp(2 - MathF.Abs(hue * 6 - 2), 0, 1);
        float b = Math.Clamp(2 - MathF.Abs(hue * 6 - 4), 0, 1);
        return Color.Lerp(new Color(r, g, b), Color.Gray, 0.25f);
    }
}
