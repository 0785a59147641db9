/*
 * Holds the small pieces an item panel is put together from. ItemInfoButton is a plain object
 * around an optional icon and button, and its owner picks the known or unknown face;
 * ItemInfoParameterRow is a component that shows one line of text with an icon.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Game;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>One picture button of the merge chain strip: the item's icon on a known or unknown face.</summary>
public sealed class ItemInfoButton
{
    public Image? Icon;
    public Button? Button;

    public void Setup(EquipmentItemConfigSO item, Vector2 maxSize)
    {
        // An item without a sprite leaves the previous picture in place.
        if (Icon is null || item.InventorySprite is null) return;
        Icon.SetSprite(item.InventorySprite, maxSize, item.InformationSpriteScaleCoef, item.InformationSpriteRotation);
    }

    public void SetDefault(Sprite? sprite)
    {
        if (Button is not null)
        {
            if (Button.GetComponent<Image>() is { } face) face.Sprite = sprite;
            Button.Interactable = true;
        }
        if (Icon is not null) Icon.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The reverse of SetDefault: the icon is hidden and the button can't be pressed, but the
    /// button's object stays as visible as it was.
    /// </summary>
    public void SetUnknown(Sprite? sprite)
    {
        if (Button is not null)
        {
            if (Button.GetComponent<Image>() is { } face) face.Sprite = sprite;
            Button.Interactable = false;
        }
        if (Icon is not null) Icon.SceneObject.SetActive(false);
    }

    public void SetVisibility(bool visible)
    {
        // The button's object stands for the whole entry; the icon's is used only when there is no
        // button.
        var obj = Button?.SceneObject ?? Icon?.SceneObject;
        if (obj is not null && obj.ActiveSelf != visible) obj.SetActive(visible);
    }

    public bool IsVisible => (Button?.SceneObject ?? Icon?.SceneObject)?.ActiveSelf ?? false;
}

/// <summary>One parameter line of the item panel: icon, name and value.</summary>
public class ItemInfoParameterRow : Component
{
    public RectTransform? _rootRect;
    public UIText? _name;
    public UIText? _value;
    public Image? _icon;

    /// <summary>
    /// Falls back to the component's own rectangle when no root is assigned.
    /// </summary>
    public float SizeY => (_rootRect ?? (RectTransform)Transform).Rect.Height;

    public string NameText => _name?.Content ?? "";
    public string ValueText => _value?.Content ?? "";

    public void Setup(Sprite? icon, string name, string value)
    {
        // Filling a row also shows it, so a hidden row can be used again without a separate call.
        SceneObject.SetActive(true);
        if (_icon is not null) _icon.Sprite = icon;
        if (_name is not null) _name.Content = name;
        if (_value is not null) _value.Content = value;
    }
}
