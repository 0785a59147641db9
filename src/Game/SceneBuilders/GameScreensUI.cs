using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using Roadforge.Screens;
using UIText = Engine.UI.Text;

namespace Roadforge.SceneBuilders;

/// <summary>The game scene's screens: the popups behind the hub and the layer of floating texts.</summary>
internal static class GameScreensUI
{
    public const int POPUPS_SORT_ORDER = 20;
    public const int FLOATING_TEXTS_SORT_ORDER = 30;
    public const int TOOLTIP_SORT_ORDER = 25;

    static PopupTextSO Fly(string id) => GameContent.Library.Get<PopupTextSO>(id);

    /// <summary>The hub with its popups, under the canvas they show over.</summary>
    public static UIPopupManager Popups(Transform canvas)
    {
        // At the scene root: the match asks for the hub before any screen is shown.
        var hub = new SceneObject("UIPopupManager").AddComponent<UIPopupManager>();
        hub._roundRewardPopup = RoundReward(canvas);
        hub._autopilotPopup = Autopilot(canvas);
        hub._roundWinLosePopup = RoundWinLose(canvas);
        hub._leaderboardPopup = LeaderboardTemplates.Popup(canvas);
        hub._itemInfoTooltip = ItemInfoUI.ToolTip(canvas, "ItemInfoToolTip", TOOLTIP_SORT_ORDER);
        hub._itemInfoTooltip.SceneObject.SetActive(false);
        hub._popups = [hub._roundRewardPopup, hub._autopilotPopup, hub._roundWinLosePopup, hub._leaderboardPopup, hub._itemInfoTooltip];
        hub._ignorePopupsHideOnTutorial = [hub._itemInfoTooltip];
        return hub;
    }

    static T Banner<T>(Transform canvas, string name, float y, Vector2 size, out RectTransform panel) where T : UIPopup, new()
    {
        var rect = ScreensUI.Stretched(name, canvas);
        var obj = rect.SceneObject;
        obj.SetActive(false);
        obj.AddComponent<CanvasGroupAlphaTransition>();
        var popup = obj.AddComponent<T>();
        panel = (RectTransform)ScreensUI.Panel(rect, "Panel", ScreensUI.Top, new Vector2(0f, y), size, ScreensArt.PanelDark, 40f).Transform;
        return popup;
    }

    static RoundRewardPopup RoundReward(Transform canvas)
    {
        var popup = Banner<RoundRewardPopup>(canvas, "RoundRewardPopup", -620f, new Vector2(640f, 170f), out var panel);
        ScreensUI.Label(panel, "Title", "Round reward", ScreensUI.Top, new Vector2(0f, -36f), new Vector2(600f, 56f), 40, ScreensArt.Win);
        var icon = ScreensUI.Icon(panel, "Icon", null, ScreensUI.Center, new Vector2(-60f, -22f), 80f);
        var text = ScreensUI.Label(panel, "Reward", "", ScreensUI.Center, new Vector2(160f, -22f), new Vector2(360f, 90f), 64, Color.White, TextAlign.MiddleLeft);
        text.RichText = true;
        popup._roundRewardText = new TextWithIcon { _text = text, _icon = icon, _centerIconWithText = true };
        return popup;
    }

    static AutopilotPopup Autopilot(Transform canvas)
    {
        var popup = Banner<AutopilotPopup>(canvas, "AutopilotPopup", -420f, new Vector2(640f, 150f), out var panel);
        popup._title = ScreensUI.Label(panel, "Title", "", ScreensUI.Center, new Vector2(0f, 4f), new Vector2(600f, 120f), 84, Color.White);
        return popup;
    }

    static RoundWinLosePopup RoundWinLose(Transform canvas)
    {
        var popup = Banner<RoundWinLosePopup>(canvas, "RoundWinLosePopup", -520f, new Vector2(700f, 260f), out var panel);
        popup._round = ScreensUI.Label(panel, "Round", "", ScreensUI.Top, new Vector2(0f, -60f), new Vector2(640f, 80f), 60, Color.White);
        popup._info = ScreensUI.Label(panel, "Info", "", ScreensUI.Center, new Vector2(40f, -40f), new Vector2(520f, 80f), 52, ScreensArt.Win);
        popup._roundOverIcon = ScreensUI.Icon(panel, "Heart", null, ScreensUI.Center, new Vector2(-260f, -40f), 90f);
        popup._lostHeartSprite = Engine.Art.SpriteArt.Whole(Engine.Art.Icons.Create(Engine.Art.IconKind.Heart, 96, ScreensArt.Disabled));
        return popup;
    }

    /// <summary>The layer of floating texts, above every screen, with its text templates.</summary>
    public static UIPopupCanvas FloatingTexts(Transform container, Engine.Rendering.Camera? inventoryCamera)
    {
        var obj = SceneParts.Canvas("UIPopupCanvas", container, FLOATING_TEXTS_SORT_ORDER);
        obj.GetComponent<CanvasRaycaster>()!.Enabled = false;
        var layer = obj.AddComponent<UIPopupCanvas>();
        layer._layerBack = ScreensUI.Stretched("Back", obj.Transform);
        layer._layerFront = ScreensUI.Stretched("Front", obj.Transform);
        var gain = Fly("PopupText.Gain");
        var hit = Fly("PopupText.Damage");
        layer._cashTextPopup = FloatingText("CashText", gain, ScreensArt.Win, 64, GameContent.CurrenciesSettings.GetCurrencyIconByType(Currencies.Cash));
        layer._tokenTextPopup = FloatingText("TokenText", gain, Color.FromHex("#7CF29A"), 64, GameContent.CurrenciesSettings.GetCurrencyIconByType(Currencies.Token));
        layer._damagePopupTextPrefab = FloatingText("DamageText", hit, Color.White, 54);
        layer._critDamagePopupTextPrefab = FloatingText("CritDamageText", hit, ScreensArt.Danger, 70);
        layer._critTextPopupTextPrefab = FloatingText("CritText", hit, ScreensArt.Secondary, 48, text: "CRIT!");
        layer._avoidPopupTextPrefab = FloatingText("AvoidText", hit, Color.FromHex("#9FD3FF"), 48, text: "MISS");
        layer._healPopupTextPrefab = FloatingText("HealText", hit, Color.FromHex("#7CF29A"), 54);
        layer._mergeItemLevelPopup = FloatingText("MergeText", Fly("PopupText.Merge"), ScreensArt.Win, 60);
        layer._inventoryRenderCamera = inventoryCamera;
        return layer;
    }

    /// <summary>A floating text on a dark pill (so it reads over the road), with an icon when given.</summary>
    static Template FloatingText(string name, PopupTextSO fly, Color color, int fontSize, Engine.Rendering.Sprite? icon = null, string text = "") =>
        new(name, root =>
        {
            var rect = (RectTransform)root.Transform;
            rect.SetAnchors(Vector2.Zero);
            rect.SizeDelta = new Vector2(320f, fontSize + 30f);
            var group = root.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            var popup = root.AddComponent<PopupText>();
            popup._settings = fly;
            popup._canvasGroup = group;
            var label = ScreensUI.Label(rect, "Text", text, ScreensUI.Center, new Vector2(icon is null ? 0f : 30f, 0f), new Vector2(300f, fontSize + 20f),
                fontSize, color);
            label.HorizontalOverflow = HorizontalOverflow.Overflow;
            popup._text = label;
            if (icon is not null) ScreensUI.Icon(rect, "Icon", icon, ScreensUI.Center, new Vector2(-110f, 0f), fontSize);
        }, ui: true);
}
