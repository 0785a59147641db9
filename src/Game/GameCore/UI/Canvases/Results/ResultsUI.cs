/*
 * Builds the results tiles in code. Each build method receives a bare root, sizes it, gives it a
 * panel background and a CashDrop or CardDrop component, then creates the child elements and
 * stores them in that component's fields. Values, names and item pictures stay empty here, so a
 * tile shows nothing useful until its component is filled.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Roadforge.Screens;

/// <summary>The results screen's tiles: a currency change and a card with its progress.</summary>
public static class ResultsUI
{
    public static readonly Vector2 CashTileSize = new(220f, 220f);
    public static readonly Vector2 CardTileSize = new(300f, 400f);

    /// <summary>
    /// Made on first use and shared by every card tile, so the arrow picture is drawn only once.
    /// </summary>
    static readonly Lazy<Engine.Rendering.Sprite> s_readyArrow = new(() => Engine.Art.SpriteArt.Whole(Icons.Create(IconKind.Arrow, 64)));

    /// <summary>
    /// Static fields are set from top to bottom; keeping the sizes and the arrow above the
    /// templates means they are ready whenever a build runs.
    /// </summary>
    public static readonly Template CashTile = new("CashTile", BuildCashTile, ui: true);
    public static readonly Template CardTile = new("CardTile", BuildCardTile, ui: true);

    static void BuildCashTile(SceneObject root)
    {
        var rect = (RectTransform)root.Transform;
        rect.SizeDelta = CashTileSize;
        var back = root.AddComponent<Image>();
        back.Sprite = ScreensArt.Panel(CashTileSize, ScreensArt.PanelLight, 30f);
        // The background takes no pointer hits, so a tile does not block what lies under it.
        back.RaycastTarget = false;
        var tile = root.AddComponent<CashDrop>();
        tile._icon = ScreensUI.Icon(rect, "Icon", null, ScreensUI.Center, new Vector2(0f, 30f), 110f);
        tile._value = ScreensUI.Label(rect, "Value", "", ScreensUI.Center, new Vector2(0f, -66f), new Vector2(200f, 70f), 52, ScreensArt.TextDark);
    }

    static void BuildCardTile(SceneObject root)
    {
        var rect = (RectTransform)root.Transform;
        rect.SizeDelta = CardTileSize;
        var back = root.AddComponent<Image>();
        back.Sprite = ScreensArt.Panel(CardTileSize, ScreensArt.PanelLight, 30f);
        back.RaycastTarget = false;
        var tile = root.AddComponent<CardDrop>();
        var frame = ScreensUI.Rect("Frame", rect, ScreensUI.Top, new Vector2(0f, -120f), new Vector2(250f, 200f));
        tile._frame = frame.SceneObject.AddComponent<Image>();
        // Drawn in white so that a colour set on the image later shows unchanged.
        tile._frame.Sprite = ScreensArt.Panel(frame.SizeDelta, Color.White, 26f, 0f);
        tile._frame.RaycastTarget = false;
        tile._icon = ScreensUI.Icon(frame, "Icon", null, ScreensUI.Center, Vector2.Zero, 170f);
        tile._icon.PreserveAspect = false;
        // The count stays inside the coloured frame (white on the light tile would vanish), on a dark pill of its own.
        var count = ScreensUI.Panel(frame, "Count", ScreensUI.BottomRight, new Vector2(-52f, 32f), new Vector2(92f, 52f), ScreensArt.PanelDark.WithAlpha(0.85f), 24f);
        tile._cardsCounter = ScreensUI.FitInBox(ScreensUI.Label(count.Transform, "Text", "", ScreensUI.Center, new Vector2(0f, 2f), new Vector2(84f, 48f), 40,
            Color.White));
        // One line: a long name shrinks instead of running into the bar.
        tile._cardName = ScreensUI.FitInBox(ScreensUI.Label(rect, "Name", "", ScreensUI.Top, new Vector2(0f, -260f), new Vector2(280f, 60f), 38, ScreensArt.TextDark));
        // The bar leaves room on its right for the ready arrow inside the card.
        var bar = ScreensUI.Rect("Progress", rect, ScreensUI.Bottom, new Vector2(-22f, 56f), new Vector2(206f, 54f));
        // Taking 12 off both sides turns the 206 by 54 bar into a 194 by 42 fill, which leaves a
        // rim of 6 all round when centred.
        tile._fillImage = ScreensUI.BarFill(bar, bar.SizeDelta - new Vector2(12f), ScreensArt.Go);
        tile._fillText = ScreensUI.FitInBox(ScreensUI.Label(bar, "Parts", "", ScreensUI.Center, new Vector2(0f, 2f), new Vector2(196f, 50f), 34, Color.White));
        // The bar ends 103 right of its centre and the arrow starts at 137 - 26 = 111, a gap of 8.
        // On the card the arrow ends at -22 + 137 + 26 = 141, inside the half width of 150. Moving
        // or widening the bar means checking both sums again.
        var arrow = ScreensUI.Icon(bar, "Ready", s_readyArrow.Value, ScreensUI.Center,
            new Vector2(137f, 0f), 52f);
        arrow.RectTransform.LocalRotation = Engine.MathUtil.AngleAxis(90f, Vector3.UnitZ);
        tile._arrow = arrow.SceneObject;
        var label = ScreensUI.Panel(rect, "New", ScreensUI.TopRight, new Vector2(-60f, -22f), new Vector2(130f, 56f), ScreensArt.Danger, 28f);
        ScreensUI.Label(label.Transform, "Text", "NEW", ScreensUI.Center, new Vector2(0f, 2f), new Vector2(120f, 50f), 34, Color.White);
        // The whole badge is stored, so switching this one object hides panel and text together.
        tile._newCardLabel = label.SceneObject;
    }
}
