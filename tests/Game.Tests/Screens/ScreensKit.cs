/*
 * Builds the small UI pieces that the screen tests hang their objects on, and prepares the wallet.
 * Text and Image go through Rect, which creates the object under its parent and places it, then
 * add their own component.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Tests.Screens;

/// <summary>Builders for the screens' tests: a canvas, texts, buttons and the wallet.</summary>
internal static class ScreensKit
{
    static ScreensKit() => GameContent.Load();

    public static Canvas Canvas(string name = "Canvas")
    {
        // The static constructor runs only once per process, so the content is loaded again here
        // for each canvas a test builds.
        GameContent.Load();
        var obj = SceneObject.CreateUI(name);
        var canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<CanvasRaycaster>();
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        // The cast relies on CreateUI giving its objects a RectTransform.
        var rect = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static UIText Text(string name, Transform parent, Vector2 position = default, Vector2? size = null) =>
        Rect(name, parent, position, size ?? new Vector2(400f, 80f)).SceneObject.AddComponent<UIText>();

    public static Image Image(string name, Transform parent, Vector2 position = default, Vector2? size = null) =>
        Rect(name, parent, position, size ?? new Vector2(100f, 100f)).SceneObject.AddComponent<Image>();

    /// <summary>The wallet with the given token amount (nothing saved to disk).</summary>
    public static CashManager Wallet(float tokens = 0f)
    {
        // This is the shared instance, and only the tokens are set. Other currencies keep their
        // amounts, so read them before comparing.
        var wallet = CashManager.Instance;
        wallet.SetCurrencyValue(Currencies.Token, tokens, false);
        return wallet;
    }
}
