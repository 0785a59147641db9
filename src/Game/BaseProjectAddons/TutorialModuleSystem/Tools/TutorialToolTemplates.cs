/*
 * Builds the object trees of the tutorial overlays in code, each Template pairing a name with the
 * method that fills its root. The build methods add child rects, images or labels, and the tool's
 * own component. The moving overlays also get a looping animation that changes child objects only,
 * so the placement of the root or zone is left to the tool. Apart from the invisible button and
 * the mask's cover, the pictures and labels are kept out of raycasts, so they do not take the
 * player's taps.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using UIText = Engine.UI.Text;

namespace Roadforge.Addons;

/// <summary>The templates of the five overlay tools, built in the game's look: a dark cover with a glowing frame
/// round its hole, a bobbing arrow, a tapping hand, a shadowed label and an invisible click area.</summary>
public static class TutorialToolTemplates
{
    public const string DEFAULT_ANIMATION = "Default";
    public static readonly Color CoverColor = new(0f, 0f, 0f, 0.7f);
    public static readonly Color FrameColor = new(1f, 0.85f, 0.3f);
    const float FRAME_WIDTH = 8f;

    /// <summary>
    /// These fields share their names with types, so inside this class the plain names mean the
    /// templates. That is why BuildMask spells out the component's namespace and labels use the
    /// UIText alias.
    /// </summary>
    public static readonly Template AttentionMask = new("AttentionMask", BuildMask, ui: true);
    public static readonly Template Arrow = new("ArrowUI", BuildArrow, ui: true);
    public static readonly Template Finger = new("FingerUI", BuildFinger, ui: true);
    public static readonly Template Text = new("TextUI", BuildText, ui: true);
    public static readonly Template InvisibleButton = new("InvisibleLinkedButton", BuildInvisibleButton, ui: true);

    static void BuildMask(SceneObject root)
    {
        var rect = (RectTransform)root.Transform;
        rect.Stretch();
        root.AddComponent<CanvasGroup>();
        var backgroundObject = SceneObject.CreateUI("Background", root.Transform);
        ((RectTransform)backgroundObject.Transform).Stretch();
        var background = backgroundObject.AddComponent<Image>();
        background.Color = CoverColor;
        var cover = backgroundObject.AddComponent<InvertedMask>();
        var zoneObject = SceneObject.CreateUI("Zone", root.Transform);
        var zone = (RectTransform)zoneObject.Transform;
        zone.SizeDelta = Vector2.Zero;
        // The hole is the zone's own rect and the frame is a stretched child of it, so moving or
        // sizing the zone carries both along.
        cover.Holes.Add(zone);
        // A frame just outside the hole, pulsing gently so the eye finds it.
        var frameObject = SceneObject.CreateUI("Frame", zone);
        ((RectTransform)frameObject.Transform).Stretch();
        AddEdge(frameObject.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0f));
        AddEdge(frameObject.Transform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f));
        AddEdge(frameObject.Transform, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 0.5f));
        AddEdge(frameObject.Transform, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0.5f));
        var frameGroup = frameObject.AddComponent<CanvasGroup>();
        frameGroup.BlocksRaycasts = false;
        var animator = frameObject.AddComponent<Animator>();
        // The glow runs from 1 at t = 0 down to 0.6 at t = 0.5 and is back at 1 at t = 1, so the
        // loop closes without a jump.
        animator.AddLayer(new AnimatorLayer("Base", new AnimationState(DEFAULT_ANIMATION, 1.2f, true,
            t => frameGroup.Alpha = 0.8f + 0.2f * MathF.Cos(t * MathF.Tau))));
        animator.Play(DEFAULT_ANIMATION);
        var mask = root.AddComponent<Roadforge.Addons.AttentionMask>();
        // Hands over the two parts the mask works with: the zone to place, and the background that
        // records switch on or off.
        mask.SetParts(zone, background);
    }

    // One side of the frame, lying outside the zone's rect on that side.
    static void AddEdge(Transform frame, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var obj = SceneObject.CreateUI("Edge", frame);
        var rect = (RectTransform)obj.Transform;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        // Equal Y anchors mean the edge runs along the top or bottom; the two sides have anchors
        // that differ in Y.
        bool horizontal = anchorMin.Y == anchorMax.Y;
        // On a stretched axis SizeDelta is added to the parent's length. Over a zone 200 wide, the
        // top edge becomes 216 wide and 8 high, reaching 8 past each side to fill the corners,
        // while the side edges add 0 and match the zone's height.
        rect.SizeDelta = horizontal ? new Vector2(FRAME_WIDTH * 2f, FRAME_WIDTH) : new Vector2(FRAME_WIDTH, 0f);
        var image = obj.AddComponent<Image>();
        image.Color = FrameColor;
        image.RaycastTarget = false;
    }

    static void BuildArrow(SceneObject root)
    {
        var rect = (RectTransform)root.Transform;
        rect.SizeDelta = new Vector2(TutorialArt.ARROW_WIDTH, TutorialArt.ARROW_HEIGHT);
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var picture = SceneObject.CreateUI("Picture", root.Transform);
        var pictureRect = (RectTransform)picture.Transform;
        // The tip sits on the arrow's origin, so an arrow placed on a target touches it.
        pictureRect.Pivot = new Vector2(0.5f, 1f);
        pictureRect.SizeDelta = rect.SizeDelta;
        var image = picture.AddComponent<Image>();
        image.Sprite = TutorialArt.Arrow;
        image.RaycastTarget = false;
        var animator = root.AddComponent<Animator>();
        // Moves the picture between 0 and 28 below the origin: -14 at t = 0, -28 at 0.25, 0 at
        // 0.75. It never goes past the origin, so the tip does not overshoot the target. As the
        // picture is a child of the root, the bob follows the arrow's rotation.
        animator.AddLayer(new AnimatorLayer("Base", new AnimationState(DEFAULT_ANIMATION, 0.8f, true,
            t => pictureRect.AnchoredPosition = new Vector2(0f, -28f * (0.5f + 0.5f * MathF.Sin(t * MathF.Tau))))));
        root.AddComponent<ArrowUI>();
    }

    static void BuildFinger(SceneObject root)
    {
        var rect = (RectTransform)root.Transform;
        rect.SizeDelta = new Vector2(TutorialArt.FINGER_WIDTH, TutorialArt.FINGER_HEIGHT);
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var ripple = SceneObject.CreateUI("Ripple", root.Transform);
        var rippleRect = (RectTransform)ripple.Transform;
        rippleRect.SizeDelta = new Vector2(TutorialArt.RIPPLE_SIZE);
        var rippleImage = ripple.AddComponent<Image>();
        rippleImage.Sprite = TutorialArt.Ripple;
        rippleImage.RaycastTarget = false;
        var hand = SceneObject.CreateUI("Hand", root.Transform);
        var handRect = (RectTransform)hand.Transform;
        // The same pivot as in the sprite puts the fingertip on the root's origin, where the
        // ripple also starts.
        handRect.Pivot = TutorialArt.FingertipPivot;
        handRect.SizeDelta = rect.SizeDelta;
        var handImage = hand.AddComponent<Image>();
        handImage.Sprite = TutorialArt.Finger;
        handImage.RaycastTarget = false;
        var animator = root.AddComponent<Animator>();
        // A tap: the hand dips onto the point and a ring spreads from the fingertip as it presses.
        animator.AddLayer(new AnimatorLayer("Base", new AnimationState(DEFAULT_ANIMATION, 1f, true, t =>
        {
            // Press climbs from 0 to 1 until t = 0.3, falls back to 0 by 0.5 and then rests. At t
            // = 0.15 it is 0.5, which puts the hand at (7, -7) with scale 0.95; at 0.3 the hand is
            // on the point with scale 0.9.
            float press = t < 0.3f ? t / 0.3f : t < 0.5f ? 1f - (t - 0.3f) / 0.2f : 0f;
            handRect.AnchoredPosition = new Vector2(14f, -14f) * (1f - press);
            handRect.LocalScale = new Vector3(1f - 0.1f * press);
            // Starts at the moment of full press and reaches 1 at the end of the loop. At t = 0.65
            // it is 0.5, giving the ring scale 0.75 and alpha 0.4; it ends at scale 1.2, fully
            // faded, so the restart does not show.
            float spread = t < 0.3f ? 0f : (t - 0.3f) / 0.7f;
            rippleRect.LocalScale = new Vector3(0.3f + 0.9f * spread);
            rippleImage.Color = Color.White.WithAlpha(t < 0.3f ? 0f : 0.8f * (1f - spread));
        })));
        root.AddComponent<FingerUI>();
    }

    static void BuildText(SceneObject root)
    {
        var rect = (RectTransform)root.Transform;
        rect.SizeDelta = new Vector2(350f, 180f);
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // Created before the label, so it is drawn beneath it; the small shift right and down
        // makes it read as a shadow.
        var shadowObject = SceneObject.CreateUI("Shadow", root.Transform);
        var shadowRect = (RectTransform)shadowObject.Transform;
        shadowRect.Stretch();
        shadowRect.AnchoredPosition = new Vector2(4f, -5f);
        var shadow = shadowObject.AddComponent<UIText>();
        Style(shadow, new Color(0.05f, 0.06f, 0.1f, 0.85f));
        var labelObject = SceneObject.CreateUI("Label", root.Transform);
        ((RectTransform)labelObject.Transform).Stretch();
        Style(labelObject.AddComponent<UIText>(), Color.White);
        root.AddComponent<TextUI>();
    }

    /// <summary>
    /// Shared by shadow and label, because any difference in font, size or fitting would make the
    /// two texts drift apart. Best fit picks a size from 28 to 65, so long texts shrink to stay in
    /// the box.
    /// </summary>
    static void Style(UIText text, Color color)
    {
        text.Font = Font.DefaultBold;
        text.Color = color;
        text.FontSize = 65;
        text.BestFit = true;
        text.BestFitMinSize = 28;
        text.BestFitMaxSize = 65;
        text.Alignment = TextAlign.MiddleCenter;
        text.RaycastTarget = false;
    }

    static void BuildInvisibleButton(SceneObject root)
    {
        // Fully transparent: it draws nothing, yet it is the top raycast target over the real button.
        root.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        root.AddComponent<InvisibleLinkedButton>();
    }
}
