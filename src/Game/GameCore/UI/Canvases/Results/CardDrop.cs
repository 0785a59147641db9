/*
 * Fills and animates result tiles. For a CardDrop, Setup writes the item, the granted amount and
 * the level progress from the save data, and Show then plays the scale-in. Setup only reads the
 * save, so the granted parts must be added to it beforehand, as DropLootPanel does. LootPanel is a
 * simpler tile with an icon and a count.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Game;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>A card tile of the results: the item in its rarity frame, the parts granted and the progress to the
/// next card level (the granted parts included).</summary>
public class CardDrop : Component
{
    public const string MAX_TEXT = "MAX";

    public Image? _frame;
    public Image? _icon;
    public UIText? _cardName;
    public UIText? _cardsCounter;
    public SceneObject? _newCardLabel;
    public Image? _fillImage;
    public UIText? _fillText;
    public SceneObject? _arrow;
    public Vector3 _showScale = new(0.3f);
    public float _showDuration = 0.3f;
    public Vector2 _maxIconSize;

    Tween _showTween;

    public void Setup(EquipmentItemConfigSO itemConfig, GlobalEquipmentSettingsSO equipmentSettings, int cardsAmount, CardSaveData cardSaveData, bool isNewCard)
    {
        var rarity = equipmentSettings.GetRarity(itemConfig);
        // A rarity with no entry in the table leaves the frame's colour unchanged.
        if (_frame is not null && equipmentSettings.EquipmentRaritiesData.TryGetValue(rarity, out var rarityData))
            _frame.Color = rarityData.ItemInfoRarityColors.TopColor;
        if (_icon is not null && itemConfig.InventorySprite is { } sprite)
        {
            // The limit is measured only while none is set, so later calls reuse it rather than
            // whatever size the icon has by then.
            if (_maxIconSize.LengthSquared() < 1e-6f) _maxIconSize = _icon.RectTransform.Rect.Size;
            _icon.SetSprite(sprite, _maxIconSize, itemConfig.InformationSpriteScaleCoef, itemConfig.InformationSpriteRotation);
        }
        if (_cardName is not null) _cardName.Content = itemConfig.Name;
        if (_cardsCounter is not null) _cardsCounter.Content = string.Format(CultureInfo.InvariantCulture, "x{0}", cardsAmount);
        _newCardLabel?.SetActive(isNewCard);

        var levels = equipmentSettings.GetCardMetaData(itemConfig)?.CardLevelsData;
        // Levels count from 1, and row Level - 1 holds the parts needed for the next level. With 5
        // rows, levels 1 to 4 show progress and level 5 reads MAX. A level below 1 or a missing
        // table also ends in the MAX branch.
        if (levels is not null && cardSaveData.Level >= 1 && cardSaveData.Level < levels.Count)
        {
            // With 7 parts of 10 the fill is 0.7, the text 7/10 and the arrow hidden; from 10
            // parts on the arrow shows.
            int need = levels[cardSaveData.Level - 1].CardsAmount;
            // A table row that needs no parts is a content fault (validation reports it): it reads as ready.
            float fill = need > 0 ? (float)cardSaveData.PartsAmount / need : 1f;
            SetFill(fill, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", cardSaveData.PartsAmount, need), cardSaveData.PartsAmount >= need);
        }
        else
        {
            // The bar is full but the arrow stays hidden, as there is no further level to point
            // to.
            SetFill(1f, MAX_TEXT, false);
        }
    }

    public string FillText => _fillText?.Content ?? "";

    void SetFill(float fill, string text, bool ready)
    {
        if (_fillImage is not null) _fillImage.FillAmount = fill;
        if (_fillText is not null) _fillText.Content = text;
        _arrow?.SetActive(ready);
    }

    public void Show()
    {
        // A running animation is stopped before the scale is reset, so a repeated Show starts
        // again from _showScale.
        _showTween.SafeKill();
        Transform.LocalScale = _showScale;
        _showTween = Transform.TweenLocalScale(Vector3.One, _showDuration).TiedTo(this);
    }
}

/// <summary>An icon with a whole-number count.</summary>
public class LootPanel : Component
{
    public Image? _icon;
    public UIText? _counter;

    public void Setup(Engine.Rendering.Sprite? icon, float count)
    {
        if (_icon is not null) _icon.Sprite = icon;
        // The cast cuts the fraction towards zero: 12.9 shows as 12.
        if (_counter is not null) _counter.Content = ((int)count).ToString(CultureInfo.InvariantCulture);
    }
}
