/*
 * Paints the UI's sprites in code and keeps them for reuse. Each public method gives Cached a
 * kind, a size, a colour and a paint function, which runs only when no sprite is stored under that
 * key. Panels, buttons and bars get a canvas scaled from their size by Painter, while the lights
 * and pictograms use fixed canvases and coordinates in texels. Shapes are filled back to front, so
 * the dark outline comes first and the face covers its middle. Y grows upwards.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Rendering;

namespace Roadforge.Screens;

/// <summary>The screens' generated art: rounded panels with an outline and a soft shadow, pressable buttons with a
/// darker bottom edge, bars, lights and small pictograms. The UI draws sprites stretched, so panels and buttons
/// are painted for their size (half a texel per reference unit) and cached by size and colour.</summary>
public static class ScreensArt
{
    const float TEXELS_PER_UNIT = 0.5f;

    public static readonly Color Go = Color.FromHex("#3FBF4F");
    public static readonly Color Secondary = Color.FromHex("#F5A623");
    public static readonly Color Danger = Color.FromHex("#E8493A");
    public static readonly Color Disabled = Color.FromHex("#9AA1AB");
    public static readonly Color PanelLight = Color.FromHex("#F3F5F9");
    public static readonly Color PanelDark = Color.FromHex("#2B3345");
    public static readonly Color TextDark = Color.FromHex("#263043");
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Win = Color.FromHex("#FFD23F");
    public static readonly Color Lose = Color.FromHex("#9AA1AB");

    /// <summary>
    /// Entries are only added, so callers asking for the same key share one sprite for the life of
    /// the process.
    /// </summary>
    static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    /// <summary>A rounded panel of the size (reference units) with a darker outline and a shadow below.</summary>
    public static Sprite Panel(Vector2 size, Color fill, float radius = 32f, float outline = 5f) =>
        Cached("Panel", size, fill, () =>
        {
            var p = Painter(size, out float k);
            // Ten units become 5 texels. On a 400 by 200 panel the canvas is 200 by 100: the body
            // covers y 5 to 100 and the shadow y 0 to 95, so only the shadow's lowest strip shows.
            float shadow = 10f * k;
            var bodySize = new Vector2(p.Width, p.Height - shadow);
            var body = Shape.Box(new Vector2(p.Width * 0.5f, p.Height * 0.5f + shadow * 0.5f), bodySize, radius * k);
            var below = Shape.Box(new Vector2(p.Width * 0.5f, p.Height * 0.5f - shadow * 0.5f), bodySize, radius * k);
            p.Fill(below, new Color(0f, 0f, 0f, 0.28f));
            p.Fill(body, Darker(fill, 0.6f));
            // Shrinking the body by the outline leaves a darker rim, 2.5 texels wide at the
            // default of 5 units.
            p.Fill(body.Grow(-outline * k), fill);
            return p;
        });

    /// <summary>A pressable button face: a darker bottom edge under the face, a light band along its top.</summary>
    public static Sprite Button(Vector2 size, Color color, float radius = 30f) =>
        Cached("Button", size, color, () =>
        {
            var p = Painter(size, out float k);
            float edge = MathF.Max(2f, 12f * k);
            // The radius may not pass half the shorter side. A 200 by 40 button has a 100 by 20
            // canvas, so the default 15 texels drop to 10 and the ends become round.
            float r = MathF.Min(radius * k, MathF.Min(p.Width, p.Height) * 0.5f);
            var whole = Shape.Box(p.Centre, p.Size, r);
            // The face is shorter by the edge and raised by half of it, so it meets the top and
            // leaves the dark strip at the bottom.
            var face = Shape.Box(new Vector2(p.Width * 0.5f, p.Height * 0.5f + edge * 0.5f), new Vector2(p.Width, p.Height - edge), r);
            p.Fill(whole, Darker(color, 0.55f));
            p.Fill(face.Grow(-2f * k), color);
            // The band is narrower by both corner radii, which keeps it between the rounded
            // corners.
            var band = Shape.Box(new Vector2(p.Width * 0.5f, p.Height - edge * 1.6f), new Vector2(p.Width - 2f * r, edge * 0.9f), edge * 0.45f);
            p.Fill(band, Color.Lerp(color, Color.White, 0.45f).WithAlpha(0.7f));
            return p;
        });

    /// <summary>A capsule bar, white so a filled image can tint it.</summary>
    public static Sprite Bar(Vector2 size, Color color) =>
        Cached("Bar", size, color, () =>
        {
            var p = Painter(size, out _);
            // A radius of half the height makes both ends half circles.
            p.Fill(Shape.Box(p.Centre, p.Size, p.Height * 0.5f), color);
            return p;
        });

    /// <summary>A bar's track: a dark capsule with a lighter rim.</summary>
    public static Sprite BarTrack(Vector2 size) =>
        Cached("Track", size, PanelDark, () =>
        {
            var p = Painter(size, out float k);
            var capsule = Shape.Box(p.Centre, p.Size, p.Height * 0.5f);
            p.Fill(capsule, Color.FromHex("#111722"));
            // The near-black capsule stays visible only as a 2 texel rim; the lighter PanelDark
            // covers the rest.
            p.Fill(capsule.Grow(-4f * k), PanelDark);
            return p;
        });

    /// <summary>A round light with a dark rim and a glint.</summary>
    public static Sprite Light(Color color) =>
        Cached("Light", new Vector2(96f), color, () =>
        {
            var p = new TexturePainter(96, 96);
            var c = p.Centre;
            p.Fill(Shape.Circle(c, 47f), Darker(color, 0.45f));
            // The gradient's centre sits up and to the left, on the same side as the glint, so the
            // light seems to come from there.
            p.Fill(Shape.Circle(c, 40f), Paint.Radial(c + new Vector2(-10f, 12f), 44f, Color.Lerp(color, Color.White, 0.5f), color));
            p.Fill(Shape.Circle(c + new Vector2(-14f, 16f), 9f), Color.White.WithAlpha(0.75f));
            return p;
        });

    /// <summary>A ring of dots, for the trash button's spinning rim.</summary>
    public static Sprite DottedRing(Color color) =>
        Cached("DottedRing", new Vector2(128f), color, () =>
        {
            var p = new TexturePainter(128, 128);
            const int dots = 16;
            for (int i = 0; i < dots; i++)
            {
                // Sixteen dots stand 22.5 degrees apart. Their centres lie 56 texels out and their
                // radius is 5.5, so the ring reaches 61.5 and stays inside the 64 texel half
                // canvas.
                float a = i * MathF.Tau / dots;
                p.Fill(Shape.Circle(p.Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 56f, 5.5f), color);
            }
            return p;
        });

    /// <summary>A bin with a lid and three grooves.</summary>
    public static Sprite TrashIcon(Color color) =>
        Cached("Trash", new Vector2(128f), color, () =>
        {
            var p = new TexturePainter(128, 128);
            var dark = Darker(color, 0.55f);
            var body = Shape.Polygon(new Vector2(30, 92), new Vector2(98, 92), new Vector2(90, 14), new Vector2(38, 14));
            var lid = Shape.Box(new Vector2(64, 100), new Vector2(84, 14), 5) | Shape.Box(new Vector2(64, 110), new Vector2(28, 12), 4);
            // The outline is grown from body and lid together. The body ends at y 92 and the lid
            // starts at 93, so a thin dark line remains between them.
            p.Fill((body | lid).Grow(4f), dark);
            p.Fill(body, color);
            p.Fill(lid, color);
            // The outer grooves lean outwards by one texel towards the top, following the bin's
            // taper.
            for (int i = -1; i <= 1; i++) p.Fill(Shape.Capsule(new Vector2(64 + i * 16, 30), new Vector2(64 + i * 17, 78), 7f), dark);
            return p;
        });

    /// <summary>A clock face with two hands.</summary>
    public static Sprite ClockIcon(Color color) =>
        Cached("Clock", new Vector2(128f), color, () =>
        {
            var p = new TexturePainter(128, 128);
            var c = p.Centre;
            p.Fill(Shape.Circle(c, 60f), Darker(color, 0.55f));
            p.Fill(Shape.Circle(c, 50f), color);
            // The longer hand points straight up and the shorter one right and slightly down; the
            // small hub covers their joint.
            p.Fill(Shape.Capsule(c, c + new Vector2(0, 36), 9f), TextDark);
            p.Fill(Shape.Capsule(c, c + new Vector2(26, -8), 9f), TextDark);
            p.Fill(Shape.Circle(c, 8f), TextDark);
            return p;
        });

    /// <summary>A chequered flag for the finish marker.</summary>
    public static Sprite FlagIcon() =>
        Cached("Flag", new Vector2(96f), Color.White, () =>
        {
            var p = new TexturePainter(96, 96);
            p.Fill(Shape.Capsule(new Vector2(20, 8), new Vector2(20, 90), 8f), TextDark);
            var cloth = Shape.Box(new Vector2(56, 66), new Vector2(64, 44), 4);
            p.Fill(cloth.Grow(3f), TextDark);
            p.Fill(cloth, Color.White);
            for (int y = 0; y < 3; y++)
                for (int x = 0; x < 4; x++)
                    if ((x + y) % 2 == 0) p.Fill(Shape.Box(new Vector2(32 + x * 16, 51 + y * 15), new Vector2(16, 15)) & cloth, TextDark);
            return p;
        });

    /// <summary>A round pit-stop badge with a wrench; grey until visited.</summary>
    public static Sprite PitIcon(bool visited) =>
        Cached("Pit", new Vector2(96f), visited ? Go : Disabled, () =>
        {
            var p = new TexturePainter(96, 96);
            var c = p.Centre;
            // This must match the colour given to Cached, since only the colour separates the two
            // badges' keys.
            var color = visited ? Go : Disabled;
            p.Fill(Shape.Circle(c, 46f), Darker(color, 0.55f));
            p.Fill(Shape.Circle(c, 39f), color);
            var wrench = Shape.Capsule(c + new Vector2(-18, -18), c + new Vector2(14, 14), 12f) | Shape.Circle(c + new Vector2(16, 16), 14f);
            // The cut-out circle lies further along the handle's direction and breaks through the
            // head's edge, which opens the jaw.
            p.Fill(wrench - Shape.Circle(c + new Vector2(24, 24), 9f), Color.White);
            return p;
        });

    /// <summary>A triangle pointing down, for a tooltip's pointer.</summary>
    public static Sprite Pointer(Color color) =>
        Cached("Pointer", new Vector2(70f, 46f), color, () =>
        {
            var p = new TexturePainter(70, 46);
            // The tip is at y 3 and the base at y 44, which makes it point down.
            var triangle = Shape.Polygon(new Vector2(4, 44), new Vector2(66, 44), new Vector2(35, 3));
            p.Fill(triangle, Darker(color, 0.6f));
            p.Fill(triangle.Grow(-3f), color);
            return p;
        });

    /// <summary>
    /// Scales red, green and blue and keeps alpha: with k 0.6 a channel of 0.5 becomes 0.3.
    /// </summary>
    public static Color Darker(Color color, float k) => new(color.R * k, color.G * k, color.B * k, color.A);

    static TexturePainter Painter(Vector2 size, out float texelsPerUnit)
    {
        texelsPerUnit = TEXELS_PER_UNIT;
        // Rounds up and never goes below 8 texels: 101 units give 51, and 10 units give 8 instead
        // of 5. The returned scale stays 0.5 even then.
        int w = Math.Max(8, (int)MathF.Ceiling(size.X * TEXELS_PER_UNIT));
        int h = Math.Max(8, (int)MathF.Ceiling(size.Y * TEXELS_PER_UNIT));
        return new TexturePainter(w, h);
    }

    static Sprite Cached(string kind, Vector2 size, Color color, Func<TexturePainter> paint)
    {
        // The invariant culture keeps keys the same on every system; a light's key starts with
        // "Light:96x96:".
        var key = string.Create(CultureInfo.InvariantCulture, $"{kind}:{size.X:0}x{size.Y:0}:{color.ToHex(true)}");
        // The lock is held while painting, so two threads asking for one key cannot both paint it
        // and make Add throw on the duplicate.
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var sprite)) return sprite;
            sprite = new Sprite(paint().ToTexture(key), name: key);
            s_cache.Add(key, sprite);
            return sprite;
        }
    }
}
