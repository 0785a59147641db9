using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>The level-up popup: the new level, its reward counting up, then the continue button pops in.</summary>
public class LevelUpPopup : UIPopup
{
    public UIText? _levelText;
    public PlayerXpConfigSO? _xpConfig;
    public Button? _continueBtn;
    public TextValueUpdater? _rewardValue;
    public float _continueBtnShowDuration = 0.35f;
    public SceneObject? _fxRenderHolder;
    public SceneObject? _targetFXPlay;

    Tween _continueTween;
    Tween _countTween;

    public Cost? PaidReward { get; private set; }

    public void Show(int newLevel, Action<PopupResults> onClose)
    {
        Show();
        SetResultCallback(onClose);
        if (_levelText is not null) _levelText.Content = newLevel.ToString(CultureInfo.InvariantCulture);
        _continueBtn?.SceneObject.SetActive(false);
        _fxRenderHolder?.SetActive(true);
        _targetFXPlay?.SetActive(true);
        PaidReward = null;
        var rewards = _xpConfig?.LevelRewards;
        if (rewards is not { Length: > 0 } || _xpConfig!.GetReward(newLevel - 2).Currencies is not { Count: > 0 } costs)
        {
            // Nothing to pay: nothing to count up either.
            _rewardValue?.UpdateTextInstant(0f);
            ShowContinueButton();
            return;
        }
        var reward = costs[0];
        PaidReward = reward;
        PayKeepingPendingGains(reward);
        if (_rewardValue is null)
        {
            ShowContinueButton();
            return;
        }
        _rewardValue.UpdateTextInstant(0f);
        _countTween = _rewardValue.UpdateTextSmooth(reward.Value, -1f, false).WhenCompleted(ShowContinueButton);
    }

    /// <summary>Pays the reward into the runtime and the saved wallet separately, with the saving add's event. A
    /// saving add would copy the runtime balance over the saved one, and the runtime balance still lacks the last
    /// match's gains that are flying back, so those would be lost from the file.</summary>
    static void PayKeepingPendingGains(Cost reward)
    {
        var saved = SaveSystem.Instance.Data.Currencies;
        float before = saved is not null && saved.TryGetValue(reward.Type, out float value) ? value : 0f;
        CashManager.Instance.AddAndSave(reward.Value, reward.Type, false);
        if (saved is not null) saved[reward.Type] = before + reward.Value;
    }

    public void ShowContinueButton()
    {
        if (_continueBtn is null) return;
        var rect = (RectTransform)_continueBtn.Transform;
        _continueBtn.SceneObject.SetActive(true);
        var p = rect.AnchoredPosition;
        rect.AnchoredPosition = new Vector2(p.X, 0f);
        _continueTween.SafeKill(true);
        _continueTween = rect.TweenAnchoredPosition(p, _continueBtnShowDuration).WithEase(Ease.BackOut).InRealTime().TiedTo(this);
    }

    public override void OnPlayerAcceptClicked()
    {
        _fxRenderHolder?.SetActive(false);
        _targetFXPlay?.SetActive(false);
        base.OnPlayerAcceptClicked();
    }

    protected override void WhenDestroyed()
    {
        _continueTween.SafeKill();
        _countTween.SafeKill();
    }
}
