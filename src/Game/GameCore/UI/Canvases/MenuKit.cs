/*
 * Builds the menu's interface elements in code, from single rects up to panels, buttons, labels
 * and badges. Rect and Stretched create the object, Image and Label add the graphic, and Panel,
 * Button and Badge combine these. Their rounded art comes from Shaped, which paints a mostly white
 * or grey texture once per shape and size and keeps it in a static cache, so that the image's
 * colour can tint it. ShadowedText is attached to labels with a shadow and copies later text
 * changes to it.
 */
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>Builders of the menu's look: rounded panels with an outline and a soft shadow, pressable buttons with
/// a darker bottom edge, texts with a dark shadow over pictures, and the generated icons the menu shows. Sprites
/// are made once per process and tinted per use.</summary>
public static class MenuKit
{
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    public static readonly Color PanelLight = Color.FromHex("#F4F1EA");
    public static readonly Color PanelDark = Color.FromHex("#2B3346");
    public static readonly Color TextDark = Color.FromHex("#1F2433");
    public static readonly Color Go = Color.FromHex("#4CC75A");
    public static readonly Color Secondary = Color.FromHex("#F5A623");
    public static readonly Color Danger = Color.FromHex("#E5484D");
    public static readonly Color Disabled = Color.FromHex("#9AA1AE");
    public static readonly Color Accent = Color.FromHex("#3D7BF7");

    /// <summary>
    /// Keyed by shape and by texture size after halving and rounding, so near sizes share a sprite:
    /// widths of 300 and 301 both give 150. Nothing here removes entries, so each new rounded size
    /// adds a texture that stays for the life of the process.
    /// </summary>
    static readonly Dictionary<(int, int, int), Sprite> s_shaped = new();
    static readonly Lazy<Sprite> s_dot = new(() => SpriteArt.Whole(TextureArt.Circle(64, Color.White)));
    /// <summary>
    /// The colour is part of the key because an icon is painted in its colour, unlike the shaped
    /// sprites, which are tinted by the image.
    /// </summary>
    static readonly Dictionary<(IconKind, Color), Sprite> s_icons = new();

    // UI images stretch their sprite, so shaped art is painted per size, at half the reference resolution.
    const float ART_SCALE = 0.5f;

    enum ShapeKind { Panel, Shadow, Button, Pill }

    /// <summary>White rounded panel of this size with a darker outline; tinted by the image colour.</summary>
    public static Sprite PanelSprite(Vector2 size) => Shaped(ShapeKind.Panel, size);

    /// <summary>White rounded button face over a darker bottom edge; tinted by the image colour.</summary>
    public static Sprite ButtonSprite(Vector2 size) => Shaped(ShapeKind.Button, size);

    /// <summary>A rounded bar without outline (fill bars, tapes).</summary>
    public static Sprite PillSprite(Vector2 size) => Shaped(ShapeKind.Pill, size);

    public static Sprite DotSprite => s_dot.Value;

    public static Sprite Icon(IconKind kind, Color? color = null)
    {
        // The default colour is resolved before the lookup, so asking without a colour and asking
        // with the default one share an entry.
        var key = (kind, color ?? Icons.DefaultColor(kind));
        if (!s_icons.TryGetValue(key, out var sprite))
            s_icons[key] = sprite = SpriteArt.Whole(Icons.Create(kind, 128, key.Item2));
        return sprite;
    }

