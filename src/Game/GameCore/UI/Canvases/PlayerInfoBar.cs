/*
 * Fills the menu header's player card and keeps it current. Init takes level and experience from
 * PlayerGlobalXpManager, records whether the level has risen, and then subscribes to the manager's
 * static events, which call UpdateLevel and UpdateExperienceFiller. The level-up flag stays set
 * until its reader clears it, so Init must run before the menu asks for it.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>The menu header's player card: avatar, nickname, level and the experience bar. It notices a level
/// gained since the last menu visit once, when the menu is set up.</summary>
public class PlayerInfoBar : Component
{
    public UsersConfigSO? _usersConfig;
    public Image? _expFillerImage;
    public Image? _avatar;
    public UIText? _nicknameText;
    public UIText? _levelText;
    public string _levelFormat = "{0}";
    public UIText? _experienceText;

    bool _wasLevelUp;
    int _oldLevel;
    bool _listening;

    public bool WasLevelUp
    {
        get => _wasLevelUp;
        set => _wasLevelUp = value;
    }

    public int OldLevel => _oldLevel;

    public void Init(UserData playerData)
    {
        var xp = PlayerGlobalXpManager.Instance;
        UpdateLevel(xp.Level);
        _oldLevel = xp.GetOldLevel();
        // Compared before ResetEarnedExp is called below, so that the last gains still count here.
        _wasLevelUp = _oldLevel < xp.Level;
        if (_avatar is not null) _avatar.Sprite = (_usersConfig ?? GameContent.Library.Get<UsersConfigSO>(GameContent.USERS_CONFIG)).GetAvatarSprite(playerData.AvatarIndex);
        UpdateExperienceFiller(xp.LevelScopeExp, xp.LevelUpDeltaRequiredXp, false);
        xp.ResetEarnedExp();
        // Init can run again for new player data without adding the listeners twice.
        if (!_listening)
        {
            PlayerGlobalXpManager.OnLevelProgress.Add(UpdateExperienceFiller, this);
            PlayerGlobalXpManager.OnLevelUp.Add(UpdateLevel, this);
            _listening = true;
        }
        if (_nicknameText is not null) _nicknameText.Content = playerData.Nickname ?? "";
    }

    public void UpdateLevel(int level)
    {
        // _levelFormat must be a valid format string, with {0} where the level goes.
        if (_levelText is not null) _levelText.Content = string.Format(CultureInfo.InvariantCulture, _levelFormat, level);
    }

    public void UpdateExperienceFiller(int currentExp, int neededExp, bool fast)
    {
        // With 30 of 120 points the bar is filled to 0.25. A requirement of zero or less gives a
        // full bar and avoids the division.
        if (_expFillerImage is not null) _expFillerImage.FillAmount = neededExp > 0 ? Math.Clamp((float)currentExp / neededExp, 0f, 1f) : 1f;
        if (_experienceText is not null) _experienceText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentExp, neededExp);
    }

    public void OnLevelUpPopupShow() => _wasLevelUp = false;

    protected override void WhenDestroyed()
    {
        // The events are static and outlive this component, so the handlers are taken off when it
        // is destroyed.
        PlayerGlobalXpManager.OnLevelProgress.Remove(UpdateExperienceFiller);
        PlayerGlobalXpManager.OnLevelUp.Remove(UpdateLevel);
    }
}
