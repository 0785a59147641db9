/*
 * Builds the leaderboard views in code and wires their parts into the fields that the components
 * read. Row and Spacer are templates instantiated many times, while Popup and GlobalCanvas each
 * assemble one hidden view under a given parent. Both views take their scroll area from ScrollList
 * and their rows from Row, so the row size and spacing set here also govern the distances of the
 * climb. The two differ in who moves the list: the popup's code does it in one, the user in the
 * other.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using Roadforge.Screens;

namespace Roadforge.Addons;

/// <summary>The leaderboard's authored views: the user row, the spacer of the climb, the results popup and the
/// menu's leaderboard screen.</summary>
public static class LeaderboardTemplates
{
    public static readonly Vector2 RowSize = new(900f, 130f);
    /// <summary>
    /// Together with the row height this makes one place 144 units.
    /// </summary>
    public const float ROW_SPACING = 14f;

    /// <summary>
    /// Looked up on each use, so the content library is asked only when a view is being built.
    /// </summary>
    static UsersConfigSO Users => GameContent.Library.Get<UsersConfigSO>(GameContent.USERS_CONFIG);

    public static readonly Template Row = new("LeaderboardRow", BuildRow, ui: true);

    /// <summary>
    /// Takes the width of a row but no height; the popup opens and closes it by setting its height
    /// during the climb.
    /// </summary>
    public static readonly Template Spacer = new("LeaderboardSpacer", root =>
    {
        var rect = (RectTransform)root.Transform;
        rect.SizeDelta = new Vector2(RowSize.X, 0f);
        root.AddComponent<LayoutElement>().PreferredHeight = 0f;
    }, ui: true);

    static void BuildRow(SceneObject root)
    {
        var rect = (RectTransform)root.Transform;
        rect.SizeDelta = RowSize;
        var element = root.AddComponent<LayoutElement>();
        // The list's layout controls child height, so this value, not SizeDelta, decides how tall
        // a row is there.
        element.PreferredHeight = RowSize.Y;
        element.PreferredWidth = RowSize.X;
        var info = root.AddComponent<LeaderboardUserInfo>();
        var background = root.AddComponent<Image>();
        background.Sprite = ScreensArt.Panel(RowSize, Color.White, 28f);
        background.Color = ScreensArt.PanelLight;
        // The background takes no pointer hits, so it does not block what lies behind the row.
        background.RaycastTarget = false;
        info._background = background;
        // Place, avatar and names are offset from the row's left edge; trophy and score use the
        // right edge with negative offsets.
        var left = new Vector2(0f, 0.5f);
        info._boardPosition = ScreensUI.Label(rect, "Place", "1", left, new Vector2(70f, 0f), new Vector2(110f, 100f), 52, ScreensArt.TextDark);
        info._avatar = ScreensUI.Icon(rect, "Avatar", null, left, new Vector2(190f, 0f), 100f);
        info._nickname = ScreensUI.Label(rect, "Nickname", "", left, new Vector2(440f, 18f), new Vector2(380f, 60f), 44, ScreensArt.TextDark, TextAlign.MiddleLeft);
        info._clanName = ScreensUI.Label(rect, "Clan", "", left, new Vector2(440f, -30f), new Vector2(380f, 44f), 30, new Color(0.35f, 0.38f, 0.45f), TextAlign.MiddleLeft, bold: false);
        var right = new Vector2(1f, 0.5f);
        ScreensUI.Icon(rect, "Trophy", GameContent.CurrenciesSettings.GetCurrencyIconByType(Currencies.Trophy), right, new Vector2(-70f, 0f), 64f);
        info._score = ScreensUI.Label(rect, "Score", "0", right, new Vector2(-210f, 0f), new Vector2(190f, 70f), 46, ScreensArt.TextDark, TextAlign.MiddleRight);
    }

    /// <summary>A scroll list: a masked viewport of the size and a content rect with a vertical layout, pivot at its top.</summary>
    public static (RectTransform Viewport, RectTransform Content, VerticalLayoutGroup Layout, ScrollRect Scroll) ScrollList(Transform parent, Vector2 position, Vector2 size)
    {
        var viewport = ScreensUI.Rect("Viewport", parent, ScreensUI.Center, position, size);
        var back = viewport.SceneObject.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.12f);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = (RectTransform)SceneObject.CreateUI("Content", viewport).Transform;
        // Anchored along the viewport's top edge with the pivot there, so a width of 0 means the
        // full viewport width and a positive Y position scrolls the list down. The popup's scroll
        // sums depend on this.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, size.Y);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = ROW_SPACING;
        layout.Padding = new Padding(0f, 0f, 16f, 16f);
        layout.ChildAlignment = Alignment.UpperCenter;
        // Rows keep their own width of 900 and are centred in the wider viewport.
        layout.ControlChildWidth = false;
        // Needed by the climb: the spacers open and close through their preferred height, which
        // takes effect only while the layout controls height.
        layout.ControlChildHeight = true;
        layout.ForceExpandWidth = false;
        layout.ForceExpandHeight = false;
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        return (viewport, content, layout, scroll);
    }

    /// <summary>The results popup over the whole of its parent (a canvas of the game scene), hidden.</summary>
    public static LeaderboardPopup Popup(Transform parent)
    {
        var rect = ScreensUI.Stretched("LeaderboardPopup", parent);
        var obj = rect.SceneObject;
        // Switched off before the components and children are added, so nothing shows while the
        // view is built.
        obj.SetActive(false);
        obj.AddComponent<CanvasGroupAlphaTransition>();
        ScreensUI.Backdrop(rect);
        var panel = ScreensUI.Panel(rect, "Panel", ScreensUI.Center, new Vector2(0f, 20f), new Vector2(980f, 1500f), ScreensArt.PanelDark).RectTransform;
        ScreensUI.Label(panel, "Title", "Leaderboard", ScreensUI.Center, new Vector2(0f, 660f), new Vector2(900f, 120f), 88, Color.White);
        var list = ScrollList(panel, new Vector2(0f, -20f), new Vector2(940f, 1180f));
        var popup = obj.AddComponent<LeaderboardPopup>();
        popup._usersConfig = Users;
        popup._userPrefab = Row;
        popup._emptyRectElement = Spacer;
        popup._scrollUsersContent = list.Content;
        popup._viewportRect = list.Viewport;
        popup._scrollContentLayout = list.Layout;
        // The popup's code alone moves this content. A drag during the climb would upset the
        // distances measured at its start.
        list.Scroll.Enabled = false;
        // Placed beside the content rather than in it, so the list's layout leaves the row alone
        // until the climb briefly moves it in. It is kept out of _users, which holds only user
        // rows.
        var player = Row.Instantiate<LeaderboardUserInfo>(list.Viewport);
        player.SetBackground(null, PlayerRowColor);
        var playerRect = (RectTransform)player.Transform;
        // The same top anchor and pivot as the content, so both measure their movement from the
        // viewport's top edge.
        playerRect.SetAnchors(new Vector2(0.5f, 1f));
        playerRect.Pivot = new Vector2(0.5f, 1f);
        popup._playerInfo = player;
        var close = ScreensUI.Button(panel, "Continue", "Continue", ScreensUI.Center, new Vector2(0f, -660f), new Vector2(520f, 150f), ScreensArt.Go, fontSize: 64);
        // The button's result is Closed, the one the popup searches for when _closeButton is not
        // set.
        popup._popupButtons = [new PopupButton { ClickResult = PopupResults.Closed, ButtonReferece = close }];
        popup._closeButton = close;
        return popup;
    }

    public static readonly Color PlayerRowColor = Color.FromHex("#FFE08A");

    /// <summary>The menu's leaderboard screen over the whole of its parent: the first three rows on top, the rest in
    /// a scroll list, the player's pinned row at the bottom.</summary>
    public static LeaderboardGlobalCanvas GlobalCanvas(Transform parent, int rows = 30)
    {
        var rect = ScreensUI.Stretched("LeaderboardGlobalCanvas", parent);
        var obj = rect.SceneObject;
        obj.SetActive(false);
        var screen = obj.AddComponent<LeaderboardGlobalCanvas>();
        screen._usersConfig = Users;
        screen._playerBackgroundColor = PlayerRowColor;
        ScreensUI.Label(rect, "Title", "Leaderboard", ScreensUI.Center, new Vector2(0f, 620f), new Vector2(900f, 110f), 88, Color.White);
        // The first three rows sit on the screen itself, at heights 480, 336 and 192, and do not
        // scroll. The second condition allows for fewer than three rows.
        for (int r = 0; r < 3 && r < rows; r++)
        {
            var row = Row.Instantiate<LeaderboardUserInfo>(rect);
            var rowRect = (RectTransform)row.Transform;
            rowRect.SetAnchors(ScreensUI.Center);
            rowRect.AnchoredPosition = new Vector2(0f, 480f - r * (RowSize.Y + ROW_SPACING));
            // Only the tint is set, as a null sprite keeps the row's panel. A player who reaches
            // one of these places gets the player colour over it.
            row.SetBackground(null, r switch { 0 => Color.FromHex("#FFD95A"), 1 => Color.FromHex("#DDE3EA"), _ => Color.FromHex("#F0B27A") });
            screen._users.Add(row);
        }
        var list = ScrollList(rect, new Vector2(0f, -230f), new Vector2(940f, 680f));
        // Must come after the first three: the screen takes the index in _users as the place
        // order, so index 3 has to be the first row of the list.
        for (int r = 3; r < rows; r++) screen._users.Add(Row.Instantiate<LeaderboardUserInfo>(list.Content));
        screen._scrollUsersContent = list.Content;
        // The content's height follows its active rows, including the player's row when the screen
        // moves it in. The popup has no fitter and sets the height itself.
        list.Content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Starts at the bottom of the screen and stays there for far places; for places just after
        // the third the screen moves it into the list.
        var pinned = Row.Instantiate<LeaderboardUserInfo>(rect);
        var pinnedRect = (RectTransform)pinned.Transform;
        pinnedRect.SetAnchors(ScreensUI.Center);
        pinnedRect.AnchoredPosition = new Vector2(0f, -650f);
        screen._playerInfo = pinned;
        return screen;
    }
}