    /// <summary>
    /// Returns the cached sprite for the shape and size, or paints and stores it. The size is in
    /// interface units: 300 by 120 becomes a texture of 150 by 60 pixels.
    /// </summary>
    static Sprite Shaped(ShapeKind kind, Vector2 size)
    {
        // At least 4 pixels a side, so a zero or tiny size still gives a texture that can be
        // painted.
        int w = Math.Max(4, (int)MathF.Round(size.X * ART_SCALE));
        int h = Math.Max(4, (int)MathF.Round(size.Y * ART_SCALE));
        var key = ((int)kind, w, h);
        if (s_shaped.TryGetValue(key, out var sprite)) return sprite;
        var painter = new TexturePainter(w, h);
        // The radius never exceeds half the shorter side. A panel of 150 by 60 pixels gets 30
        // instead of 32, while a pill of that size gets 22.
        float radius = MathF.Min(kind == ShapeKind.Pill ? 22f : 32f, MathF.Min(w, h) * 0.5f);
        var box = Shape.Box(painter.Centre, painter.Size, radius);
        switch (kind)
        {
            case ShapeKind.Panel:
                // The grey shape is filled first and the white one, 2.5 pixels smaller on each
                // side, goes over it. What remains visible is the outline, which stays darker than
                // the face under any tint.
                painter.Fill(box, new Color(0.62f, 0.62f, 0.62f));
                painter.Fill(box.Grow(-2.5f), Color.White);
                break;
            case ShapeKind.Shadow:
                // Two translucent layers, the second 3 pixels further in, make the shadow weaker
                // at its rim than in its middle.
                painter.Fill(box.Grow(-2f), new Color(0f, 0f, 0f, 0.18f));
                painter.Fill(box.Grow(-5f), new Color(0f, 0f, 0f, 0.2f));
                break;
            case ShapeKind.Button:
                // The bottom edge is 12% of the height, up to 6 pixels: a texture 40 high gets
                // 4.8, and one 60 high gets 6.
                float edge = MathF.Min(6f, h * 0.12f);
                painter.Fill(box, new Color(0.55f, 0.55f, 0.55f));
                // The face is shorter by the edge plus 1 pixel and moved up by half the edge, so
                // nearly all the uncovered strip is at the bottom. At 60 high with an edge of 6,
                // it is 53 high and leaves 6.5 pixels below and 0.5 above.
                var face = Shape.Box(painter.Centre + new Vector2(0f, edge * 0.5f), painter.Size - new Vector2(2f, edge + 1f), radius);
                painter.Fill(face, Color.White);
                painter.Fill(Shape.Box(painter.Centre + new Vector2(0f, h * 0.28f), new Vector2(w - radius * 1.4f, h * 0.14f), h * 0.07f), new Color(1f, 1f, 1f, 0.4f));
                break;
            // Handles Pill, the one kind without a case of its own.
            default:
                painter.Fill(box, Color.White);
                break;
        }
        sprite = SpriteArt.Whole(painter.ToTexture(kind.ToString()));
        s_shaped[key] = sprite;
        return sprite;
    }

    // ---- building --------------------------------------------------------------------------

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rect = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        // The anchor is set before the size and position, which are then given relative to it.
        // Without an argument the element is anchored to the parent's centre.
        rect.SetAnchors(anchor ?? new Vector2(0.5f, 0.5f));
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static RectTransform Stretched(string name, Transform parent)
    {
        var rect = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rect.Stretch();
        return rect;
    }

    /// <summary>
    /// Touches are ignored unless asked for, so decorative images do not block the controls beneath
    /// them.
    /// </summary>
    public static Image Image(RectTransform rect, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Image(string name, Transform parent, Vector2 position, Vector2 size, Sprite? sprite, Color color, Vector2? anchor = null) =>
        Image(Rect(name, parent, position, size, anchor), sprite, color);

    /// <summary>A rounded panel over a soft shadow a little below it; returns the panel's image.</summary>
    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color color, Vector2? anchor = null)
    {
        // Made before the panel so that it lies beneath it: a 400 by 200 panel gets a 408 by 208
        // shadow, 12 units lower. The shadow is a sibling, not a child, so moving or hiding the
        // returned image does not affect it.
        Image(name + " Shadow", parent, position + new Vector2(0f, -12f), size + new Vector2(8f, 8f), Shaped(ShapeKind.Shadow, size + new Vector2(8f, 8f)), Color.White, anchor);
        var panel = Image(name, parent, position, size, PanelSprite(size), color, anchor);
        // Switched on so that the panel takes touches on its surface instead of passing them to
        // what lies behind.
        panel.RaycastTarget = true;
        return panel;
    }

    /// <summary>Full-screen dark backdrop of popups; it takes the touches under the popup.</summary>
    public static Image BackdropImage(Transform parent)
    {
        var image = Image(Stretched("Backdrop", parent), null, Backdrop, raycast: true);
        return image;
    }

