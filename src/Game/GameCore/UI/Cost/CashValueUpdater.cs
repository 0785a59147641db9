/*
 * Keeps a text in step with one currency of the wallet. While enabled it listens to
 * CashManager.OnCurrencyUpdated, ignores other currencies, and hands the new amount to the
 * inherited text methods, either at once or as a smooth count. Changes made while it was disabled
 * are missed, so enabling reads the current amount directly.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;

namespace Roadforge.Screens;

/// <summary>A wallet counter: shows one currency's amount, counts smoothly to each change and can punch its
/// scale when the amount changes.</summary>
public class CashValueUpdater : TextValueUpdater
{
    public CurrenciesSettingsSO? _currencySettings;
    public Currencies _currency;
    public Image? _icon;
    public bool _usePunchScaleOnChange;
    public Transform? _targetPunchScale;
    public Vector3 _punchForce = new(0.25f, 0.25f, 0f);
    public float _punchScaleDuration = 0.15f;

    Tween _punchScaleTween;
    /// <summary>
    /// Keeps the handler from being added twice or removed twice, since disabling and destroying
    /// both end in StopListening.
    /// </summary>
    bool _listening;

    public Currencies Currency => _currency;

    CurrenciesSettingsSO Settings => _currencySettings ??= GameContent.CurrenciesSettings;

    protected override void InitOnCreate()
    {
        base.InitOnCreate();
        if (_icon is not null) _icon.Sprite = Settings.GetCurrencyIconByType(_currency);
    }

    protected override void WhenEnabled()
    {
        UpdateTextInstant(CashManager.Instance.GetAmount(_currency));
        if (_listening) return;
        CashManager.OnCurrencyUpdated.Add(UpdateCashUI);
        _listening = true;
    }

    protected override void WhenDisabled()
    {
        StopListening();
        _punchScaleTween.SafeKill(true);
    }

    protected override void WhenDestroyed() => StopListening();

    void StopListening()
    {
        if (!_listening) return;
        CashManager.OnCurrencyUpdated.Remove(UpdateCashUI);
        _listening = false;
    }

    public void UpdateCashUI(float cash, float delta, Currencies currency)
    {
        if (currency != _currency) return;
        // A zero delta means there is nothing to count towards: the amount is written at once and
        // the punch is skipped.
        if (delta == 0f)
        {
            UpdateTextInstant(cash);
            return;
        }
        UpdateTextSmooth(cash, -1f, false);
        if (!_usePunchScaleOnChange || _targetPunchScale is null) return;
        // The running punch is ended before the next begins, so quick changes don't leave two
        // tweens working on the same scale.
        _punchScaleTween.SafeKill(true);
        _punchScaleTween = _targetPunchScale.TweenLocalScalePunch(_punchForce, _punchScaleDuration, 2, 1f);
    }

    public void ChangeCurrency(Currencies currency)
    {
        if (_icon is not null) _icon.Sprite = Settings.GetCurrencyIconByType(currency);
        // From here on UpdateCashUI filters by the new currency; the subscription covers all
        // currencies and can stay.
        _currency = currency;
        UpdateTextInstant(CashManager.Instance.GetAmount(currency));
    }
}
