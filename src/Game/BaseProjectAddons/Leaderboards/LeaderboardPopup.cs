/*
 * Plays the climb in two phases that must run in order. CanShow works out the old and new place,
 * fills a window of user rows around them and puts a collapsed spacer at each place. EnableCanvas
 * then starts Climb, which lifts the player's row out of the list and moves row and list against
 * each other until the row reaches the target spacer. The places, the new score and both spacers
 * carry over between the phases. The place searches need users sorted by falling score.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;

namespace Roadforge.Addons;

/// <summary>The results leaderboard: the player's row climbs from the old place to the new one among the users
/// around them. <see cref="CanShow"/> prepares it and says whether there is a climb to show.</summary>
public class LeaderboardPopup : UIPopup
{
    public const string START_EMPTY_NAME = "start empty";
    public const string TARGET_EMPTY_NAME = "target empty";

    public UsersConfigSO? _usersConfig;
    public LeaderboardUserInfo? _playerInfo;
    public Template? _userPrefab;
    public List<LeaderboardUserInfo> _users = new();
    public Template? _emptyRectElement;
    public int _minVisibleElementsCount = 8;
    public RectTransform? _scrollUsersContent;
    public RectTransform? _viewportRect;
    public VerticalLayoutGroup? _scrollContentLayout;
    public float _playerMoveDuration = 1f;
    public float _playerScaleUpDownDuration = 0.35f;
    public float _playerScaleUpCoef = 1.1f;
    public Button? _closeButton;
    public int _visibleElementsBelowPlayerBeforeStart = 2;
    public int _viewportRelativeMoveUpPositions = 1;

    List<UserData>? _runtimeUsersData;
    UserData? _playerData;
    int _startPlayerNumber;
    int _targetPlayerNumber;
    int _oldScore;
    int _newScore;
    Tween _sequence;
    RectTransform? _startPlayerPositionEmptyRect;
    RectTransform? _targetPlayerPositionEmptyRect;
    Routine? _climb;

    public int StartPlayerNumber => _startPlayerNumber;
    public int TargetPlayerNumber => _targetPlayerNumber;

    /// <summary>The first and last user index the rows show after the last <see cref="CanShow"/>.</summary>
    public (int First, int Last) ShownUsers { get; private set; }

    public IReadOnlyList<LeaderboardUserInfo> Rows => _users;
    public RectTransform? StartEmpty => _startPlayerPositionEmptyRect;
    public RectTransform? TargetEmpty => _targetPlayerPositionEmptyRect;
    /// <summary>
    /// The routine covers the frames of preparation and the sequence covers the motion after them.
    /// </summary>
    public bool IsClimbing => _sequence.IsActive || _climb is not null;

    float Spacing => _scrollContentLayout?.Spacing ?? 0f;
    float TopPadding => _scrollContentLayout?.Padding.Top ?? 0f;
    /// <summary>
    /// Position sums apply this height to the user rows too, so they must be as tall as the
    /// player's row.
    /// </summary>
    float RowHeight => _playerInfo is not null ? ((RectTransform)_playerInfo.Transform).SizeDelta.Y : 0f;

    public bool CanShow(int oldPlayerScore, int newPlayerScore)
    {
        if (_runtimeUsersData is null)
        {
            var save = SaveSystem.Instance.Data;
            _runtimeUsersData = save.UsersData ??= new List<UserData>();
            _playerData = save.PlayerData ?? new UserData();
        }
        var users = _runtimeUsersData;
        int n = users.Count;
        _oldScore = oldPlayerScore;
        _newScore = newPlayerScore;

        int i0 = GetUserIndexWithScoreLess(oldPlayerScore);
        if (i0 < 0) i0 = n;
        int S = i0 + 1;
        int j = GetUserIndexWithScoreEqualOrMore(newPlayerScore);
        // Users 0 to j have at least the new score, so j = 8 puts the player at place 10. With no
        // such user the place is 1.
        int T = j >= 0 ? j + 2 : 1;
        _startPlayerNumber = S;
        _targetPlayerNumber = T;
        // Only a rise is shown. Otherwise the rows and spacers stay as they were, though both
        // place numbers are already updated.
        if (T >= S) return false;

        if (_playerInfo is not null)
        {
            // Setup writes the stored score and nickname, so the overrides must follow. The place
            // and score left in the row are where the climb's counters start.
            _playerInfo.Setup(S, _playerData!, _usersConfig?.GetAvatarSprite(_playerData!.AvatarIndex));
            _playerInfo.OverrideNick(LeaderboardUserInfo.PlayerNickOverride);
            _playerInfo.UpdateScore(oldPlayerScore);
        }

        int lo = Math.Max(0, T - 5);
        // T = 10 and i0 = 20 give the window 5 to 26. hi can equal n, one past the end, so each
        // branch below caps last at n - 1.
        int hi = i0 + 6 > n ? n - 1 : i0 + 6;
        int e = hi - lo;
        EnsureRows(Math.Max(_minVisibleElementsCount, Math.Abs(e) + 1));
        int R = _users.Count;
        // Rows left over, for instance from an earlier and longer climb; the branches below widen
        // the window to use them.
        int x = R - (e + 1);
        int last;
        if (x <= 0)
        {
            last = Math.Min(n - 1, hi);
        }
        else if (lo < x)
        {
            // Near the top the window grows downwards: 5 to 20 with 30 rows has x = 14 and becomes
            // 5 to 34. If that passes the last user, the overshoot plus one is taken from lo
            // instead.
            int h2 = hi + x;
            if (h2 <= n - 1) last = h2;
            else
            {
                last = n - 1;
                lo = Math.Max(0, lo - (h2 - (n - 1) + 1));
            }
        }
        else if (hi > n - 1 - x)
        {
            // Near the end it grows upwards: with 50 users and 30 rows, 35 to 46 has x = 18 and
            // becomes 17 to 46.
            lo -= x;
            if (lo < 0)
            {
                last = Math.Min(n - 1, hi - lo);
                lo = 0;
            }
            else last = Math.Min(n - 1, hi);
        }
        else
        {
            // In the middle, x - 1 users are split over both sides: 45 to 56 with x = 18 becomes
            // 37 to 65.
            int h = (x - 1) / 2;
            last = Math.Min(n - 1, hi + x - 1 - h);
            lo = Math.Max(0, lo - h);
        }
        // The widened window can need one row more than R, so the count is topped up before rows
        // are indexed.
        EnsureRows(last - lo + 1);
        ShownUsers = (lo, last);

        for (int k = last; k >= lo; k--)
        {
            var user = users[k];
            var row = _users[k - lo];
            row.SceneObject.SetActive(true);
            // Number T is left free for the player: with T = 10, user 8 is numbered 9 and user 9
            // is numbered 11.
            row.Setup(k + 1 + (k + 1 >= T ? 1 : 0), user, _usersConfig?.GetAvatarSprite(user.AvatarIndex));
        }
        // Rows past the shown users would repeat old names.
        for (int r = last - lo + 1; r < _users.Count; r++) _users[r].SceneObject.SetActive(false);

        PlaceSpacers(S, T);

        if (_scrollUsersContent is not null)
        {
            // Room for each row in the list, hidden ones included, plus one for the player.
            _scrollUsersContent.SizeDelta = new Vector2(_scrollUsersContent.SizeDelta.X, (RowHeight + Spacing) * (_users.Count + 1) + TopPadding);
            UILayout.RebuildNow(_scrollUsersContent);
            float y = 0f;
            if (S > 3)
            {
                int q = IndexOfNumber(S + 2);
                if (q < 0) q = _users.Count - 1;
                float rowHeight = ((RectTransform)_users[q].Transform).SizeDelta.Y;
                // Scrolls so that row q and the one below it end at the viewport's bottom edge.
                // With rows of 130, spacing 14, a viewport of 1180 and q = 16, that is 2304 - 1180
                // + 288 = 1412 plus the top padding.
                y = GetUserElementPosition(q) - (_viewportRect?.Rect.Height ?? 0f) + (rowHeight + Spacing) * _visibleElementsBelowPlayerBeforeStart;
            }
            _scrollUsersContent.AnchoredPosition = new Vector2(0f, y);
        }
        return true;
    }

    void EnsureRows(int count)
    {
        // Without a prefab or content no row can be made, so _users must then already hold enough.
        if (_userPrefab is null || _scrollUsersContent is null) return;
        while (_users.Count < count)
            _users.Add(_userPrefab.Instantiate<LeaderboardUserInfo>(_scrollUsersContent));
    }

    void PlaceSpacers(int S, int T)
    {
        if (_scrollUsersContent is null || _emptyRectElement is null) return;
        _startPlayerPositionEmptyRect ??= MakeSpacer(START_EMPTY_NAME);
        _targetPlayerPositionEmptyRect ??= MakeSpacer(TARGET_EMPTY_NAME);
        // Back to the end first, so the list indices below are the rows' own child indices.
        _startPlayerPositionEmptyRect.SetAsLastSibling();
        _targetPlayerPositionEmptyRect.SetAsLastSibling();
        // S + 1 is the user just below the old place. A player who stood below all users has no
        // such row, so the last user, numbered S, serves instead.
        int qs = IndexOfNumber(S + 1);
        if (qs < 0) qs = IndexOfNumber(S);
        int qt = IndexOfNumber(T + 1);
        if (qt < 0) qt = IndexOfNumber(T);
        if (qs >= 0) _startPlayerPositionEmptyRect.SetSiblingIndex(RowChildIndex(qs));
        if (qt >= 0) _targetPlayerPositionEmptyRect.SetSiblingIndex(RowChildIndex(qt));
        // The layout adds its spacing on both sides of a spacer, and a height of minus one spacing
        // cancels the surplus: 14 - 14 + 14 leaves the normal gap of 14.
        SetSpacerHeight(_startPlayerPositionEmptyRect, -Spacing);
        SetSpacerHeight(_targetPlayerPositionEmptyRect, -Spacing);
    }

    int RowChildIndex(int listIndex) => _users[listIndex].Transform.SiblingIndex;

    RectTransform MakeSpacer(string name)
    {
        var obj = _emptyRectElement!.Instantiate(_scrollUsersContent);
        obj.Name = name;
        return (RectTransform)obj.Transform;
    }

    static void SetSpacerHeight(RectTransform spacer, float height)
    {
        // The layout works from PreferredHeight, while the climb's tweens read SizeDelta, so the
        // two must stay equal.
        spacer.SizeDelta = new Vector2(spacer.SizeDelta.X, height);
        if (spacer.SceneObject.GetComponent<LayoutElement>() is { } element) element.PreferredHeight = height;
    }

    int IndexOfNumber(int number)
    {
        // Hidden rows keep the number of an earlier window, so they are skipped.
        for (int r = 0; r < _users.Count; r++)
            if (_users[r].SceneObject.ActiveSelf && _users[r].BoardPositionNumber == number) return r;
        return -1;
    }

    public override void EnableCanvas(bool active, float fadeDuration)
    {
        base.EnableCanvas(active, fadeDuration);
        if (!active) return;
        if (_closeButton is null && GetButton(PopupResults.Closed) is { ButtonReferece: { } close }) _closeButton = close;
        _closeButton?.SceneObject.SetActive(false);
        CoroutineHelper.Stop(this, ref _climb);
        _climb = StartRoutine(Climb());
    }

    IEnumerator Climb()
    {
        if (_playerInfo is null || _scrollUsersContent is null || _viewportRect is null
            || _startPlayerPositionEmptyRect is null || _targetPlayerPositionEmptyRect is null)
        {
            // With a part missing, or no spacers because CanShow has not prepared them, the popup
            // must still be closable.
            ShowCloseButton();
            _climb = null;
            yield break;
        }
        var row = (RectTransform)_playerInfo.Transform;
        var start = _startPlayerPositionEmptyRect;
        var target = _targetPlayerPositionEmptyRect;
        yield return null;
        // A short stay in the list lets the layout put the row exactly at the old place.
        row.SetParent(_scrollUsersContent, keepWorldPose: false);
        row.SetSiblingIndex(start.SiblingIndex);
        UILayout.RebuildNow(_scrollUsersContent);
        yield return null;
        // Back under the viewport with its world pose kept, the row no longer scrolls with the
        // list. The start spacer takes its height, so the gap it leaves stays open.
        row.SetParent(_viewportRect, keepWorldPose: true);
        SetSpacerHeight(start, row.SizeDelta.Y);
        UILayout.RebuildNow(_scrollUsersContent);
        yield return null;
        float a = row.SizeDelta.Y;
        float sp = Spacing;
        float step = (sp + a) * _viewportRelativeMoveUpPositions;
        // The distance up to the target, less the part the row climbs itself. If the target is
        // 1584 above after the half-row term and step is 144, the list scrolls 1440.
        float b = target.AnchoredPosition.Y - start.AnchoredPosition.Y - (start.SizeDelta.Y + sp) * 0.5f - step;
        float rowMove = step;
        float contentMove = -b;
        float contentY = _scrollUsersContent.AnchoredPosition.Y;
        if (contentY - b < 0f)
        {
            // The list would scroll past its top, so it stops at 0 and the row climbs the rest:
            // with contentY = 600 and b = 1440, the list moves 600 and the row 144 + 840 = 984.
            // The sum stays 1584.
            float g = contentY;
            contentMove -= g - b;
            rowMove -= g - b;
        }
        float d = Math.Abs(_startPlayerNumber - _targetPlayerNumber) == 1 ? _playerMoveDuration * 0.5f : _playerMoveDuration;
        var content = _scrollUsersContent;
        var rowStart = row.AnchoredPosition;
        var contentStart = content.AnchoredPosition;
        _sequence.SafeKill();
        // The row grows, then row, list, place and score run together while the start gap closes.
        // Only then does the target gap open, as the row shrinks into it.
        _sequence = Tweens.Sequence()
            .Append(row.TweenLocalScale(_playerScaleUpCoef, _playerScaleUpDownDuration))
            .Append(row.TweenAnchoredPosition(rowStart + new Vector2(0f, rowMove), d).WithEase(Ease.SineOut))
            .Join(content.TweenAnchoredPosition(contentStart + new Vector2(0f, contentMove), d).WithEase(Ease.SineOut))
            .Join(_playerInfo.ChangeBoardPosition(_targetPlayerNumber, d, Ease.SineOut))
            .Join(_playerInfo.ChangeScore(_newScore, d, Ease.SineOut))
            .Join(Tweens.To(() => start.SizeDelta.Y, h => SetSpacerHeight(start, h), -sp, d))
            .Append(Tweens.To(() => target.SizeDelta.Y, h => SetSpacerHeight(target, h), a, _playerScaleUpDownDuration))
            .Join(row.TweenLocalScale(1f, _playerScaleUpDownDuration))
            .AppendCallback(ShowCloseButton)
            .TiedTo(this);
        _climb = null;
    }

    void ShowCloseButton()
    {
        if (_closeButton is null) return;
        // Zero scale comes before activation, so the button does not flash at full size.
        _closeButton.Transform.LocalScale = Vector3.Zero;
        _closeButton.SceneObject.SetActive(true);
        _closeButton.Transform.TweenLocalScale(1f, 0.3f).WithEase(Ease.BackOut).TiedTo(_closeButton);
    }

    public int GetUserIndexWithScoreLess(int value)
    {
        var users = _runtimeUsersData ?? SaveSystem.Instance.Data.UsersData;
        if (users is null) return -1;
        for (int i = 0; i < users.Count; i++)
            if (users[i].LeaderboardValue < value) return i;
        return -1;
    }

    public int GetUserIndexWithScoreEqualOrMore(int value)
    {
        var users = _runtimeUsersData ?? SaveSystem.Instance.Data.UsersData;
        if (users is null) return -1;
        // Scanning from the end finds the lowest user at or above the value: in 90, 70, 70, 40 the
        // value 70 gives index 2.
        for (int i = users.Count - 1; i >= 0; i--)
            if (users[i].LeaderboardValue >= value) return i;
        return -1;
    }

    public LeaderboardUserInfo? GetUserElementWithNumber(int number)
    {
        foreach (var row in _users)
            if (row.BoardPositionNumber == number) return row;
        return null;
    }

    /// <summary>
    /// Distance from the content's top to a row, counted by list index with both spacers collapsed.
    /// </summary>
    public float GetUserElementPosition(int index) => (RowHeight + Spacing) * index + TopPadding;

    protected override void WhenDestroyed() => _sequence.SafeKill();
}