    public static UIText Label(string name, Transform parent, Vector2 position, Vector2 size, string content, int fontSize, Color color,
        TextAlign align = TextAlign.MiddleCenter, bool shadow = false, Vector2? anchor = null)
    {
        var rect = Rect(name, parent, position, size, anchor);
        if (shadow)
        {
            var back = Rect(name + " Shadow", rect, new Vector2(3f, -4f), Vector2.Zero);
            // The zero size given above is replaced: the shadow stretches over the label, and two
            // equal offsets shift it 3 right and 4 down without changing its size.
            back.Stretch();
            back.OffsetMin = new Vector2(3f, -4f);
            back.OffsetMax = new Vector2(3f, -4f);
            Style(back.SceneObject.AddComponent<UIText>(), content, fontSize, new Color(0f, 0f, 0f, 0.55f), align);
            // Added before the label's own text component exists, which works because ShadowedText
            // looks for the text only when a frame runs.
            rect.SceneObject.AddComponent<ShadowedText>()._shadow = back.SceneObject.GetComponent<UIText>();
        }
        var text = rect.SceneObject.AddComponent<UIText>();
        Style(text, content, fontSize, color, align);
        return text;
    }

    static void Style(UIText text, string content, int fontSize, Color color, TextAlign align)
    {
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = align;
        // Labels take no touches, so a press on a button's text reaches the button face.
        text.RaycastTarget = false;
    }

    /// <summary>A pressable button: face tinted by the colour, a label, the game's click and haptics.</summary>
    public static VibroBtn Button(string name, Transform parent, Vector2 position, Vector2 size, Color color, string label, int fontSize = 56,
        Vector2? anchor = null)
    {
        var rect = Rect(name, parent, position, size, anchor);
        var face = Image(rect, ButtonSprite(size), color, raycast: true);
        var button = rect.SceneObject.AddComponent<VibroBtn>();
        button.TargetGraphic = face;
        button.UseClickSound = true;
        // The content library must be available before a button is built, since the click sound is
        // fetched here.
        button.ClickSound = GameContent.Library.Get<SoundAudioClip>(GameSounds.SoundId(GameSounds.CLICK));
        if (label.Length > 0)
        {
            // The position and size passed here are overridden by the stretch and insets below.
            // With 12 units kept free at the bottom and none at the top, the words sit 6 units
            // above the button's centre, clear of the darker edge.
            var text = Label("Label", rect, new Vector2(0f, 5f), size, label, fontSize, Color.White, shadow: true);
            ((RectTransform)text.Transform).Stretch();
            ((RectTransform)text.Transform).OffsetMin = new Vector2(8f, 12f);
            ((RectTransform)text.Transform).OffsetMax = new Vector2(-8f, 0f);
        }
        return button;
    }

    /// <summary>A small round red badge (attention marks).</summary>
    public static Image Badge(string name, Transform parent, Vector2 position, float size = 44f, Vector2? anchor = null)
    {
        var rect = Rect(name, parent, position, new Vector2(size, size), anchor);
        // The rim is 8 units larger than the dot and drawn before it, which leaves a white ring 4
        // units wide: 52 against 44 at the default size.
        Image(Rect("Rim", rect, Vector2.Zero, new Vector2(size + 8f, size + 8f)), DotSprite, Color.White);
        var dot = Image(Rect("Dot", rect, Vector2.Zero, new Vector2(size, size)), DotSprite, Danger);
        Label("Mark", rect, new Vector2(0f, 2f), new Vector2(size, size), "!", (int)(size * 0.8f), Color.White);
        // Returns the red dot, not the root; to hide the whole badge, switch off the dot's parent,
        // which also holds the rim and the mark.
        return dot;
    }
}

/// <summary>Keeps a text's drop shadow showing the same words as the text.</summary>
public sealed class ShadowedText : Component
{
    public UIText? _shadow;
    UIText? _text;
    string _last = "";

    /// <summary>
    /// Copies text and font size to the shadow only when Content is a different string object. A
    /// change of font size alone is therefore not followed until the text is next replaced.
    /// </summary>
    protected override void EveryFrame()
    {
        _text ??= GetComponent<UIText>();
        if (_text is null || _shadow is null) return;
        // Comparing references costs the same for any length; an equal but newly built string
        // merely causes one harmless extra copy.
        if (ReferenceEquals(_last, _text.Content)) return;
        _last = _text.Content;
        _shadow.Content = _last;
        _shadow.FontSize = _text.FontSize;
    }
}
