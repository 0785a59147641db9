/*
 * Paints the arrow, hand and ripple sprites in code from simple shapes instead of loading image
 * files. Each sits in a Lazy, so it is painted when its property is first read and shared from
 * then on. The arrow and hand are built alike: shapes are joined, a grown copy is filled as the
 * outline, and the colours go on top, so the order of the fills decides what stays visible.
 */
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Rendering;

namespace Roadforge.Addons;

/// <summary>The tutorial overlays' generated pictures: a chunky arrow, a pointing hand and a tap ripple, each painted
/// once per process.</summary>
public static class TutorialArt
{
    public const int ARROW_WIDTH = 96, ARROW_HEIGHT = 128;
    public const int FINGER_WIDTH = 112, FINGER_HEIGHT = 160;
    public const int RIPPLE_SIZE = 96;

    /// <summary>Where the fingertip lies in the hand picture, as a share of its size.</summary>
    public static readonly Vector2 FingertipPivot = new(0.36f, 0.96f);

    static readonly Color Outline = new(0.12f, 0.13f, 0.18f);
    static readonly Color ArrowFill = new(1f, 0.82f, 0.2f);
    static readonly Color ArrowLight = new(1f, 0.93f, 0.55f);
    static readonly Color Skin = new(1f, 0.86f, 0.72f);
    static readonly Color SkinShade = new(0.93f, 0.7f, 0.55f);

    static readonly Lazy<Sprite> s_arrow = new(PaintArrow);
    static readonly Lazy<Sprite> s_finger = new(PaintFinger);
    static readonly Lazy<Sprite> s_ripple = new(() => SpriteArt.Whole(TextureArt.Ring(RIPPLE_SIZE, 8f, Color.White)));

    /// <summary>Points up: its tip is the top edge's middle.</summary>
    public static Sprite Arrow => s_arrow.Value;

    /// <summary>A hand whose index finger points up; the tip is at <see cref="FingertipPivot"/>.</summary>
    public static Sprite Finger => s_finger.Value;

    public static Sprite Ripple => s_ripple.Value;

    static Sprite PaintArrow()
    {
        var p = new TexturePainter(ARROW_WIDTH, ARROW_HEIGHT);
        float w = ARROW_WIDTH, h = ARROW_HEIGHT;
        // The 6 pixel margin leaves room for the outline: the tip lies at y = 122, and growing by
        // 5 brings it to 127 in a picture 128 high.
        var head = Shape.Polygon(new Vector2(w * 0.5f, h - 6f), new Vector2(w - 6f, h * 0.5f), new Vector2(6f, h * 0.5f));
        var shaft = Shape.Box(new Vector2(w * 0.5f, h * 0.3f), new Vector2(w * 0.42f, h * 0.5f), 8f);
        var arrow = head | shaft;
        // Growing the joined shape puts the rim round the whole arrow, with no line where head
        // meets shaft. The next fill covers all but the outer 5 pixels.
        p.Fill(arrow.Grow(5f), Outline);
        p.Fill(arrow, Paint.Linear(new Vector2(0f, 0f), ArrowFill, new Vector2(0f, h), ArrowLight));
        return SpriteArt.Whole(p.ToTexture("Tutorial arrow"));
    }

    static Sprite PaintFinger()
    {
        var p = new TexturePainter(FINGER_WIDTH, FINGER_HEIGHT);
        float w = FINGER_WIDTH, h = FINGER_HEIGHT;
        // 112 × 0.36 = 40.32, so the finger follows the pivot sideways. Its height is not tied to
        // it: the upper end point is fixed at 140 while the pivot lies at 0.96 × 160 = 153.6, so a
        // change to the pivot's Y needs the shape adjusted too.
        float tipX = w * FingertipPivot.X;
        var index = Shape.Capsule(new Vector2(tipX, h * 0.45f), new Vector2(tipX, h - 20f), 30f);
        var palm = Shape.Box(new Vector2(w * 0.55f, h * 0.3f), new Vector2(w * 0.72f, h * 0.42f), 26f);
        var knuckles = Shape.Capsule(new Vector2(tipX + 22f, h * 0.47f), new Vector2(w - 20f, h * 0.42f), 28f);
        var thumb = Shape.Capsule(new Vector2(w * 0.22f, h * 0.28f), new Vector2(w * 0.08f, h * 0.45f), 24f);
        var cuff = Shape.Box(new Vector2(w * 0.58f, h * 0.07f), new Vector2(w * 0.6f, h * 0.12f), 6f);
        // The cuff stays out of this union to get its own colour, but is joined in for the outline
        // so one rim encloses both.
        var hand = index | palm | knuckles | thumb;
        p.Fill((hand | cuff).Grow(5f), Outline);
        p.Fill(hand, Paint.Linear(new Vector2(w, 0f), SkinShade, new Vector2(0f, h), Skin));
        p.Fill(cuff, new Color(0.3f, 0.55f, 0.95f));
        p.Fill(Shape.Capsule(new Vector2(tipX + 4f, h * 0.7f), new Vector2(tipX + 4f, h - 30f), 6f), Color.Lerp(Skin, Color.White, 0.45f));
        var texture = p.ToTexture("Tutorial finger");
        return new Sprite(texture, pivot: FingertipPivot);
    }
}
