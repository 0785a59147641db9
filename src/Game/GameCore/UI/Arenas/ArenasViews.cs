/*
 * Builds the arena UI in code and wires the created widgets into the public fields of ArenaPanel
 * and ArenasWindow. Window hands the Row template to ArenasWindow, which instantiates it once per
 * level under the ladder layout. The geometry here is a contract with that window: it relies on
 * bottom-anchored content, rows stacked upwards and a bar standing at the top padding's height.
 * BigPanel reuses ArenaPanel outside the ladder, and its caller still has to call Setup.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.GameCore;

namespace Roadforge.Screens;

/// <summary>The authored views of the arenas: the ladder row, the arenas window and the big panel of the
/// new-arena popup.</summary>
public static class ArenasViews
{
    public static readonly Vector2 RowSize = new(760f, 300f);
    public const float LADDER_SPACING = 40f;
    // Half a window of room above and below the ladder, so the player's point can sit mid-window at either end.
    public const float LADDER_PADDING_BOTTOM = 900f;
    public const float LADDER_PADDING_TOP = 900f;

    public static readonly Template Row = new("ArenaRow", root =>
    {
        var rect = (RectTransform)root.Transform;
        rect.SizeDelta = RowSize;
        var element = root.AddComponent<LayoutElement>();
        // The ladder's minimum height, from which ArenasWindow sizes the content, is summed from
        // these row heights plus spacing and padding.
        element.MinHeight = RowSize.Y;
        element.PreferredHeight = RowSize.Y;
        element.PreferredWidth = RowSize.X;
        var back = root.AddComponent<Image>();
        back.Sprite = ScreensArt.Panel(RowSize, ScreensArt.PanelLight, 36f);
        back.RaycastTarget = false;
        // ArenaPanel sits on the row's root, not on Content, because ArenasWindow reads the
        // panel's own rect as the row's place in the ladder.
        Fill(ScreensUI.Rect("Content", rect, ScreensUI.Center, Vector2.Zero, RowSize), root.AddComponent<ArenaPanel>(), 220f, 56);
    }, ui: true);

    /// <summary>Icon on the left, name and threshold on the right.</summary>
    static void Fill(RectTransform rect, ArenaPanel panel, float iconSize, int nameSize)
    {
        // Offsets run from the middle of the left edge. With iconSize 220 the icon lies at x = 40
        // + 110 = 150, the trophy at 330, and the name and threshold at 520.
        var left = new Vector2(0f, 0.5f);
        panel._icon = ScreensUI.Icon(rect, "Icon", null, left, new Vector2(40f + iconSize * 0.5f, 0f), iconSize);
        panel._name = ScreensUI.Label(rect, "Name", "", left, new Vector2(iconSize + 300f, 40f), new Vector2(460f, 90f), nameSize, ScreensArt.TextDark, TextAlign.MiddleLeft);
        panel._trophyIcon = ScreensUI.Icon(rect, "Trophy", null, left, new Vector2(iconSize + 110f, -50f), 64f);
        panel._markValue = ScreensUI.Label(rect, "Trophies", "0", left, new Vector2(iconSize + 300f, -50f), new Vector2(300f, 70f), 48, ScreensArt.TextDark, TextAlign.MiddleLeft);
    }

    /// <summary>The window over the whole of its parent, hidden: a scrolled ladder, first arena at the bottom, with
    /// the trophy bar along its left side and a close button.</summary>
    public static ArenasWindow Window(Transform parent, GlobalLevelsSettingsSO levels)
    {
        var rect = ScreensUI.Stretched("ArenasWindow", parent);
        var obj = rect.SceneObject;
        // Hidden before ArenasWindow is added, so its settings, template and layout are all
        // assigned before the window is first shown.
        obj.SetActive(false);
        obj.AddComponent<CanvasGroupAlphaTransition>();
        var back = obj.AddComponent<Image>();
        back.Color = Color.FromHex("#1E2A44");
        var viewport = ScreensUI.Stretched("Viewport", rect);
        viewport.SceneObject.AddComponent<RectMask>();
        // Fully clear, so it draws nothing, but it gives the viewport a surface that catches drags
        // between the rows.
        viewport.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        var content = (RectTransform)SceneObject.CreateUI("Content", viewport).Transform;
        // Anchored and pivoted at the viewport's bottom edge, so the height ArenasWindow sets
        // later grows upwards, and its scroll offset is measured from the bottom.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = new Vector2(0.5f, 0f);
        var track = ScreensUI.Rect("Track", content, new Vector2(0.5f, 0f), new Vector2(-440f, 0f), new Vector2(44f, 0f));
        track.Pivot = new Vector2(0.5f, 0f);
        track.AnchorMin = new Vector2(0.5f, 0f);
        track.AnchorMax = new Vector2(0.5f, 1f);
        // Set after the anchors, since offsets are measured from them. The track is 44 wide,
        // centred on x = -440, and its ends stay 900 inside the content's ends at any height.
        track.OffsetMin = new Vector2(-462f, LADDER_PADDING_TOP);
        track.OffsetMax = new Vector2(-418f, -LADDER_PADDING_TOP);
        track.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.35f);
        // The bar stands on the top padding's height, so its top edge meets the player's point on the ladder.
        var filler = ScreensUI.Rect("Filler", content, new Vector2(0.5f, 0f), new Vector2(-440f, LADDER_PADDING_TOP), new Vector2(44f, 0f));
        // With the pivot at the bottom, a change of height moves only the bar's top edge.
        filler.Pivot = new Vector2(0.5f, 0f);
        filler.SceneObject.AddComponent<Image>().Color = ScreensArt.Win;
        var ladder = (RectTransform)SceneObject.CreateUI("Ladder", content).Transform;
        ladder.Stretch();
        var layout = ladder.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = LADDER_SPACING;
        // Three rows need 3 * 300 + 2 * 40 + 900 + 900 = 2780 in height. The left padding of 120
        // moves the centred rows 60 to the right, clear of the bar.
        layout.Padding = new Padding(120f, 0f, LADDER_PADDING_TOP, LADDER_PADDING_BOTTOM);
        layout.ChildAlignment = Alignment.UpperCenter;
        layout.ControlChildWidth = false;
        layout.ControlChildHeight = true;
        layout.ForceExpandWidth = false;
        layout.ForceExpandHeight = false;
        // Panels are added in level order; reversing puts the first at the bottom, so a higher
        // threshold lies higher, as the bar needs.
        layout.ReverseArrangement = true;
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        // Clamped scrolling stops at the content's ends. The first row's centre is 900 + 150 =
        // 1050 above the bottom, so it can reach mid-window in windows up to 2100 tall.
        scroll.Movement = ScrollMovement.Clamped;

        var window = obj.AddComponent<ArenasWindow>();
        window._levelsSettings = levels;
        window._arenaPanelPrefab = Row;
        window._content = content;
        window._arenasLayout = layout;
        window._fillerTransform = track;
        window._fillerImage = filler;
        // Created after the viewport, so the header, title and close button draw over the scrolled
        // rows.
        ScreensUI.Panel(rect, "Header", ScreensUI.Top, new Vector2(0f, -110f), new Vector2(1000f, 150f), ScreensArt.PanelDark);
        ScreensUI.Label(rect, "Title", "Arenas", ScreensUI.Top, new Vector2(0f, -110f), new Vector2(700f, 120f), 84, Color.White);
        var close = ScreensUI.Button(rect, "Close", "X", ScreensUI.TopRight, new Vector2(-110f, -110f), new Vector2(130f, 130f), ScreensArt.Danger, fontSize: 64);
        close.Clicked.Add(window.Close, window);
        return window;
    }

    /// <summary>The big arena panel of the new-arena popup: the icon above, the name and threshold below.</summary>
    public static ArenaPanel BigPanel(Transform parent, Vector2 position, out RectTransform icon)
    {
        var rect = ScreensUI.Rect("ArenaPanel", parent, ScreensUI.Center, position, new Vector2(800f, 760f));
        var panel = rect.SceneObject.AddComponent<ArenaPanel>();
        panel._icon = ScreensUI.Icon(rect, "Icon", null, ScreensUI.Center, new Vector2(0f, 120f), 440f);
        // Handed out separately so the caller can work with the icon's transform apart from the
        // panel.
        icon = panel._icon.RectTransform;
        panel._name = ScreensUI.Label(rect, "Name", "", ScreensUI.Center, new Vector2(0f, -190f), new Vector2(780f, 110f), 84, Color.White);
        panel._trophyIcon = ScreensUI.Icon(rect, "Trophy", null, ScreensUI.Center, new Vector2(-110f, -300f), 76f);
        panel._markValue = ScreensUI.Label(rect, "Trophies", "0", ScreensUI.Center, new Vector2(60f, -300f), new Vector2(260f, 80f), 56, Color.White, TextAlign.MiddleLeft);
        return panel;
    }
}
