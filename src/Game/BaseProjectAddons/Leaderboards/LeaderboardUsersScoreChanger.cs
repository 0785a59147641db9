using Engine;
using Roadforge.GameCore;

namespace Roadforge.Addons;

/// <summary>Lets the fake users' scores drift by random steps for every two hours of real time that passed since
/// the last drift (at most five periods), so the offline board feels alive. Changes the record in memory only.</summary>
public sealed class LeaderboardUsersScoreChanger : Engine.Content.IValidated
{
    public double _changeScoreEverySeconds = 7200;
    public float _addOrRemoveMaxValue = 50f;
    public float _moreChangeToUpScoreIfScoreLess = 100f;
    public int _maxIterationsForLongTimeAFK = 5;

    List<UserData> _usersData = new();

    /// <summary>A none save means the current record; a negative time means the time since the stored stamp.</summary>
    public void TryChangeScore(SaveData? save, double secondsPassed)
    {
        save ??= SaveSystem.Instance.Data;
        _usersData = save.UsersData ??= new List<UserData>();
        var now = Platform.Clock.GetUtcNow().UtcDateTime;
        if (save.UsersScoreUpdatedTimestamp == 0) save.UsersScoreUpdatedTimestamp = now.ToBinary();
        if (secondsPassed < 0) secondsPassed = (now - DateTime.FromBinary(save.UsersScoreUpdatedTimestamp)).TotalSeconds;
        if (!(secondsPassed > _changeScoreEverySeconds)) return;

        int k = (int)MathF.Round((float)(secondsPassed / _changeScoreEverySeconds), MidpointRounding.ToEven);
        int m = Math.Min(_maxIterationsForLongTimeAFK, k);
        float max = _addOrRemoveMaxValue * m;
        foreach (var user in _usersData)
        {
            int f = (int)MathF.Round(Rng.Range(-max, max), MidpointRounding.ToEven);
            if (user.LeaderboardValue < _moreChangeToUpScoreIfScoreLess && Rng.Value < 0.5f)
            {
                user.LeaderboardValue += Math.Abs(f);
                continue;
            }
            if (user.LeaderboardValue + f < 0) user.LeaderboardValue = (int)Rng.Range(0f, _moreChangeToUpScoreIfScoreLess);
            else user.LeaderboardValue += f;
        }
        save.UsersScoreUpdatedTimestamp = now.ToBinary();
        _usersData.Sort(SortByScoreDescending);
    }

    public void Validate(Engine.Content.ValidationReport report)
    {
        report.AtLeast(nameof(_changeScoreEverySeconds), (float)_changeScoreEverySeconds, 1f);
        report.AtLeast(nameof(_addOrRemoveMaxValue), _addOrRemoveMaxValue, 0f);
        report.AtLeast(nameof(_moreChangeToUpScoreIfScoreLess), _moreChangeToUpScoreIfScoreLess, 0f);
        report.AtLeast(nameof(_maxIterationsForLongTimeAFK), _maxIterationsForLongTimeAFK, 1f);
    }

    public static int SortByScoreDescending(UserData a, UserData b) => b.LeaderboardValue - a.LeaderboardValue;
}
