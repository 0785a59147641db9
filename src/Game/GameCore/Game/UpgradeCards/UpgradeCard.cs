/*
 * Displays one upgrade offer and animates it. Setup fills the card for the level already taken,
 * and the button raises OnGet, leaving the decision to the listener. A listener that accepts calls
 * GetCard, whose callback runs after the pulse; rejected cards are darkened. For a new deal,
 * FlipBack hides the contents, Setup replaces them and FlipForward shows them again. All these
 * animations share one tween field, and CardLevelStar draws the individual level marks.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using UIText = Engine.UI.Text;

namespace Roadforge.Game;

/// <summary>One offered card: icon, info, the value it adds (summed over the levels taken), its level stars and
/// its pick and flip animations.</summary>
public class UpgradeCard : Component
{
    /// <summary>Raised by a card's button with the card.</summary>
    public static readonly Signal<UpgradeCard> OnGet = new();

    public UpgradeCardAnimationsSO _animationsSettings = new();
    public Image? _background, _backgroundRarity, _icon;
    public UIText? _info, _value;
    public Color _valueColor = Color.FromHex("#4CD964");
    public Template? _levelStarPrefab;
    public Transform? _levelStarsParentTransform;
    public Button? _getBtn;
    public CanvasGroup? _mainCanvasGroup;
    public SceneObject? _elementsContainer;

    UpgradeCardSO? _settings;
    Upgrade? _currentUpgrade;
    int _currentLevel;
    Tween _animationSequence;
    readonly List<CardLevelStar> _levelStars = new();

    public UpgradeCardSO? Settings => _settings;
    public Upgrade? Upgrade => _currentUpgrade;
    public string UpgradeKey => _settings?.UpgradeKey ?? "";
    public bool OneTimeUseOnly => _settings?.OneTimeUseOnly ?? false;
    public bool HasLevels => _settings?.HasLevels ?? false;
    public IReadOnlyList<CardLevelStar> LevelStars => _levelStars;
    public int CurrentLevel => _currentLevel;
    public bool IsAnimating => _animationSequence.IsActive;

    protected override void WhenCreated() => BindButton();

    protected override void WhenDestroyed() => _animationSequence.SafeKill();

    /// <summary>The card's button raises <see cref="OnGet"/> with the card.</summary>
    public virtual void BindButton() => _getBtn?.Clicked.Add(RaiseGet, this);

    void RaiseGet() => OnGet.Raise(this);

    /// <summary>
    /// The level is the number of upgrades already taken, which makes it the index of the one on
    /// offer. It can be called again on the same card, since it replaces the stars and resets the
    /// alpha.
    /// </summary>
    public virtual void Setup(UpgradeCardSO settings, CardRarityData? rarityData, int upgradeLevel)
    {
        _settings = settings;
        _currentLevel = upgradeLevel;
        var levels = settings.UpgradeLevels;
        int last = levels.Count - 1;
        // Past the last level the last effect is offered again; without levels there is no effect.
        _currentUpgrade = last >= 0 ? levels[Math.Min(upgradeLevel, last)].Upgrade : null;
        float total = 0f;
        // Sums the levels taken plus the one on offer, so the card shows the total after picking.
        // Values 0.1, 0.1 and 0.2 at level 2 give 0.4. Beyond the end the last value repeats: a
        // single level of 0.05 at level 2 counts three times, giving 0.15.
        for (int i = 0; i <= upgradeLevel && last >= 0; i++) total += levels[Math.Min(i, last)].Upgrade?.Value ?? 0f;

        if (_icon is not null) _icon.Sprite = settings.Icon;
        if (_backgroundRarity is not null && rarityData is not null) _backgroundRarity.Color = rarityData.CardRarityBackgroundColor;

        foreach (var star in _levelStars) star.Destroy();
        _levelStars.Clear();
        if (settings.HasLevels && _levelStarPrefab is not null && _levelStarsParentTransform is not null)
            for (int i = 0; i < levels.Count; i++)
            {
                var star = _levelStarPrefab.Instantiate(_levelStarsParentTransform).GetComponent<CardLevelStar>();
                if (star is null) continue;
                // Only levels already taken are filled: at level 1 of 3 the first star is, and
                // GetCard later fills the second.
                star.SetFilled(i < upgradeLevel);
                _levelStars.Add(star);
            }

        if (_info is not null) _info.Content = settings.Info;
        if (_value is not null) _value.Content = ValueText(total, settings.ValueType, _valueColor);
        // Undoes the dimming that DarkenCard left from the previous pick.
        if (_mainCanvasGroup is not null) _mainCanvasGroup.Alpha = 1f;
    }

    /// <summary>The coloured value text; empty for a total of 0. Seven significant digits keep float sums tidy.</summary>
    public static string ValueText(float total, string valueType, Color color)
    {
        if (total == 0f) return "";
        // Percentages are stored as fractions: 0.15 becomes "+15%". A negative total brings its
        // own minus sign, so only positive ones get a prefix.
        float number = valueType == "%" ? total * 100f : total;
        return "<color=#" + color.ToHex(false) + ">" + (total > 0f ? "+" : "") + number.ToString("G7", CultureInfo.InvariantCulture) + valueType + "</color>";
    }

    /// <summary>The pick: to the front, the gained star fills, a pulse, then the callback.</summary>
    public virtual void GetCard(Action? callback)
    {
        Transform.SetAsLastSibling();
        _animationSequence.SafeKill();
        // _currentLevel is the index of the star being gained; the clamp keeps it on the last star
        // when all levels are taken.
        if (_levelStars.Count > 0) _levelStars[Math.Min(_currentLevel, _levelStars.Count - 1)].SetFilled(true);
        var settings = _animationsSettings;
        // Growing takes 60 percent of the time and shrinking 40: with the defaults, 0.21 seconds
        // up to 1.15 and 0.14 back to 1. The callback comes last, so the caller's next step waits
        // for the pulse.
        _animationSequence = Tweens.Sequence().TiedTo(this).InRealTime()
            .Append(Transform.TweenLocalScale(settings.GetCardScale, settings.GetCardTime * 0.6f))
            .Append(Transform.TweenLocalScale(1f, settings.GetCardTime * 0.4f))
            .AppendCallback(() => callback?.Invoke());
    }

    /// <summary>
    /// Fades to half alpha in half the pulse time, so the dimming is complete before the picked
    /// card's callback runs.
    /// </summary>
    public void DarkenCard()
    {
        _animationSequence.SafeKill();
        if (_mainCanvasGroup is null) return;
        _animationSequence = _mainCanvasGroup.TweenAlpha(0.5f, _animationsSettings.GetCardTime * 0.5f).InRealTime().TiedTo(this);
    }

    /// <summary>Turns the card's face away (game time).</summary>
    public void FlipBack(float startDelay)
    {
        _animationSequence.SafeKill();
        float half = _animationsSettings.FlipCardTime * 0.5f;
        // At 90 degrees the card is edge-on, so hiding the contents and restoring the alpha there
        // goes unseen. It ends at 180 with the contents hidden, ready for Setup to change them.
        _animationSequence = Tweens.Sequence().TiedTo(this)
            .AppendInterval(startDelay)
            .Append(Transform.TweenLocalEulerAngles(new Vector3(0f, 90f, 0f), half))
            .AppendCallback(() =>
            {
                if (_mainCanvasGroup is not null) _mainCanvasGroup.Alpha = 1f;
                _elementsContainer?.SetActive(false);
            })
            .Append(Transform.TweenLocalEulerAngles(new Vector3(0f, 180f, 0f), half));
    }

    /// <summary>Turns the face back (real time).</summary>
    public void FlipForward(float startDelay)
    {
        float half = _animationsSettings.FlipCardTime * 0.5f;
        // Continues from the 180 degrees where FlipBack ends and shows the contents at 270,
        // edge-on again. The closing reset from 360 to zero looks the same and lets the next
        // FlipBack start from 0.
        _animationSequence = Tweens.Sequence().TiedTo(this).InRealTime()
            .AppendInterval(startDelay)
            .Append(Transform.TweenLocalEulerAngles(new Vector3(0f, 270f, 0f), half))
            .AppendCallback(() => _elementsContainer?.SetActive(true))
            .Append(Transform.TweenLocalEulerAngles(new Vector3(0f, 360f, 0f), half))
            .AppendCallback(() => Transform.LocalEulerAngles = Vector3.Zero);
    }
}

/// <summary>One level star of a card.</summary>
public sealed class CardLevelStar : Component
{
    public Image? _starFillImage;
    public float _flashingTime = 0.5f;

    Tween _flashingTween;

    /// <summary>
    /// The fill image's active state is the only record of being filled, so without an image a star
    /// is never filled.
    /// </summary>
    public bool IsFilled => _starFillImage is not null && _starFillImage.SceneObject.ActiveSelf;

    public void SetFilled(bool filled) => _starFillImage?.SceneObject.SetActive(filled);

    public void SetFlahsing()
    {
        _flashingTween.SafeKill();
        if (_starFillImage is null) return;
        _starFillImage.SceneObject.SetActive(true);
        // Loops without end between the current alpha and 0.3, so it has to be killed: by the next
        // call, on disabling or in Destroy.
        _flashingTween = _starFillImage.TweenAlpha(0.3f, _flashingTime).Loop(-1, LoopKind.Yoyo).InRealTime().TiedTo(this);
    }

    protected override void WhenDisabled() => _flashingTween.SafeKill();

    /// <summary>
    /// Hides the inherited Destroy instead of overriding it, so the tween is killed here only when
    /// the call goes through a CardLevelStar reference, as in Setup. The star's whole scene object
    /// is destroyed.
    /// </summary>
    public new void Destroy()
    {
        _flashingTween.SafeKill();
        SceneObject.Destroy();
    }
}
