/*
 * Builds the item card and its tooltip entirely in code, so no authored layout is needed. Panel
 * lays out the card's parts and stores each one in a field of MainItemInfoPanel, whose Setup later
 * fills in texts, colours and icons. It also hands over the row template, from which the panel
 * makes parameter rows through BuildRow as items need them. ToolTip wraps such a panel in an
 * overlay canvas of its own with an arrow and connects both to ItemInfoToolTip, which places them.
 * The heights and spacings used here must agree with the height that Setup calculates.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>Builders of the item panel and its tooltip in the screens' look.</summary>
public static class ItemInfoUI
{
    public const float PANEL_WIDTH = 680f;
    /// <summary>
    /// Used both for the row's preferred height and, through its SizeY, for the panel's height in
    /// MainItemInfoPanel.Setup.
    /// </summary>
    const float ROW_HEIGHT = 84f;
    const float ROW_SPACING = 10f;
    // Everything above the parameter rows, plus the bottom margin.
    const float FIXED_HEIGHT = 560f;
    // A parameter row, from its left edge: the icon, the name, a gap, the value and a margin (width 600 in all).
    const float NAME_LEFT = 95f, NAME_WIDTH = 270f, VALUE_WIDTH = 195f, VALUE_RIGHT_MARGIN = 22f;

    /// <summary>
    /// One template serves all panels; Panel passes it on as the row prefab, and
    /// MainItemInfoPanel.EnsureRows instantiates it under the layout group.
    /// </summary>
    static readonly Template s_row = new("Parameter", BuildRow, ui: true);

    static void BuildRow(SceneObject root)
    {
        // The size has to be set before the background, because the sprite is drawn for
        // rect.SizeDelta, 600 by 84.
        var rect = (RectTransform)root.Transform;
        rect.SizeDelta = new Vector2(PANEL_WIDTH - 80f, ROW_HEIGHT);
        var back = root.AddComponent<Image>();
        back.Sprite = ScreensArt.Panel(rect.SizeDelta, Color.FromHex("#E2E7EF"), 24f, 3f);
        back.RaycastTarget = false;
        var row = root.AddComponent<ItemInfoParameterRow>();
        row._rootRect = rect;
        // The icon is centred at 50 and 60 wide, so it covers 20 to 80 and ends before the name at
        // NAME_LEFT, 95.
        row._icon = ScreensUI.Icon(rect, "Icon", null, new Vector2(0f, 0.5f), new Vector2(50f, 2f), 60f);
        // Name and value share the row side by side with a gap, each shrinking to fit its own part.
        row._name = ScreensUI.FitInBox(ScreensUI.Label(rect, "Name", "", new Vector2(0f, 0.5f), new Vector2(NAME_LEFT + NAME_WIDTH * 0.5f, 2f),
            new Vector2(NAME_WIDTH, 70f), 40, ScreensArt.TextDark, TextAlign.MiddleLeft, bold: false));
        // Placed from the right edge: in a row of 600 the value covers 383 to 578, while the name
        // ends at 95 + 270 = 365, which leaves a gap of 18.
        row._value = ScreensUI.FitInBox(ScreensUI.Label(rect, "Value", "", new Vector2(1f, 0.5f), new Vector2(-VALUE_RIGHT_MARGIN - VALUE_WIDTH * 0.5f, 2f),
            new Vector2(VALUE_WIDTH, 70f), 44, ScreensArt.TextDark, TextAlign.MiddleRight));
        var layout = root.AddComponent<LayoutElement>();
        // The layout group made in Panel controls the height of its children, so a row's height
        // comes from this value and not from its own SizeDelta.
        layout.PreferredHeight = ROW_HEIGHT;
    }

    /// <summary>The panel, its pivot at the middle of its bottom edge so it grows upwards over what it points at.</summary>
    public static MainItemInfoPanel Panel(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        // The height for two rows is only a start value; MainItemInfoPanel.Setup replaces it for
        // the item shown.
        var rect = ScreensUI.Rect(name, parent, anchor, position, new Vector2(PANEL_WIDTH, FIXED_HEIGHT + ROW_HEIGHT * 2));
        rect.Pivot = new Vector2(0.5f, 0f);
        // Written again after the pivot, so that the given position is where the middle of the
        // bottom edge lies.
        rect.AnchoredPosition = position;
        var obj = rect.SceneObject;
        var background = obj.AddComponent<Image>();
        var sized = obj.AddComponent<SizedPanelImage>();
        sized._image = background;
        var panel = obj.AddComponent<MainItemInfoPanel>();
        panel._backgroundEndSizeYAdd = FIXED_HEIGHT;

        var top = ScreensUI.Rect("Top", rect, ScreensUI.Top, new Vector2(0f, -70f), new Vector2(PANEL_WIDTH - 24f, 116f));
        panel._topBackground = top.SceneObject.AddComponent<Image>();
        // White, because Setup colours this strip with the TopColor of the item's rarity.
        panel._topBackground.Sprite = ScreensArt.Panel(top.SizeDelta, Color.White, 26f, 0f);
        panel._itemName = ScreensUI.Label(top, "Name", "", ScreensUI.Center, new Vector2(0f, 4f), new Vector2(PANEL_WIDTH - 80f, 90f), 56, Color.White);

        var tape = ScreensUI.Rect("Tape", rect, ScreensUI.Top, new Vector2(0f, -158f), new Vector2(300f, 56f));
        panel._rarityTape = tape.SceneObject.AddComponent<Image>();
        // This dark tape stays until Setup meets a rarity that brings a RarityTapeBackground
        // sprite of its own.
        panel._rarityTape.Sprite = ScreensArt.Panel(tape.SizeDelta, ScreensArt.PanelDark, 28f, 0f);
        panel._itemRarity = ScreensUI.Label(tape, "Rarity", "", ScreensUI.Center, new Vector2(0f, 2f), new Vector2(280f, 50f), 34, Color.White);

        panel._prevItem = NeighbourButton(rect, "Previous", new Vector2(-220f, -300f));
        panel._nextItem = NeighbourButton(rect, "Next", new Vector2(220f, -300f));
        var current = ScreensUI.Panel(rect, "Current", ScreensUI.Top, new Vector2(0f, -300f), new Vector2(200f), Color.White, 30f);
        // The current item gets an icon but no Button, so only its neighbours can be tapped. Init
        // measures this 170 icon as the size limit for the middle picture.
        panel._curItem = new ItemInfoButton { Icon = ScreensUI.Icon(current.Transform, "Icon", null, ScreensUI.Center, Vector2.Zero, 170f) };
        panel._curItem.Icon.PreserveAspect = false;
        panel._defaultButtonSprite = ScreensArt.Button(new Vector2(150f), ScreensArt.PanelLight, 28f);
        panel._unknownButtonSprite = ScreensArt.Button(new Vector2(150f), ScreensArt.Disabled, 28f);

        panel._itemMergeLevel = ScreensUI.Label(rect, "Merge", "", ScreensUI.Top, new Vector2(-150f, -440f), new Vector2(280f, 60f), 42,
            ScreensArt.TextDark, TextAlign.MiddleLeft);
        panel._itemTypeIcon = ScreensUI.Icon(rect, "Type", null, ScreensUI.Top, new Vector2(40f, -440f), 64f);
        panel._itemUpgradeLevel = ScreensUI.Label(rect, "Card level", "", ScreensUI.Top, new Vector2(200f, -440f), new Vector2(200f, 60f), 42,
            ScreensArt.TextDark, TextAlign.MiddleRight);

        // The list hangs from its top edge, 490 below the panel's top, and grows downwards with
        // its rows. Two rows take 84 + 10 + 84 = 178 and end at 668; the panel is then 560 + 2 *
        // 94 = 748 high, which leaves 80 below them. That margin is the same for any number of
        // rows from one up.
        var rows = ScreensUI.Rect("Parameters", rect, ScreensUI.Top, new Vector2(0f, -490f), new Vector2(PANEL_WIDTH - 80f, 10f));
        rows.Pivot = new Vector2(0.5f, 1f);
        rows.AnchoredPosition = new Vector2(0f, -490f);
        var layout = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = ROW_SPACING;
        layout.ControlChildHeight = true;
        layout.ControlChildWidth = false;
        layout.ForceExpandHeight = false;
        var fitter = rows.SceneObject.AddComponent<ContentSizeFitter>();
        // The 10 units of height given above are replaced by the height the rows ask for.
        fitter.VerticalFit = FitMode.PreferredSize;
        panel._verticalLayoutGroupParameters = layout;
        panel._itemInfoParameterPrefab = s_row;
        return panel;
    }

    /// <summary>
    /// A tappable icon for the previous or next item of the chain. Init connects its click, and
    /// SetupNeighbour decides whether it is visible and which face it wears.
    /// </summary>
    static ItemInfoButton NeighbourButton(RectTransform parent, string name, Vector2 position)
    {
        var size = new Vector2(150f);
        var button = ScreensUI.Button(parent, name, "", ScreensUI.Top, position, size, ScreensArt.PanelLight);
        // The panel swaps the face between known and unknown; the button leaves it alone.
        button._normalSprite = null;
        // With a state sprite left here, the button could put its own face over the one chosen by
        // SetDefault or SetUnknown.
        button._disabledSprite = null;
        return new ItemInfoButton { Button = button, Icon = ScreensUI.Icon(button.Transform, "Icon", null, ScreensUI.Center, new Vector2(0f, 6f), 120f) };
    }

    /// <summary>The tooltip popup: its own overlay canvas above the prepare screen, with the panel and a pointer.</summary>
    public static ItemInfoToolTip ToolTip(Transform? parent, string name, int sortOrder)
    {
        var obj = SceneObject.CreateUI(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Overlay;
        canvas.SortOrder = sortOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        obj.AddComponent<CanvasRaycaster>();
        obj.AddComponent<CanvasGroupAlphaTransition>();
        var tooltip = obj.AddComponent<ItemInfoToolTip>();
        // ItemInfoToolTip.Place needs the scaler to turn screen pixels into canvas units.
        tooltip._rootCanvas = scaler;
        var arrow = ScreensUI.Rect("Arrow", obj.Transform, ScreensUI.BottomLeft, Vector2.Zero, new Vector2(70f, 46f));
        // The arrow hangs by its top edge and the panel stands on its bottom edge. Place gives
        // both the same height, so the arrow sits directly below the panel.
        arrow.Pivot = new Vector2(0.5f, 1f);
        var arrowImage = arrow.SceneObject.AddComponent<Image>();
        arrowImage.Sprite = ScreensArt.Pointer(ScreensArt.PanelLight);
        arrowImage.RaycastTarget = false;
        tooltip._arrow = arrow;
        var panel = Panel(obj.Transform, "Panel", ScreensUI.BottomLeft, Vector2.Zero);
        // A touch on the bare background has to hit the panel, or TryHide would take it for a
        // touch outside and close the tooltip.
        panel.GetComponent<Image>()!.RaycastTarget = true;
        tooltip._mainItemInfoPanel = panel;
        // The root alone is enough, since IsPanelElement walks up the parents of whatever was
        // touched.
        tooltip._interactiblePanelElements = [panel.SceneObject];
        tooltip._popupAppearFadeDuration = 0.15f;
        tooltip._popupDisappearFadeDuration = 0.15f;
        return tooltip;
    }
}
