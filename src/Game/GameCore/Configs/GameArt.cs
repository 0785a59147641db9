/*
 * Draws the game's icons and avatars in code and hands them out as textures and named sprites.
 * Icons.Create picks a drawing method by kind, which layers shapes through an Icon painter holding
 * three shades of one colour, so the order of the fills matters. GameArt wraps those icons and its
 * own avatar discs in deferred textures, in a table of sprites by id that is built on first access
 * and then shared. RegisterForContent passes that table to the content registry.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Content;
using Engine.Rendering;

// The icons sit in the game's root namespace, so the code of every subsystem names them without a using.
namespace Roadforge
{
    /// <summary>
    /// A new kind needs a case in Icons.Create, which throws for an unknown one; DefaultColor falls
    /// back to white instead.
    /// </summary>
    public enum IconKind
    {
        Coin,
        Gem,
        Token,
        Trophy,
        Star,
        Heart,
        Wrench,
        Bolt,
        Arrow,
        Lock,
        Checkmark,
        Badge,
    }

    /// <summary>The game's text-free icons, drawn with the engine's texture painter from shapes on a transparent
    /// square: a dark rim, the main colour and a light highlight, all derived from one colour.</summary>
    public static class Icons
    {
        /// <summary>The colour an icon has when none is given.</summary>
        public static Color DefaultColor(IconKind kind) => kind switch
        {
            IconKind.Coin or IconKind.Trophy => Color.FromHex("#F5B82E"),
            IconKind.Gem => Color.FromHex("#36C5F0"),
            IconKind.Token => Color.FromHex("#9B6BFF"),
            IconKind.Star or IconKind.Bolt => Color.FromHex("#FFD23F"),
            IconKind.Heart => Color.FromHex("#FF4D6A"),
            IconKind.Wrench or IconKind.Lock => Color.FromHex("#A9B6C4"),
            IconKind.Arrow or IconKind.Checkmark => Color.FromHex("#4CD964"),
            IconKind.Badge => Color.FromHex("#3D7BF7"),
            _ => Color.White,
        };

        /// <summary>The icon as a texture named <paramref name="name"/>, painted when it is first used.</summary>
        public static Texture Deferred(IconKind kind, string name, int size = 128, Color? color = null) =>
            TextureArt.Deferred(size, size, name, () => Create(kind, size, color));

        /// <summary>
        /// Paints at once, unlike Deferred, into a square of the given side in pixels, and names
        /// the texture after the kind.
        /// </summary>
        public static Texture Create(IconKind kind, int size = 128, Color? color = null)
        {
            var painter = new Icon(size, color ?? DefaultColor(kind));
            switch (kind)
            {
                case IconKind.Coin: Coin(painter); break;
                case IconKind.Gem: Gem(painter); break;
                case IconKind.Token: Token(painter); break;
                case IconKind.Trophy: Trophy(painter); break;
                case IconKind.Star: Star(painter); break;
                case IconKind.Heart: Heart(painter); break;
                case IconKind.Wrench: Wrench(painter); break;
                case IconKind.Bolt: Bolt(painter); break;
                case IconKind.Arrow: Arrow(painter); break;
                case IconKind.Lock: Lock(painter); break;
                case IconKind.Checkmark: Checkmark(painter); break;
                case IconKind.Badge: Badge(painter); break;
                default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown icon.");
            }
            return painter.Painter.ToTexture(kind.ToString());
        }

        // Shapes are laid out in a unit square (0..1 both ways, y up) and scaled to the texture.
        static Vector2 V(float x, float y) => new(x, y);

        /// <summary>
        /// Rim width as a share of the icon's side: 0.04 is about 5 pixels at size 128. A rim
        /// appears where a dark outline is covered by the same shape, shrunk by this much, in the
        /// main colour.
        /// </summary>
        const float RIM = 0.04f;

        static void Coin(Icon i)
        {
            var c = V(0.5f, 0.5f);
            i.Dark(Shape.Circle(c, 0.46f));
            i.Main(Shape.Circle(c, 0.46f - RIM * 1.5f));
            i.Dark(Shape.Ring(c, 0.3f, 0.035f));
            // Taking away the same disc moved 0.04 right and down leaves a crescent at the upper
            // left. Its radius matches the main disc's, 0.46 - 1.5 * 0.04 = 0.4, so it stays off
            // the rim.
            i.Light(Shape.Circle(c, 0.4f) - Shape.Circle(V(0.54f, 0.46f), 0.4f), 0.7f);
            i.Light(Shape.Star(c, 0.17f, 0.075f), 0.9f);
        }

        static void Gem(Icon i)
        {
            var outline = Shape.Polygon(V(0.28f, 0.82f), V(0.72f, 0.82f), V(0.93f, 0.58f), V(0.5f, 0.08f), V(0.07f, 0.58f));
            i.Dark(outline);
            i.Main(outline.Grow(-RIM));
            i.Light(Shape.Polygon(V(0.31f, 0.78f), V(0.69f, 0.78f), V(0.85f, 0.6f), V(0.15f, 0.6f)), 0.8f);
            // The low opacity only tints the main colour, which shades the right half below the
            // light band.
            i.Dark(Shape.Polygon(V(0.5f, 0.6f), V(0.85f, 0.6f), V(0.5f, 0.15f)), 0.35f);
        }

        static void Token(Icon i)
        {
            var c = V(0.5f, 0.5f);
            var hexagon = Shape.RegularPolygon(c, 0.46f, 6);
            i.Dark(hexagon);
            i.Main(hexagon.Grow(-RIM * 1.5f));
            i.Light(Shape.Ring(c, 0.2f, 0.06f));
            i.Light(Shape.Circle(c, 0.07f));
        }

        static void Trophy(Icon i)
        {
            var handles = Shape.Ring(V(0.27f, 0.64f), 0.11f, 0.05f) | Shape.Ring(V(0.73f, 0.64f), 0.11f, 0.05f);
            // The half plane's vector points away from the side that is kept, so this keeps the
            // lower half of the circle. Its radius 0.23 is half the box's width 0.46, so the two
            // join without a step.
            var bowl = Shape.Box(V(0.5f, 0.7f), V(0.46f, 0.24f)) | (Shape.Circle(V(0.5f, 0.58f), 0.23f) & Shape.HalfPlane(V(0.5f, 0.58f), V(0, 1)));
            var foot = Shape.Box(V(0.5f, 0.28f), V(0.09f, 0.18f)) | Shape.Box(V(0.5f, 0.14f), V(0.44f, 0.1f), 0.03f) | Shape.Box(V(0.5f, 0.21f), V(0.28f, 0.06f));
            i.Dark(handles | foot);
            // The bowl goes over the handles: its left edge, 0.5 - 0.23 = 0.27, is the left ring's
            // centre, so the inner halves of the rings are hidden and the outer loops show.
            i.Dark(bowl);
            i.Main(bowl.Grow(-RIM));
            i.Light(Shape.Box(V(0.5f, 0.82f), V(0.5f, 0.05f), 0.02f));
            i.Light(Shape.Capsule(V(0.37f, 0.74f), V(0.37f, 0.56f), 0.05f), 0.8f);
        }

        static void Star(Icon i)
        {
            var c = V(0.5f, 0.47f);
            var star = Shape.Star(c, 0.44f, 0.2f).Grow(0.02f);
            i.Dark(star);
            i.Main(star.Grow(-RIM * 1.2f));
            // Lights the upper left half; starting from the shrunk star keeps the highlight off
            // the rim.
            i.Light(star.Grow(-RIM * 1.2f) & Shape.HalfPlane(c, V(1, -1)), 0.45f);
        }

        static void Heart(Icon i)
        {
            // The circles overlap in the middle (0.465 to 0.535), and growing the triangle by
            // 0.015 brings its sides out to 0.135, level with the circles' outer edges.
            var heart = Shape.Circle(V(0.335f, 0.63f), 0.2f) | Shape.Circle(V(0.665f, 0.63f), 0.2f)
                | Shape.Polygon(V(0.15f, 0.57f), V(0.85f, 0.57f), V(0.5f, 0.13f)).Grow(0.015f);
            i.Dark(heart);
            i.Main(heart.Grow(-RIM));
            i.Light(Shape.Circle(V(0.33f, 0.67f), 0.07f), 0.8f);
        }

        static void Wrench(Icon i)
        {
            var slot = Shape.Box(V(0.8f, 0.8f), V(0.13f, 0.32f)).Rotated(-45f, V(0.8f, 0.8f));
            // Jaw slot and hole are cut before the shape is shrunk for the main fill, so the rim
            // follows their edges too and the background shows through them.
            var wrench = (Shape.Capsule(V(0.25f, 0.25f), V(0.64f, 0.64f), 0.15f) | Shape.Circle(V(0.69f, 0.69f), 0.2f))
                - slot - Shape.Circle(V(0.25f, 0.25f), 0.035f);
            i.Dark(wrench);
            i.Main(wrench.Grow(-RIM));
            i.Light(Shape.Capsule(V(0.3f, 0.34f), V(0.56f, 0.6f), 0.035f), 0.7f);
        }

        static void Bolt(Icon i)
        {
            var bolt = Shape.Polygon(V(0.6f, 0.95f), V(0.2f, 0.45f), V(0.46f, 0.45f), V(0.38f, 0.05f), V(0.82f, 0.58f), V(0.55f, 0.58f)).Grow(0.01f);
            i.Dark(bolt);
            i.Main(bolt.Grow(-RIM));
        }

        static void Arrow(Icon i)
        {
            var arrow = Shape.Polygon(V(0.1f, 0.4f), V(0.52f, 0.4f), V(0.52f, 0.18f), V(0.92f, 0.5f), V(0.52f, 0.82f), V(0.52f, 0.6f), V(0.1f, 0.6f)).Grow(0.02f);
            i.Dark(arrow);
            i.Main(arrow.Grow(-RIM));
            // Lies along the shaft's upper edge: its top, 0.58, is where the main colour ends (0.6
            // + 0.02 - 0.04).
            i.Light(Shape.Box(V(0.33f, 0.56f), V(0.4f, 0.04f), 0.02f), 0.6f);
        }

        static void Lock(Icon i)
        {
            // Keeps the upper half of the ring and continues it with straight legs at x = 0.5 -/+
            // 0.19. They reach down to 0.48, below the body's top at 0.52, so no gap opens.
            var shackle = (Shape.Ring(V(0.5f, 0.62f), 0.19f, 0.08f) & Shape.HalfPlane(V(0.5f, 0.62f), V(0, -1)))
                | Shape.Box(V(0.31f, 0.55f), V(0.08f, 0.14f)) | Shape.Box(V(0.69f, 0.55f), V(0.08f, 0.14f));
            var body = Shape.Box(V(0.5f, 0.3f), V(0.64f, 0.44f), 0.07f);
            var keyhole = Shape.Circle(V(0.5f, 0.35f), 0.065f) | Shape.Box(V(0.5f, 0.25f), V(0.05f, 0.14f), 0.02f);
            i.Dark(shackle | body);
            // The shackle is only 0.08 thick, and a full rim of 0.04 on both sides would leave no
            // main colour; half the rim leaves 0.04.
            i.Main(shackle.Grow(-RIM * 0.5f) | body.Grow(-RIM));
            i.Dark(keyhole);
        }

        static void Checkmark(Icon i)
        {
            // Both strokes end at (0.41, 0.26), so the corner moves only when both points change.
            var check = Shape.Capsule(V(0.18f, 0.52f), V(0.41f, 0.26f), 0.17f) | Shape.Capsule(V(0.41f, 0.26f), V(0.84f, 0.76f), 0.17f);
            i.Dark(check);
            i.Main(check.Grow(-RIM));
        }

        static void Badge(Icon i)
        {
            var shield = Shape.Polygon(V(0.14f, 0.88f), V(0.86f, 0.88f), V(0.86f, 0.48f), V(0.5f, 0.08f), V(0.14f, 0.48f)).Grow(0.03f);
            i.Dark(shield);
            i.Main(shield.Grow(-RIM));
            // Shrunk by 0.1 against the main area's 0.04, the line runs inside the shield with
            // main colour on both sides.
            i.Light(shield.Grow(-RIM * 2.5f).Outline(0.025f), 0.8f);
            i.Light(Shape.Star(V(0.5f, 0.54f), 0.2f, 0.09f));
        }

        /// <summary>The painter of one icon with its three shades.</summary>
        sealed class Icon
        {
            readonly float _size;
            readonly Color _main, _dark, _light;

            /// <summary>
            /// Both shades keep the given alpha. A channel of 0.5 becomes 0.31 in the dark shade
            /// and 0.5 + 0.55 * 0.5 = 0.775 in the light one.
            /// </summary>
            public Icon(int size, Color color)
            {
                _size = size;
                Painter = new TexturePainter(size, size);
                _main = color;
                _dark = new Color(color.R * 0.62f, color.G * 0.62f, color.B * 0.62f, color.A);
                _light = Color.Lerp(color, Color.White.WithAlpha(color.A), 0.55f);
            }

            public TexturePainter Painter { get; }

            public void Main(Shape unitShape) => Painter.Fill(unitShape.Scaled(_size), _main);
            /// <summary>
            /// Opacity multiplies the shade's own alpha, so a translucent icon colour stays
            /// translucent.
            /// </summary>
            public void Dark(Shape unitShape, float opacity = 1f) => Painter.Fill(unitShape.Scaled(_size), _dark.WithAlpha(_dark.A * opacity));
            public void Light(Shape unitShape, float opacity = 1f) => Painter.Fill(unitShape.Scaled(_size), _light.WithAlpha(_light.A * opacity));
        }
    }
}

namespace Roadforge.GameCore
{
    /// <summary>Generated art of the game's own: the currency icons and the avatars, drawn with the engine's texture
    /// painter, made once per process and named by id for the content files ("Icon.Cash", "Avatar.0", ...).</summary>
    public static class GameArt
    {
        public const int ICON_SIZE = 64;
        /// <summary>
        /// Also spaces the avatars' hues, so changing it recolours the existing ones.
        /// </summary>
        public const int AVATAR_COUNT = 8;

        /// <summary>
        /// Lazy runs Make once even when threads race for it, and keeps an exception from Make to
        /// throw again on later access.
        /// </summary>
        static readonly Lazy<IReadOnlyDictionary<string, Sprite>> s_sprites = new(Make);

        public static IReadOnlyDictionary<string, Sprite> Sprites => s_sprites.Value;

        /// <summary>
        /// Built from the enum member's name, so renaming a currency changes the id that content
        /// files must use.
        /// </summary>
        public static string CurrencyIconId(Currencies currency) => "Icon." + currency;

        /// <summary>
        /// The index is not checked; Sprites has entries for 0 to AVATAR_COUNT - 1.
        /// </summary>
        public static string AvatarId(int index) => "Avatar." + index.ToString(CultureInfo.InvariantCulture);

        /// <summary>Makes every sprite nameable by the content files; call before loading them.</summary>
        public static void RegisterForContent()
        {
            foreach (var (id, sprite) in Sprites) ContentObjects.Register(id, sprite);
        }

        /// <summary>The icon each currency shows, and its colour.</summary>
        public static (IconKind Icon, Color Color) CurrencyLook(Currencies currency) => currency switch
        {
            Currencies.Cash => (IconKind.Coin, Color.FromHex("#F5B82E")),
            Currencies.Hard => (IconKind.Gem, Color.FromHex("#A35BFF")),
            Currencies.Token => (IconKind.Token, Color.FromHex("#3FCF6A")),
            Currencies.Trophy => (IconKind.Trophy, Color.FromHex("#F2B33D")),
            Currencies.Exp => (IconKind.Star, Color.FromHex("#4D9BFF")),
            _ => (IconKind.Coin, Color.White),
        };

        /// <summary>
        /// Creates the sprites but leaves the painting to the deferred textures. A new currency
        /// gets an entry by itself, shown as a white coin until CurrencyLook has a case for it.
        /// </summary>
        static Dictionary<string, Sprite> Make()
        {
            var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var currency in Enum.GetValues<Currencies>())
            {
                var id = CurrencyIconId(currency);
                var (icon, color) = CurrencyLook(currency);
                sprites.Add(id, new Sprite(Icons.Deferred(icon, id, ICON_SIZE, color), name: id));
            }
            for (int i = 0; i < AVATAR_COUNT; i++)
            {
                var id = AvatarId(i);
                // The cast avoids integer division, which would give hue 0 for each avatar. Hues
                // run from 0 to 0.875 and stop short of 1, which is the same red as 0.
                var color = HueColor(i / (float)AVATAR_COUNT);
                sprites.Add(id, new Sprite(TextureArt.Deferred(ICON_SIZE, ICON_SIZE, id, () => Avatar(color)), name: id));
            }
            return sprites;
        }

        /// <summary>A coloured disc with a light head and shoulders inside it.</summary>
        static TexturePainter Avatar(Color color)
        {
            var painter = new TexturePainter(ICON_SIZE, ICON_SIZE);
            var disc = Shape.Circle(painter.Centre, ICON_SIZE * 0.47f);
            var figure = Shape.Circle(new Vector2(ICON_SIZE / 2f, ICON_SIZE * 0.6f), ICON_SIZE * 0.17f)
                | Shape.Circle(new Vector2(ICON_SIZE / 2f, ICON_SIZE * 0.1f), ICON_SIZE * 0.3f);
            painter.Fill(disc, color);
            // The shoulders' circle reaches below the texture (6.4 - 19.2 = -12.8), so the figure
            // is cut to the disc.
            painter.Fill(figure & disc, new Color(0.95f, 0.95f, 0.95f));
            return painter;
        }

        /// <summary>
        /// Turns a hue from 0 to 1 into a fully saturated colour, then moves it a quarter of the
        /// way to grey. Hue 0.125 gives red 1 (clamped from 1.25), green 2 - 1.25 = 0.75 and blue 0
        /// before the grey.
        /// </summary>
        static Color HueColor(float hue)
        {
            float r = Math.Clamp(MathF.Abs(hue * 6 - 3) - 1, 0, 1);
            float g = Math.Clamp(2 - MathF.Abs(hue * 6 - 2), 0, 1);
            float b = Math.Clamp(2 - MathF.Abs(hue * 6 - 4), 0, 1);
            return Color.Lerp(new Color(r, g, b), Color.Gray, 0.25f);
        }
    }
}
