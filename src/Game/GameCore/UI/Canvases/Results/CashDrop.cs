/*
 * Shows one currency change as a tile. Setup picks the icon for the currency, writes the amount
 * and colours it by sign; Show then scales the tile up to full size. It only displays the cost:
 * DropLootPanel has already paid it into the wallet.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>A currency tile of the results: the icon and the signed change, green or red.</summary>
public class CashDrop : Component
{
    public CurrenciesSettingsSO? _currenciesSettings;
    public Image? _icon;
    public UIText? _value;
    public Color _incrementedTextColor = Color.FromHex("#3FBF4F");
    public Color _decrementedTextColor = Color.FromHex("#E8493A");
    public Vector3 _showScale = new(0.3f);
    public float _showDuration = 0.3f;

    Vector2 _initIconSize;
    Tween _showTween;

    public string ValueText => _value?.Content ?? "";

    public void Setup(Cost cost)
    {
        var settings = _currenciesSettings ?? GameContent.CurrenciesSettings;
        if (_icon is not null)
        {
            // Read before the sprite changes, so the new icon is fitted to the size the image had
            // until now.
            _initIconSize = _icon.RectTransform.Rect.Size;
            if (settings.GetCurrencyIconByType(cost.Type) is { } sprite) _icon.SetSprite(sprite, _initIconSize, 1f, 0f);
        }
        if (_value is not null)
        {
            _value.Content = string.Format(CultureInfo.InvariantCulture, "{0}", cost.Value);
            // A gain of 250 reads 250 in green and a loss reads -40 in red, with no plus sign
            // added. Zero also takes the red colour.
            _value.Color = cost.Value > 0f ? _incrementedTextColor : _decrementedTextColor;
        }
    }

    public void Show()
    {
        _showTween.SafeKill();
        Transform.LocalScale = _showScale;
        _showTween = Transform.TweenLocalScale(Vector3.One, _showDuration).TiedTo(this);
    }
}
