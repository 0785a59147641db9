/*
 * Shows one leaderboard entry and keeps its place and score as numbers beside the texts. Setup
 * fills the whole row, and the smaller setters then replace single values, so they must be called
 * after it. The two Change methods animate by reading the stored number and writing each step
 * through the matching Update method. Unset view parts are skipped, while the numbers are still
 * stored.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Addons;

/// <summary>One row of a leaderboard view: place, avatar, nickname, score and clan.</summary>
public class LeaderboardUserInfo : Component
{
    /// <summary>
    /// Shared by the views that show the player and written over the stored nickname.
    /// </summary>
    public static string PlayerNickOverride = "You";

    public UIText? _boardPosition;
    public Image? _avatar;
    public UIText? _nickname;
    public UIText? _score;
    public UIText? _clanName;

    /// <summary>The row's own background, which a row that shows the player swaps.</summary>
    public Image? _background;

    int _boardPositionNumber;
    int _scoreNumber;

    public RectTransform RectTransform => (RectTransform)Transform;
    public Vector2 SizeDelta => RectTransform.SizeDelta;
    public Vector2 AnchoredPosition
    {
        get => RectTransform.AnchoredPosition;
        set => RectTransform.AnchoredPosition = value;
    }

    public int BoardPositionNumber => _boardPositionNumber;
    public int ScoreNumber => _scoreNumber;
    public string Nickname => _nickname?.Content ?? "";

    public void Setup(int boardPosition, UserData userData, Sprite? avatar)
    {
        // A null avatar is assigned as well, so a reused row does not keep the previous user's
        // picture.
        if (_avatar is not null) _avatar.Sprite = avatar;
        if (_nickname is not null) _nickname.Content = userData.Nickname ?? "";
        UpdateBoardNumber(boardPosition);
        UpdateScore(userData.LeaderboardValue);
        if (_clanName is not null) _clanName.Content = userData.Clan ?? "";
    }

    public void UpdateScore(int number)
    {
        _scoreNumber = number;
        if (_score is not null) _score.Content = ESimpleTypes.FormatIntToString(number);
    }

    public void UpdateBoardNumber(int number)
    {
        _boardPositionNumber = number;
        if (_boardPosition is not null) _boardPosition.Content = ESimpleTypes.FormatIntToString(number);
    }

    public void OverrideNick(string nick)
    {
        if (_nickname is not null) _nickname.Content = nick;
    }

    /// <summary>
    /// Changes the text only: BoardPositionNumber, and with it lookups and the next tween's start,
    /// keeps the old place.
    /// </summary>
    public void RefreshBoardPosition(int newPosition)
    {
        if (_boardPosition is not null) _boardPosition.Content = newPosition.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Starts from the stored place, so that must be set first. Each step stores its value, so
    /// lookups by number see the places in between.
    /// </summary>
    public Tween ChangeBoardPosition(int to, float duration, Ease ease) =>
        Tweens.To(() => _boardPositionNumber, UpdateBoardNumber, to, duration).WithEase(ease).TiedTo(this);

    public Tween ChangeScore(int to, float duration, Ease ease) =>
        Tweens.To(() => _scoreNumber, UpdateScore, to, duration).WithEase(ease).TiedTo(this);

    /// <summary>
    /// A null argument leaves that part as it is, so the colour can change while the sprite stays.
    /// </summary>
    public void SetBackground(Sprite? sprite, Color? color = null)
    {
        if (_background is null) return;
        if (sprite is not null) _background.Sprite = sprite;
        if (color is { } c) _background.Color = c;
    }
}
