using System.Numerics;
using Engine;
using Roadforge.Addons;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;

namespace Roadforge.Screens;

/// <summary>The game scene's popup hub: the match shows its round popups, the card offer and the item tooltip
/// through it instead of looking screens up.</summary>
public class UIPopupManager : Component
{
    static UIPopupManager? s_instance;

    public List<UIPopup> _popups = new();
    public List<UIPopup> _ignorePopupsHideOnTutorial = new();
    public ItemInfoToolTip? _itemInfoTooltip;
    public CardUpgradePopup? _cardUpgradePopup;
    public RoundRewardPopup? _roundRewardPopup;
    public RoundWinLosePopup? _roundWinLosePopup;
    public AutopilotPopup? _autopilotPopup;
    public LeaderboardPopup? _leaderboardPopup;

    /// <summary>The hub of the scene; a later one replaces an earlier one. Null while none lives.</summary>
    public static UIPopupManager? instance => s_instance.Alive() ? s_instance : null;

    public CardUpgradePopup? CardUpgradePopup => _cardUpgradePopup.Alive() ? _cardUpgradePopup : null;

    protected override void WhenCreated()
    {
        s_instance = this;
        PrepareLevelStage.OnStageExit.Add(OnPrepareStageExit, this);
    }

    protected override void WhenDestroyed()
    {
        PrepareLevelStage.OnStageExit.Remove(OnPrepareStageExit);
        if (s_instance == this) s_instance = null;
    }

    /// <summary>The item tooltip belongs to the prepare round.</summary>
    public void OnPrepareStageExit()
    {
        if (_itemInfoTooltip.Alive() && _itemInfoTooltip.IsActive) _itemInfoTooltip.Hide();
    }

    public void HidePopup(UIPopup popup)
    {
        if (popup.IsActive) popup.Hide();
    }

    /// <summary>A negative duration uses the popup's own appear fade.</summary>
    public void ShowPopup(UIPopup popup, float showDuration)
    {
        if (showDuration < 0f) popup.Show();
        else popup.EnableCanvas(true, showDuration);
    }

    /// <summary>Offers the round's upgrade cards for the choose time; the appear time is not used.</summary>
    public void ShowCardUpgrades(float appearDuration, float chooseDuration, int cardsUpgradeCount, Action<PopupResults>? callback)
    {
        if (CardUpgradePopup is not { } popup)
        {
            // The stage's timer still ends the choice.
            Log.Push("The game scene has no CardUpgradePopup; the round's cards are not offered.", CustomLogMessageType.System);
            return;
        }
        popup.Setup(cardsUpgradeCount, chooseDuration);
        popup.SetResultCallback(callback);
        popup.Show();
    }

    /// <summary>Opens the item tooltip over the item unless the touch that closed it last is still within its gate.</summary>
    public void TryShowItemInGameInfoPopup(Vector3 atWorldPosition, EquipmentItemConfigSO equipmentItem, CarController? linkedCar)
    {
        if (!_itemInfoTooltip.Alive() || !_itemInfoTooltip.CanOpen) return;
        if (linkedCar is not null) _itemInfoTooltip.LinkCar(linkedCar);
        _itemInfoTooltip.Setup(equipmentItem, atWorldPosition);
        _itemInfoTooltip.Show();
    }

    public void ShowRoundRewardPopup(Cost reward, float bonusRewardAmount, Action<PopupResults>? callback)
    {
        if (_roundRewardPopup.Alive()) _roundRewardPopup.Show(reward.Type, reward.Value, bonusRewardAmount, callback);
        else AcceptMissing(nameof(RoundRewardPopup), callback);
    }

    public void ShowAutopilotPitstopPopup(string title, Action<PopupResults>? callback)
    {
        if (_autopilotPopup.Alive()) _autopilotPopup.Show(title, callback);
        else AcceptMissing(nameof(AutopilotPopup), callback);
    }

    public void ShowRoundWinLosePopup(int round, GameOverType roundOver, Action<PopupResults>? callback)
    {
        if (_roundWinLosePopup.Alive()) _roundWinLosePopup.Show(round, roundOver, callback);
        else AcceptMissing(nameof(RoundWinLosePopup), callback);
    }

    // The stage flow waits for these callbacks; a scene without the popup must not hold it.
    static void AcceptMissing(string popup, Action<PopupResults>? callback)
    {
        Log.Push($"The game scene has no {popup}; its result is given at once.", CustomLogMessageType.System);
        callback?.Invoke(PopupResults.Accepted);
    }

    /// <summary>Shows the leaderboard climb from the old to the new score; without a climb (or without the popup)
    /// the callback comes at once with <see cref="PopupResults.Closed"/>.</summary>
    public void TryShowLeaderboard(int oldScore, int newScore, Action<PopupResults>? callback)
    {
        if (_leaderboardPopup.Alive() && _leaderboardPopup.CanShow(oldScore, newScore))
        {
            _leaderboardPopup.SetResultCallback(callback);
            _leaderboardPopup.Show();
            return;
        }
        callback?.Invoke(PopupResults.Closed);
    }

    /// <summary>Hides every shown popup of the scene except the listed ones and the given one.</summary>
    public void HidePopupsOnTutorial(UIPopup? ignorePopup)
    {
        foreach (var popup in _popups)
        {
            if (!popup.Alive() || !popup.IsActive || popup == ignorePopup || _ignorePopupsHideOnTutorial.Contains(popup)) continue;
            popup.Hide();
        }
    }
}
