using System.Globalization;
using Engine;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;

namespace Roadforge.Screens;

/// <summary>The round reward at a pit stop, with its bonus part in its own colour.</summary>
public class RoundRewardPopup : AutoAcceptPopup
{
    public TextWithIcon _roundRewardText = new();
    public CurrenciesSettingsSO? _currenciesSettings;
    public Color _bonusRewardColor = new(0f, 1f, 0f, 1f);

    bool _lazyInited;
    string? _rewardText;
    float _rewardTextAmount, _rewardTextBonus;
    Color _rewardTextColor;

    public string RewardText => _roundRewardText.text;

    public void Show(Currencies currency, float rewardAmount, float bonusReward, Action<PopupResults>? callback)
    {
        if (!_lazyInited)
        {
            _roundRewardText.Init();
            _lazyInited = true;
        }
        // The same reward round after round: its text is made once.
        if (_rewardText is null || _rewardTextAmount != rewardAmount || _rewardTextBonus != bonusReward || _rewardTextColor != _bonusRewardColor)
        {
            _rewardText = RewardTextFor(rewardAmount, bonusReward, _bonusRewardColor);
            _rewardTextAmount = rewardAmount;
            _rewardTextBonus = bonusReward;
            _rewardTextColor = _bonusRewardColor;
        }
        _roundRewardText.text = _rewardText;
        _roundRewardText.sprite = (_currenciesSettings ?? GameContent.CurrenciesSettings).GetCurrencyIconByType(currency);
        SetResultCallback(callback);
        Show();
        AcceptAfterHideDelay();
    }

    /// <summary>"+base" then, with a bonus, a blank and "+bonus" in the bonus colour; half-to-even rounding.</summary>
    public static string RewardTextFor(float rewardAmount, float bonusReward, Color bonusColor)
    {
        if (!(bonusReward > 0f)) return "+" + ESimpleTypes.FormatIntToString((int)MathF.Round(rewardAmount));
        return "+" + ESimpleTypes.FormatIntToString((int)MathF.Round(rewardAmount - bonusReward))
            + string.Format(CultureInfo.InvariantCulture, " <color=#{0}>+{1}</color>", bonusColor.ToHex(),
                (int)MathF.Round(bonusReward));
    }
}
