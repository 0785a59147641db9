using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Roadforge.Common;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>A price button bound to the wallet: it shows its cost and is pressable only while the wallet
/// covers it (unless blocked, or set directly through <see cref="Interactible"/>).</summary>
public class CostButton : Component
{
    public const string ZeroCostString = "Free";

    public readonly Signal<bool> OnInteractibleChange = new();
    public readonly Signal OnClick = new();

    /// <summary>Leaves the engine button's flag alone; only the event reports the state.</summary>
    public bool _dontChangeButtonInteractibleState;

    /// <summary>Applies the authored cost during <see cref="Init"/>.</summary>
    public bool _selfSetCostDataOnInit;

    public CurrenciesSettingsSO? _currenciesSettings;
    public Cost _cost = new();
    public Image? _costIcon;
    public UIText? _costText;
    public bool _centerTextAndIcon;

    protected Button? _button;
    protected bool _isBlocked;
    protected bool _wasInteractible = true;
    protected CashManager? _cashManager;

    // The text's and the icon's anchored x at Init.
    Vector2 _initTextAndIconPosX;
    float _centerTextAndIconOffset;
    float _offsetDirectionCoef = 1f;
    bool _listening;

    public Cost Cost => _cost;

    /// <summary>Reads the engine button's flag; writing bypasses the block and the wallet.</summary>
    public bool Interactible
    {
        get => _button is { } b && b.Interactable;
        set
        {
            _wasInteractible = value;
            if (_button is { } b) b.Interactable = value;
        }
    }

    public bool IsBlocked => _isBlocked;

    public bool CanBuy => IsResourceEnought();

    CurrenciesSettingsSO Settings => _currenciesSettings ??= GameContent.CurrenciesSettings;

    CashManager Wallet => _cashManager.Alive() ? _cashManager : _cashManager = CashManager.Instance;

    protected override void WhenCreated()
    {
        if (_button is null) Init();
    }

    public virtual void Init()
    {
        _button = GetComponent<Button>();
        _button?.Clicked.Add(RaiseClick);
        if (_costIcon is not null)
        {
            _costIcon.Sprite = Settings.GetCurrencyIconByType(_cost.Type);
            if (_centerTextAndIcon) RecordCentring();
        }
        else
        {
            _centerTextAndIcon = false;
        }
        _cashManager = CashManager.Instance;
        _wasInteractible = _button is { } b && b.Interactable;
        if (_selfSetCostDataOnInit) SetCost(_cost);
    }

    void RaiseClick() => OnClick.Raise();

    protected override void WhenEnabled()
    {
        RefreshInteractableOnCurrencyUpdated(Wallet.GetAmount(_cost.Type), 0f, _cost.Type);
        if (_listening) return;
        CashManager.OnCurrencyUpdated.Add(RefreshInteractableOnCurrencyUpdated);
        _listening = true;
    }

    protected override void WhenDisabled() => StopListening();

    protected override void WhenDestroyed() => StopListening();

    void StopListening()
    {
        if (!_listening) return;
        CashManager.OnCurrencyUpdated.Remove(RefreshInteractableOnCurrencyUpdated);
        _listening = false;
    }

    public virtual void SetCost(Cost cost)
    {
        SetCost(cost.Type, cost.Value);
        if (_centerTextAndIcon) CenterTextAndIcon();
    }

    /// <summary>Stores the price, shows it and re-checks the wallet; it does not re-centre.</summary>
    public void SetCost(Currencies type, float value)
    {
        if (_button is null) Init();
        // A private copy: the authored cost asset is never written through.
        _cost = new Cost(type, value);
        if (_costIcon is not null) _costIcon.Sprite = Settings.GetCurrencyIconByType(type);
        if (_costText is not null) _costText.Content = PriceText(value);
        SetInteractable(IsResourceEnought());
    }

    /// <summary>A positive price in its short form after truncation; 0 or below is free.</summary>
    public static string PriceText(float value) => value > 0f ? ESimpleTypes.FormatIntToString((int)value) : ZeroCostString;

    public virtual void SetInteractable(bool isInteractable)
    {
        if (_isBlocked) return;
        if (isInteractable && !IsResourceEnought()) return;
        if (isInteractable == _wasInteractible) return;
        OnInteractibleChange.Raise(isInteractable);
        if (!_dontChangeButtonInteractibleState && _button is { } b) b.Interactable = isInteractable;
        _wasInteractible = isInteractable;
    }

    /// <summary>Blocking keeps the current state; unblocking re-checks the wallet at once.</summary>
    public virtual void SetBlock(bool isBlocked)
    {
        _isBlocked = isBlocked;
        if (!isBlocked) SetInteractable(IsResourceEnought());
    }

    public virtual void RefreshInteractableOnCurrencyUpdated(float cashAmount, float cashDeltaChange, Currencies currency)
    {
        if (currency != _cost.Type) return;
        SetInteractable(cashAmount >= _cost.Value);
    }

    public bool IsResourceEnought() => Wallet.IsEnough(_cost.Value, _cost.Type);

    /// <summary>Pays the price when the wallet holds it.</summary>
    public bool Buy()
    {
        if (!IsResourceEnought()) return false;
        Wallet.SpendAndSave(_cost);
        return true;
    }

    /// <summary>Authoring check: centring needs a text that is not aligned to its own centre.</summary>
    public bool CheckTextAlighmentForCenterFunction(object value) =>
        !(_centerTextAndIcon && _costText is not null && _costText.Alignment is TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter);

    void RecordCentring()
    {
        if (_costText is null || _costIcon is null) return;
        _initTextAndIconPosX = new Vector2(_costText.RectTransform.AnchoredPosition.X, _costIcon.RectTransform.AnchoredPosition.X);
        // A text right of its icon grows to the right, so the pair moves left to stay centred, and the reverse.
        _offsetDirectionCoef = _initTextAndIconPosX.X > _initTextAndIconPosX.Y ? -1f : 1f;
        _centerTextAndIconOffset = -0.5f * _costText.PreferredWidth * _offsetDirectionCoef;
    }

    void CenterTextAndIcon()
    {
        if (_costText is null || _costIcon is null) return;
        float shift = _centerTextAndIconOffset + 0.5f * _costText.PreferredWidth * _offsetDirectionCoef;
        var textRect = _costText.RectTransform;
        var iconRect = _costIcon.RectTransform;
        textRect.AnchoredPosition = new Vector2(_initTextAndIconPosX.X + shift, textRect.AnchoredPosition.Y);
        iconRect.AnchoredPosition = new Vector2(_initTextAndIconPosX.Y + shift, iconRect.AnchoredPosition.Y);
    }
}
