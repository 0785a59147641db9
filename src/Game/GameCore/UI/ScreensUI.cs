using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>Builders of the screens' pieces in their generated look, for the scene builders: panels, labels,
/// buttons, price buttons, the countdown, the trash button, toasts, bars and wallet counters. Positions are
/// reference units (1080 × 1920) from the anchor point.</summary>
public static class ScreensUI
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rect.SetAnchors(anchor);
        rect.Pivot = Center;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static RectTransform Stretched(string name, Transform parent)
    {
        var rect = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rect.Stretch();
        return rect;
    }

    /// <summary>A rounded panel with an outline and a shadow, painted for its size.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, float radius = 32f)
    {
        var image = Rect(name, parent, anchor, position, size).SceneObject.AddComponent<Image>();
        image.Sprite = ScreensArt.Panel(size, fill, radius);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The dark see-through cover behind a popup; it takes the touches the popup does not.</summary>
    public static Image Backdrop(Transform parent)
    {
        var image = Stretched("Backdrop", parent).SceneObject.AddComponent<Image>();
        image.Color = ScreensArt.Backdrop;
        return image;
    }

    public static UIText Label(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size,
        int fontSize, Color color, TextAlign align = TextAlign.MiddleCenter, bool bold = true)
    {
        var text = Rect(name, parent, anchor, position, size).SceneObject.AddComponent<UIText>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = align;
        if (bold) text.Font = Font.DefaultBold;
        // A line a little taller than its box still shows instead of being dropped.
        text.VerticalOverflow = VerticalOverflow.Overflow;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A text over a picture (sky, road, a busy screen): the face on a dark outline with a drop shadow below,
    /// so it reads on light and dark alike. The copies share one holder named <paramref name="name"/>, which shows and
    /// hides the whole title; the face, returned, is its last child. For texts that do not change once built.</summary>
    public static UIText OutlinedLabel(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size,
        int fontSize, Color color)
    {
        var holder = Rect(name, parent, anchor, position, size);
        float w = MathF.Max(3f, fontSize * 0.05f);
        Label(holder, "Shadow", content, Center, new Vector2(0f, -w * 2.2f), size, fontSize, ScreensArt.TextDark.WithAlpha(0.55f));
        for (int i = 0; i < s_outlineSteps.Length; i++)
            Label(holder, "Outline", content, Center, s_outlineSteps[i] * w, size, fontSize, ScreensArt.TextDark);
        return Label(holder, "Text", content, Center, Vector2.Zero, size, fontSize, color);
    }

    static readonly Vector2[] s_outlineSteps =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f),
    ];

    /// <summary>Lets a text shrink from its font size (down to the smallest readable size) so it never spills out of
    /// its box, whatever number or name it shows.</summary>
    public static UIText FitInBox(UIText text, int minSize = MIN_FONT_SIZE)
    {
        text.BestFitMaxSize = text.FontSize;
        text.BestFitMinSize = Math.Min(minSize, text.FontSize);
        text.BestFit = true;
        return text;
    }

    /// <summary>Shows the content on the text's one line: a fitted text shrinks first, and what still runs past the
    /// box loses its end to an ellipsis.</summary>
    public static void SetOneLine(UIText text, string content)
    {
        text.Content = content;
        float width = text.RectTransform.Rect.Width;
        if (width <= 0f || FitsOneLine(text, width)) return;
        for (int length = content.Length - 1; length > 0; length--)
        {
            text.Content = string.Concat(content.AsSpan(0, length).TrimEnd(), "\u2026");
            if (FitsOneLine(text, width)) return;
        }
    }

    static bool FitsOneLine(UIText text, float width) => text.Layout is { LineCount: <= 1 } layout && layout.PreferredWidth <= width + 0.5f;

    /// <summary>The smallest text size the screens use.</summary>
    public const int MIN_FONT_SIZE = 28;

    /// <summary>A picture fitted into a square box.</summary>
    public static Image Icon(Transform parent, string name, Engine.Rendering.Sprite? sprite, Vector2 anchor, Vector2 position, float size)
    {
        var image = Rect(name, parent, anchor, position, new Vector2(size)).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A pressable button with a label; it vibrates, clicks and greys out while it cannot be pressed.</summary>
    public static PressableButton Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick = null, int fontSize = 60) =>
        Button<PressableButton>(parent, name, label, anchor, position, size, color, onClick, fontSize);

    public static T Button<T>(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick = null, int fontSize = 60) where T : PressableButton, new()
    {
        var rect = Rect(name, parent, anchor, position, size);
        var face = rect.SceneObject.AddComponent<Image>();
        face.Sprite = ScreensArt.Button(size, color);
        var button = rect.SceneObject.AddComponent<T>();
        button._face = face;
        button._normalSprite = face.Sprite;
        button._disabledSprite = ScreensArt.Button(size, ScreensArt.Disabled);
        button.Colors = new ColorTint(Color.White, new Color(0.97f, 0.97f, 0.97f), new Color(0.88f, 0.88f, 0.88f), Color.White, Color.White, 0.08f);
        button.UseClickSound = true;
        button.ClickSound = GameContent.Library.Get<SoundAudioClip>(GameSounds.SoundId(GameSounds.CLICK));
        if (label.Length > 0)
        {
            // Raised by the bottom edge, so the label sits on the face.
            button._label = Label(rect, "Label", label, Center, new Vector2(0f, 6f), size - new Vector2(40f, 20f), fontSize, Color.White);
        }
        if (onClick is not null) button.Clicked.Add(onClick);
        return button;
    }

    /// <summary>A price button: the currency icon and the price side by side, centred together on the face.</summary>
    public static CostButton CostButton(Transform parent, string name, string title, Vector2 anchor, Vector2 position, Vector2 size,
        Cost cost, Color color, bool enhanced = false)
    {
        var button = Button(parent, name, "", anchor, position, size, color);
        var obj = button.SceneObject;
        obj.SetActive(false);
        var costButton = enhanced ? obj.AddComponent<CostButtonEnhanced>() : obj.AddComponent<CostButton>();
        float priceY = title.Length > 0 ? -size.Y * 0.18f : 6f;
        if (title.Length > 0)
            button._label = Label(obj.Transform, "Title", title, Center, new Vector2(0f, size.Y * 0.2f), new Vector2(size.X - 30f, size.Y * 0.4f), 44, Color.White);
        float iconSize = MathF.Min(size.Y * 0.42f, 72f);
        costButton._costIcon = Icon(obj.Transform, "Icon", null, Center, new Vector2(-iconSize * 0.5f - 8f, priceY), iconSize);
        var price = Label(obj.Transform, "Price", "", Center, new Vector2(size.X * 0.25f - 4f, priceY), new Vector2(size.X * 0.5f, size.Y * 0.4f),
            52, Color.White, TextAlign.MiddleLeft);
        FitInBox(price);
        ((RectTransform)price.Transform).Pivot = new Vector2(0f, 0.5f);
        price.RectTransform.AnchoredPosition = new Vector2(4f, priceY);
        costButton._costText = price;
        costButton._cost = new Cost(cost.Type, cost.Value);
        costButton._centerTextAndIcon = true;
        costButton._selfSetCostDataOnInit = true;
        if (costButton is CostButtonEnhanced e) e._coloredText = true;
        if (title.Length == 0) button._label = price;
        obj.SetActive(true);
        return costButton;
    }

    /// <summary>The round countdown: a clock and mm:ss on a dark pill.</summary>
    public static TimerUI Timer(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var size = new Vector2(340f, 110f);
        var pill = Panel(parent, name, anchor, position, size, ScreensArt.PanelDark, 50f);
        var timer = pill.SceneObject.AddComponent<TimerUI>();
        Icon(pill.Transform, "Clock", ScreensArt.ClockIcon(ScreensArt.Secondary), Center, new Vector2(-112f, 4f), 76f);
        timer._timerText = Label(pill.Transform, "Time", "00:00", Center, new Vector2(36f, 4f), new Vector2(230f, 90f), 60, Color.White);
        return timer;
    }

    /// <summary>The sell target: a red round button with a bin and a dotted rim that spins while dragging.</summary>
    public static TrashButton TrashButton(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var size = new Vector2(200f);
        var rect = Rect(name, parent, anchor, position, size);
        var trash = rect.SceneObject.AddComponent<TrashButton>();
        var visuals = Rect("Visuals", rect, Center, Vector2.Zero, size);
        var ring = Rect("Ring", visuals, Center, Vector2.Zero, size);
        var ringImage = ring.SceneObject.AddComponent<Image>();
        ringImage.Sprite = ScreensArt.DottedRing(Color.White);
        ringImage.RaycastTarget = false;
        var button = Button(visuals, "Button", "", Center, Vector2.Zero, new Vector2(160f), ScreensArt.Danger);
        button.Transform.LocalScale = Vector3.One;
        Icon(button.Transform, "Bin", ScreensArt.TrashIcon(Color.White), Center, new Vector2(0f, 6f), 100f);
        trash._buttonVisualsRoot = visuals;
        trash._dotLine = ring;
        trash._linkedButton = button;
        return trash;
    }

    /// <summary>A toast on a dark pill; it starts hidden.</summary>
    public static SimpleTipPopup Toast(Transform parent, string name, Vector2 anchor, Vector2 position, float width = 860f)
    {
        var pill = Panel(parent, name, anchor, position, new Vector2(width, 120f), ScreensArt.PanelDark, 50f);
        var obj = pill.SceneObject;
        var tip = obj.AddComponent<SimpleTipPopup>();
        tip._canvasGroup = obj.AddComponent<CanvasGroup>();
        tip._canvasGroup.BlocksRaycasts = false;
        tip._text = Label(obj.Transform, "Text", "", Center, Vector2.Zero, new Vector2(width - 60f, 100f), 46, Color.White);
        obj.SetActive(false);
        return tip;
    }

    /// <summary>A text panel that fades; it starts hidden.</summary>
    public static TextPanelPopup TextPanel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var panel = Panel(parent, name, anchor, position, size, ScreensArt.PanelDark);
        var obj = panel.SceneObject;
        var popup = obj.AddComponent<TextPanelPopup>();
        popup._canvasGroup = obj.AddComponent<CanvasGroup>();
        popup._text = Label(obj.Transform, "Text", "", Center, Vector2.Zero, size - new Vector2(60f, 40f), 52, Color.White);
        obj.SetActive(false);
        return popup;
    }

    /// <summary>Dresses the rect as a bar track and puts a centred horizontal fill of the given size and colour on it;
    /// returns the fill, whose amount the caller drives.</summary>
    public static Image BarFill(RectTransform track, Vector2 fillSize, Color color)
    {
        var back = track.SceneObject.AddComponent<Image>();
        back.Sprite = ScreensArt.BarTrack(track.SizeDelta);
        back.RaycastTarget = false;
        var fill = Rect("Fill", track, Center, Vector2.Zero, fillSize).SceneObject.AddComponent<Image>();
        fill.Sprite = ScreensArt.Bar(fillSize, color);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>A bar on its track whose colour runs from green through yellow to red as it drains.</summary>
    public static SimpleColoredBarFill ColoredBar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var track = Rect(name, parent, anchor, position, size);
        var fill = BarFill(track, size - new Vector2(16f, 16f), Color.White);
        var bar = track.SceneObject.AddComponent<SimpleColoredBarFill>();
        bar._fill = fill;
        bar._changeColorProgressBorders = [0.25f, 0.5f, 1f];
        bar._changeColorProgressColors = [ScreensArt.Danger, ScreensArt.Secondary, ScreensArt.Go];
        bar.SetFill(1f);
        return bar;
    }

    /// <summary>A wallet counter: the currency icon and its amount on a dark pill, punching on changes.</summary>
    public static CashValueUpdater CashCounter(Transform parent, string name, Currencies currency, Vector2 anchor, Vector2 position, float width = 300f)
    {
        var pill = Panel(parent, name, anchor, position, new Vector2(width, 96f), ScreensArt.PanelDark, 44f);
        var obj = pill.SceneObject;
        var icon = Icon(obj.Transform, "Icon", null, Center, new Vector2(-width * 0.5f + 52f, 2f), 76f);
        var text = Label(obj.Transform, "Amount", "0", Center, new Vector2(36f, 2f), new Vector2(width - 110f, 80f), 52, Color.White);
        obj.SetActive(false);
        var counter = text.SceneObject.AddComponent<CashValueUpdater>();
        counter._currency = currency;
        counter._icon = icon;
        counter._updateTextStrategy = Roadforge.Common.UI.TextValueUpdater.UpdateTextStrategies.Value1k1m1b;
        counter.ValueFormat = "0.##";
        counter._usePunchScaleOnChange = true;
        counter._targetPunchScale = icon.Transform;
        counter._changeDuration = 0.6f;
        obj.SetActive(true);
        return counter;
    }
}
