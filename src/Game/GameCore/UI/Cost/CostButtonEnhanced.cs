/*
 * Adds text colours and a toggle to the price button by overriding the points where its state
 * changes. Colours depend only on whether the wallet covers the price, while the toggle also goes
 * off when the button is blocked through SetBlock.
 */
using Engine;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>A cost button that also paints its texts by whether the wallet covers the price and mirrors its
/// state on a toggle.</summary>
public class CostButtonEnhanced : CostButton
{
    public bool _coloredText;
    public Color _enoughtTextColor = new(1f, 1f, 1f, 1f);
    public Color _notEnoughtTextColor = new(1f, 0f, 0f, 1f);
    public UIText?[] _additionalColoredTexts = [];
    public CustomToggleGeneric? _interactibleToggle;
    /// <summary>
    /// The state last painted. Init paints it without a check; after that RepaintFor paints only on
    /// a change, so it must match the colours on screen.
    /// </summary>
    public bool _textColorLastStateEnough = true;

    public override void Init()
    {
        base.Init();
        _interactibleToggle?.Init();
        if (_coloredText) Paint(_textColorLastStateEnough);
    }

    public override void SetInteractable(bool isInteractable)
    {
        base.SetInteractable(isInteractable);
        if (_interactibleToggle is not null) _interactibleToggle.IsOn = isInteractable;
    }

    public override void SetCost(Cost cost)
    {
        base.SetCost(cost);
        // Runs after the base has stored the new price, which RepaintFor compares with. Without a
        // live wallet the amount counts as 0, so a positive price is painted as not covered.
        if (_coloredText) RepaintFor(_cashManager.Alive() ? _cashManager.GetAmount(cost.Type) : 0f);
    }

    public override void SetBlock(bool isBlocked)
    {
        if (_interactibleToggle is not null) _interactibleToggle.IsOn = !isBlocked && _wasInteractible;
        // Cleared before SetInteractable is called, because the base version returns early while
        // the block is set.
        _isBlocked = isBlocked;
        if (!isBlocked) SetInteractable(IsResourceEnought());
    }

    public override void RefreshInteractableOnCurrencyUpdated(float cashAmount, float cashDeltaChange, Currencies currency)
    {
        base.RefreshInteractableOnCurrencyUpdated(cashAmount, cashDeltaChange, currency);
        if (_coloredText && currency == _cost.Type) RepaintFor(cashAmount);
    }

    void RepaintFor(float amount)
    {
        // An exact match is enough: a price of 100 is covered by 100.
        bool enough = amount >= _cost.Value;
        if (enough != _textColorLastStateEnough) Paint(enough);
    }

    void Paint(bool enough)
    {
        var color = enough ? _enoughtTextColor : _notEnoughtTextColor;
        if (_costText is not null) _costText.Color = color;
        foreach (var text in _additionalColoredTexts)
            if (text.Alive()) text.Color = color;
        _textColorLastStateEnough = enough;
    }
}
