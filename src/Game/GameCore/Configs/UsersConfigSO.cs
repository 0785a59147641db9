/*
 * Holds the authored users and avatar pictures and checks them through Validate.
 * GetUsersStartDataCopy clones the users for callers, while GlobalLevelsSettingsSO reads FakeUsers
 * directly to check that its levels' bots do not outnumber them.
 */
using System.Globalization;
using Engine.Content;
using Engine.Rendering;

namespace Roadforge.GameCore;

/// <summary>The fake users of the offline leaderboard and the avatar pictures.</summary>
public sealed class UsersConfigSO : IValidated
{
    /// <summary>The initial leaderboard, in descending score order.</summary>
    public List<UserData> FakeUsers = new();

    /// <summary>
    /// Optional: null passes validation, and a set trainer gets the same field checks as a fake
    /// user but takes no part in the score order.
    /// </summary>
    public UserData? Trainer;

    public Sprite[] AvatarSprites = [];

    /// <summary>The avatar of this index; any index outside the pictures gives the first one.</summary>
    public Sprite? GetAvatarSprite(int spriteIndex)
    {
        if (AvatarSprites.Length == 0) return null;
        // The cast turns a negative index into a huge number, so one comparison covers both ends:
        // with 4 pictures, -1 and 4 both give picture 0.
        return (uint)spriteIndex < (uint)AvatarSprites.Length ? AvatarSprites[spriteIndex] : AvatarSprites[0];
    }

    /// <summary>A new list of copies of the fake users, in order.</summary>
    public List<UserData> GetUsersStartDataCopy() => FakeUsers.Select(user => user.Clone()).ToList();

    public void Validate(ValidationReport report)
    {
        report.NotEmpty(nameof(AvatarSprites), AvatarSprites);
        for (int i = 0; i < AvatarSprites.Length; i++)
            if (AvatarSprites[i] is null) report.Error(string.Create(CultureInfo.InvariantCulture, $"{nameof(AvatarSprites)}[{i}]"), "must name a picture");
        if (Trainer is not null) ValidateUser(report, nameof(Trainer), Trainer);
        for (int i = 0; i < FakeUsers.Count; i++)
        {
            // A null entry is skipped once reported, since the checks below read its fields.
            if (FakeUsers[i] is null)
            {
                report.Error($"{nameof(FakeUsers)}[{i}]", "must not be null");
                continue;
            }
            ValidateUser(report, string.Create(CultureInfo.InvariantCulture, $"{nameof(FakeUsers)}[{i}]"), FakeUsers[i]);
            // Equal scores pass, and a null neighbour skips the comparison: 90, null, 95 gives no
            // order error.
            if (i > 0 && FakeUsers[i - 1] is { } previous && FakeUsers[i].LeaderboardValue > previous.LeaderboardValue)
                report.Error($"{nameof(FakeUsers)}[{i}].{nameof(UserData.LeaderboardValue)}", string.Create(CultureInfo.InvariantCulture,
                    $"is {FakeUsers[i].LeaderboardValue}, above the {previous.LeaderboardValue} of the user before; the users go in descending score order"));
        }
    }

    void ValidateUser(ValidationReport report, string path, UserData user)
    {
        // Without pictures the upper bound would be -1 and reject every index.
        if (AvatarSprites.Length > 0)
            report.InRange(path + "." + nameof(UserData.AvatarIndex), user.AvatarIndex, 0, AvatarSprites.Length - 1);
        if (string.IsNullOrWhiteSpace(user.Nickname)) report.Error(path + "." + nameof(UserData.Nickname), "must be a name");
        report.AtLeast(path + "." + nameof(UserData.LeaderboardValue), user.LeaderboardValue, 0);
    }
}
