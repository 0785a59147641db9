/*
 * Registers the first-match tutorial's data type and its two templates, and builds the steering
 * hint in code. Register ties the data type and both templates to their keys; the flow's template
 * takes its config and costs from the content library while it is being built. The hint is put
 * together from two arrows, a hand, two copies of one text and an animator, and stays transparent
 * until FirstFlowTutorial instantiates it and fades its CanvasGroup in.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Text;
using Engine.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Addons;

/// <summary>The first match's own objects: the flow itself, made with the tutorial level, and its steering hint.</summary>
public static class FirstFlowTemplates
{
    public const string FIRST_FLOW_TUTORIAL = "FirstFlowTutorial";
    public const string FIRST_FLOW_TUTORIAL_DATA = "FirstFlowTutorialData";
    public const string HORIZONTAL_CONTROLS_UI = "HorizontalControlsUI";

    public static readonly Template FirstFlow = new(FIRST_FLOW_TUTORIAL, root =>
    {
        // The library lookups sit inside the callback, so they run when the template is built and
        // not when this static field is initialised, which could come before Register has made the
        // data type known.
        var flow = root.AddComponent<FirstFlowTutorial>();
        flow._config = GameContent.Library.Get<FirstFlowTutorialData>(FIRST_FLOW_TUTORIAL_DATA);
        flow._costs = GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);
    });

    public static readonly Template HorizontalControls = new(HORIZONTAL_CONTROLS_UI, BuildHorizontalControls, ui: true);

    public static void Register()
    {
        // The type is registered before Require asks for data under the same key. The FirstFlow
        // template reads that key again, so the three uses must agree.
        ContentTypes.Register<FirstFlowTutorialData>(FIRST_FLOW_TUTORIAL_DATA);
        GameContent.Require<FirstFlowTutorialData>(FIRST_FLOW_TUTORIAL_DATA);
        ContentObjects.Register(FIRST_FLOW_TUTORIAL, FirstFlow);
        ContentObjects.Register(HORIZONTAL_CONTROLS_UI, HorizontalControls);
    }

    // A line of text over two arrows pointing apart, with a hand sliding between them: drag sideways to steer.
    static void BuildHorizontalControls(SceneObject root)
    {
        var rect = (RectTransform)root.Transform;
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 330f);
        rect.SizeDelta = new Vector2(760f, 360f);
        var group = root.AddComponent<CanvasGroup>();
        // Together with RaycastTarget = false on the images and texts, this lets touches through
        // the hint, which matters because a touch is what dismisses it.
        group.BlocksRaycasts = false;
        // FirstFlowTutorial looks for this CanvasGroup on the root and tweens Alpha to 1, so the
        // group has to stay on the root object.
        group.Alpha = 0f;

        // One sprite serves both sides: opposite turns about Z make the two copies point in
        // opposite directions.
        Arrow(rect, new Vector2(-250f, 120f), 90f);
        Arrow(rect, new Vector2(250f, 120f), -90f);
        var hand = SceneObject.CreateUI("Hand", rect);
        var handRect = (RectTransform)hand.Transform;
        handRect.AnchorMin = handRect.AnchorMax = new Vector2(0.5f, 0f);
        handRect.Pivot = TutorialArt.FingertipPivot;
        handRect.SizeDelta = new Vector2(TutorialArt.FINGER_WIDTH, TutorialArt.FINGER_HEIGHT);
        handRect.AnchoredPosition = new Vector2(0f, 150f);
        var handImage = hand.AddComponent<Image>();
        handImage.Sprite = TutorialArt.Finger;
        handImage.RaycastTarget = false;

        // A dark copy just below the text keeps it readable over the bright road.
        Label(rect, "Shadow", new Color(0.05f, 0.06f, 0.1f, 0.85f), new Vector2(4f, -5f));
        Label(rect, "Label", Color.White, Vector2.Zero);

        // The hand sweeps from side to side, as the player's finger should.
        var animator = root.AddComponent<Animator>();
        // The sine makes a loop without a jump: x is 0 at t = 0, 170 at 0.25, 0 at 0.5, -170 at
        // 0.75 and 0 again at 1, while y stays at 150.
        animator.AddLayer(new AnimatorLayer("Base", new AnimationState(TutorialToolTemplates.DEFAULT_ANIMATION, 1.6f, true,
            t => handRect.AnchoredPosition = new Vector2(170f * MathF.Sin(t * MathF.Tau), 150f))));
        animator.Play(TutorialToolTemplates.DEFAULT_ANIMATION);
    }

    static void Label(RectTransform parent, string name, Color color, Vector2 offset)
    {
        var label = SceneObject.CreateUI(name, parent);
        var labelRect = (RectTransform)label.Transform;
        labelRect.AnchorMin = new Vector2(0f, 1f);
        labelRect.AnchorMax = new Vector2(1f, 1f);
        labelRect.Pivot = new Vector2(0.5f, 1f);
        // With anchors at both top corners, a width delta of 0 means the parent's full width; the
        // height is a fixed 110.
        labelRect.SizeDelta = new Vector2(0f, 110f);
        labelRect.AnchoredPosition = offset;
        var text = label.AddComponent<UIText>();
        text.Font = Font.DefaultBold;
        text.Color = color;
        text.FontSize = 58;
        text.BestFit = true;
        text.BestFitMinSize = 28;
        text.BestFitMaxSize = 58;
        text.Alignment = TextAlign.MiddleCenter;
        text.RaycastTarget = false;
        text.Content = "Slide left and right to steer";
    }

    static void Arrow(RectTransform parent, Vector2 at, float degrees)
    {
        var obj = SceneObject.CreateUI("Arrow", parent);
        var arrow = (RectTransform)obj.Transform;
        arrow.AnchorMin = arrow.AnchorMax = new Vector2(0.5f, 0f);
        arrow.SizeDelta = new Vector2(TutorialArt.ARROW_WIDTH, TutorialArt.ARROW_HEIGHT);
        arrow.AnchoredPosition = at;
        // The engine call takes radians, so 90 degrees becomes about 1.571.
        arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        var image = obj.AddComponent<Image>();
        image.Sprite = TutorialArt.Arrow;
        image.RaycastTarget = false;
    }
}
