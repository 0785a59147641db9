/*
 * Shows one arena's data in whichever widgets its view has wired up, and skips those left null.
 * Setup fills the widgets and stores the threshold; ArenasWindow then reads TrophyTarget,
 * AnchoredPosition and SizeDeltaY to place the player between rows.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>One arena of the ladder: its icon, its name and the trophies that reach it.</summary>
public class ArenaPanel : Component
{
    public CurrenciesSettingsSO? _currenciesSettings;
    public Image? _icon;
    public UIText? _name;
    public Image? _trophyIcon;
    public UIText? _markValue;

    float _trophyTarget;
    RectTransform? _rectTransform;

    /// <summary>
    /// Cached on first use, so position and size can be read even before WhenCreated has run.
    /// </summary>
    RectTransform Rect => _rectTransform ??= (RectTransform)Transform;

    public Vector3 AnchoredPosition => new(Rect.AnchoredPosition, 0f);
    public float SizeDeltaY => Rect.SizeDelta.Y;
    public float TrophyTarget => _trophyTarget;
    public string ArenaName => _name?.Content ?? "";

    protected override void WhenCreated() => _rectTransform = (RectTransform)Transform;

    public void Setup(ArenaData arenaData)
    {
        if (_icon is not null)
        {
            _icon.Sprite = arenaData.Icon;
            // An arena with no icon hides the image rather than drawing it without a sprite.
            _icon.Enabled = arenaData.Icon is not null;
        }
        if (_name is not null) _name.Content = arenaData.Name;
        _trophyTarget = arenaData.TrophyValue;
        // Views that leave _currenciesSettings unset get the trophy icon from the shared game
        // content.
        if (_trophyIcon is not null) _trophyIcon.Sprite = (_currenciesSettings ?? GameContent.CurrenciesSettings).GetCurrencyIconByType(Currencies.Trophy);
        if (_markValue is not null) _markValue.Content = arenaData.TrophyValue.ToString(CultureInfo.InvariantCulture);
    }
}
