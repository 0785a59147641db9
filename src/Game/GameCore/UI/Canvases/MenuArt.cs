using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Rendering;
using Engine.UI;

namespace Roadforge.Screens;

/// <summary>The menu's own generated pictures on top of the screens' art: shape icons and the attention dot.</summary>
public static class MenuArt
{
    static readonly Dictionary<(IconKind, Color), Sprite> s_icons = new();
    static readonly Lazy<Sprite> s_dot = new(() => SpriteArt.Whole(TextureArt.Circle(64, Color.White)));
    public static Sprite DotSprite => s_dot.Value;

    public static Sprite Icon(IconKind kind, Color? color = null)
    {
        var key = (kind, color ?? Icons.DefaultColor(kind));
        if (!s_icons.TryGetValue(key, out var sprite))
            s_icons[key] = sprite = SpriteArt.Whole(Icons.Create(kind, 128, key.Item2));
        return sprite;
    }

    /// <summary>A red dot with a white rim and an exclamation mark, for attention marks.</summary>
    public static Image Badge(Transform parent, string name, Vector2 anchor, Vector2 position, float size = 48f)
    {
        var rect = ScreensUI.Rect(name, parent, anchor, position, new Vector2(size));
        var rim = rect.SceneObject.AddComponent<Image>();
        rim.Sprite = DotSprite;
        rim.RaycastTarget = false;
        var dot = ScreensUI.Rect("Dot", rect, ScreensUI.Center, Vector2.Zero, new Vector2(size - 8f)).SceneObject.AddComponent<Image>();
        dot.Sprite = DotSprite;
        dot.Color = ScreensArt.Danger;
        dot.RaycastTarget = false;
        ScreensUI.Label(rect, "Mark", "!", ScreensUI.Center, new Vector2(0f, 1f), new Vector2(size), (int)(size * 0.7f), Color.White);
        return rim;
    }
}
