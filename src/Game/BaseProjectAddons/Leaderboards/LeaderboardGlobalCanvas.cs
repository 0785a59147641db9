/*
 * Fills its rows once, on the first activation, from the save's user list and the current trophy
 * amount, so later changes to either do not reach the rows by themselves. LazyInit works out the
 * player's place, then takes one of two paths: within the first three the player takes over a row
 * of _users, and further down _playerInfo carries them. ShowUser and ShowPlayer write the rows.
 * The place search relies on the users being sorted by falling score.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.GameCore;

namespace Roadforge.Addons;

/// <summary>The menu's leaderboard screen: the fake users with the player placed among them. The first three rows
/// stand apart; the scroll list holds the rows from the fourth on.</summary>
public class LeaderboardGlobalCanvas : UICanvasController
{
    public UsersConfigSO? _usersConfig;
    public RectTransform? _scrollUsersContent;
    public LeaderboardUserInfo? _playerInfo;
    public List<LeaderboardUserInfo> _users = new();
    public Sprite? _playerBackgroundSprite;
    public Color _playerBackgroundColor = Color.FromHex("#FFE08A");
    public int _insertPlayerInfoToListContentFromNumber = 8;

    List<UserData> _runtimeUsersData = new();
    bool _lazyInited;

    public int PlayerPlace { get; private set; }

    public override void EnableCanvas(bool active, float fadeDuration)
    {
        base.EnableCanvas(active, fadeDuration);
        if (active && !_lazyInited) LazyInit();
    }

    void LazyInit()
    {
        _lazyInited = true;
        var save = SaveSystem.Instance.Data;
        _runtimeUsersData = save.UsersData ??= new List<UserData>();
        var player = save.PlayerData ?? new UserData { Nickname = LeaderboardUserInfo.PlayerNickOverride };
        int s = (int)MathF.Round(CashManager.Instance.GetAmount(Currencies.Trophy), MidpointRounding.ToEven);
        int n = _runtimeUsersData.Count;
        int i = GetUserIndexWithScoreLess(s);
        // The player stands just above the first user with a lower score: index 4 gives place 5.
        // With no such user they come last, at n + 1.
        int p = i >= 0 ? i + 1 : n + 1;
        PlayerPlace = p;

        if (p <= 3)
        {
            // The player takes their place among the first three and everyone below moves one down.
            for (int r = 0; r < _users.Count; r++)
            {
                var row = _users[r];
                if (r == p - 1)
                {
                    ShowPlayer(row, p, player, s);
                    continue;
                }
                // With p = 2, row 0 shows user 0, row 1 the player and row 2 user 1.
                int userIndex = r < p - 1 ? r : r - 1;
                ShowUser(row, r + 1, userIndex);
            }
            _playerInfo?.SceneObject.SetActive(false);
            return;
        }

        // List rows from the player's place down skip that number: with p = 5, user 3 is numbered
        // 4 and user 4 is numbered 6.
        for (int r = 0; r < _users.Count; r++)
            ShowUser(_users[r], r + 1 + (r + 1 >= p && r >= 3 ? 1 : 0), r);
        if (_playerInfo is null) return;
        ShowPlayer(_playerInfo, p, player, s);
        if (p >= _insertPlayerInfoToListContentFromNumber || _scrollUsersContent is null) return;
        _playerInfo.Transform.SetParent(_scrollUsersContent, keepWorldPose: false);
        // The content's first child is number 4, so place 5 goes to child index 1.
        _playerInfo.Transform.SetSiblingIndex(p - 4);
    }

    void ShowUser(LeaderboardUserInfo row, int number, int userIndex)
    {
        bool has = (uint)userIndex < (uint)_runtimeUsersData.Count;
        row.SceneObject.SetActive(has);
        if (!has) return;
        var user = _runtimeUsersData[userIndex];
        row.Setup(number, user, _usersConfig?.GetAvatarSprite(user.AvatarIndex));
    }

    void ShowPlayer(LeaderboardUserInfo row, int place, UserData player, int score)
    {
        row.SceneObject.SetActive(true);
        row.Setup(place, player, _usersConfig?.GetAvatarSprite(player.AvatarIndex));
        // Must follow Setup, which writes the stored nickname and score.
        row.OverrideNick(LeaderboardUserInfo.PlayerNickOverride);
        row.UpdateScore(score);
        row.SetBackground(_playerBackgroundSprite, _playerBackgroundColor);
    }

    /// <summary>
    /// The comparison is strict, so users tied with the value stay above the player.
    /// </summary>
    public int GetUserIndexWithScoreLess(int value)
    {
        for (int i = 0; i < _runtimeUsersData.Count; i++)
            if (_runtimeUsersData[i].LeaderboardValue < value) return i;
        return -1;
    }

    public LeaderboardUserInfo? GetUserElementWithNumber(int number)
    {
        foreach (var row in _users)
            if (row.BoardPositionNumber == number) return row;
        return null;
    }
}
