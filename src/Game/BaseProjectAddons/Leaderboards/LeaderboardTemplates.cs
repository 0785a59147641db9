using System.Numerics;
using Engine;
using Engine.Art;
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
    public const float ROW_SPACING = 14f;

    static UsersConfigSO Users => GameContent.Library.Get<UsersConfigSO>(GameContent.USERS_CONFIG);

    public static readonly Template Row = new("LeaderboardRow", BuildRow, ui: true);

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
        element.PreferredHeight = RowSize.Y;
        element.PreferredWidth = RowSize.X;
        var info = root.AddComponent<LeaderboardUserInfo>();
        info._background = MenuKit.Image(rect, MenuKit.PanelSprite(RowSize), MenuKit.PanelLight);
        var left = new Vector2(0f, 0.5f);
        info._boardPosition = MenuKit.Label("Place", rect, new Vector2(70f, 0f), new Vector2(110f, 100f), "1", 52, MenuKit.TextDark, anchor: left);
        info._avatar = MenuKit.Image("Avatar", rect, new Vector2(190f, 0f), new Vector2(100f, 100f), null, Color.White, left);
        info._nickname = MenuKit.Label("Nickname", rect, new Vector2(430f, 16f), new Vector2(360f, 60f), "", 44, MenuKit.TextDark, TextAlign.MiddleLeft, anchor: left);
        info._clanName = MenuKit.Label("Clan", rect, new Vector2(430f, -30f), new Vector2(360f, 44f), "", 30, new Color(0.35f, 0.38f, 0.45f), TextAlign.MiddleLeft, anchor: left);
        var right = new Vector2(1f, 0.5f);
        MenuKit.Image("Trophy", rect, new Vector2(-70f, 0f), new Vector2(64f, 64f), MenuKit.Icon(IconKind.Trophy), Color.White, right);
        info._score = MenuKit.Label("Score", rect, new Vector2(-210f, 0f), new Vector2(190f, 70f), "0", 46, MenuKit.TextDark, TextAlign.MiddleRight, anchor: right);
    }

    /// <summary>A scroll list: a masked viewport of the size and a content rect with a vertical layout, pivot at its top.</summary>
    public static (RectTransform Viewport, RectTransform Content, VerticalLayoutGroup Layout, ScrollRect Scroll) ScrollList(Transform parent, Vector2 position, Vector2 size)
    {
        var viewport = MenuKit.Rect("Viewport", parent, position, size);
        MenuKit.Image(viewport, null, new Color(0f, 0f, 0f, 0.12f), raycast: true);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = MenuKit.Rect("Content", viewport, Vector2.Zero, new Vector2(0f, size.Y), new Vector2(0.5f, 1f));
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, size.Y);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = ROW_SPACING;
        layout.Padding = new Padding(0f, 0f, 16f, 16f);
        layout.ChildAlignment = Alignment.UpperCenter;
        layout.ControlChildWidth = false;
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
        var rect = MenuKit.Stretched("LeaderboardPopup", parent);
        var obj = rect.SceneObject;
        obj.SetActive(false);
        obj.AddComponent<CanvasGroupAlphaTransition>();
        MenuKit.BackdropImage(rect);
        var panelSize = new Vector2(980f, 1500f);
        var panel = (RectTransform)MenuKit.Panel("Panel", rect, new Vector2(0f, 20f), panelSize, MenuKit.PanelDark).Transform;
        MenuKit.Label("Title", panel, new Vector2(0f, 660f), new Vector2(900f, 120f), "Leaderboard", 88, Color.White, shadow: true);
        var list = ScrollList(panel, new Vector2(0f, -20f), new Vector2(940f, 1180f));
        var popup = obj.AddComponent<LeaderboardPopup>();
        popup._usersConfig = Users;
        popup._userPrefab = Row;
        popup._emptyRectElement = Spacer;
        popup._scrollUsersContent = list.Content;
        popup._viewportRect = list.Viewport;
        popup._scrollContentLayout = list.Layout;
        list.Scroll.Enabled = false;
        var player = Row.Instantiate<LeaderboardUserInfo>(list.Viewport);
        player.SetBackground(null, Color.FromHex("#FFE08A"));
        var playerRect = (RectTransform)player.Transform;
        playerRect.SetAnchors(new Vector2(0.5f, 1f));
        playerRect.Pivot = new Vector2(0.5f, 1f);
        popup._playerInfo = player;
        var close = MenuKit.Button("Continue", panel, new Vector2(0f, -660f), new Vector2(520f, 150f), MenuKit.Go, "Continue", 64);
        popup._popupButtons = [new PopupButton { ClickResult = PopupResults.Closed, ButtonReferece = close }];
        popup._closeButton = close;
        return popup;
    }

    /// <summary>The menu's leaderboard screen over the whole of its parent: the first three rows on top, the rest in
    /// a scroll list, the player's pinned row at the bottom.</summary>
    public static LeaderboardGlobalCanvas GlobalCanvas(Transform parent, int rows = 30)
    {
        var rect = MenuKit.Stretched("LeaderboardGlobalCanvas", parent);
        var obj = rect.SceneObject;
        obj.SetActive(false);
        var screen = obj.AddComponent<LeaderboardGlobalCanvas>();
        screen._usersConfig = Users;
        MenuKit.Label("Title", rect, new Vector2(0f, 620f), new Vector2(900f, 110f), "Leaderboard", 88, Color.White, shadow: true);
        for (int r = 0; r < 3 && r < rows; r++)
        {
            var row = Row.Instantiate<LeaderboardUserInfo>(rect);
            var rowRect = (RectTransform)row.Transform;
            rowRect.SetAnchors(new Vector2(0.5f, 0.5f));
            rowRect.AnchoredPosition = new Vector2(0f, 480f - r * (RowSize.Y + ROW_SPACING));
            row.SetBackground(null, r switch { 0 => Color.FromHex("#FFD95A"), 1 => Color.FromHex("#DDE3EA"), _ => Color.FromHex("#F0B27A") });
            screen._users.Add(row);
        }
        var list = ScrollList(rect, new Vector2(0f, -270f), new Vector2(940f, 760f));
        list.Scroll.DragFactor = 1f;
        for (int r = 3; r < rows; r++) screen._users.Add(Row.Instantiate<LeaderboardUserInfo>(list.Content));
        screen._scrollUsersContent = list.Content;
        var list2 = list.Content.SceneObject.AddComponent<ContentSizeFitter>();
        list2.VerticalFit = FitMode.PreferredSize;
        var pinned = Row.Instantiate<LeaderboardUserInfo>(rect);
        var pinnedRect = (RectTransform)pinned.Transform;
        pinnedRect.SetAnchors(new Vector2(0.5f, 0.5f));
        pinnedRect.AnchoredPosition = new Vector2(0f, -720f);
        screen._playerInfo = pinned;
        return screen;
    }
}
