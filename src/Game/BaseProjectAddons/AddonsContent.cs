using Engine.Content;

namespace Roadforge.Addons;

/// <summary>Makes the tutorial, leaderboard and attention types nameable in content files.</summary>
public static class AddonsContent
{
    public const string LEADERBOARD_SCORE_DRIFT = "LeaderboardScoreDrift";

    public static void Register()
    {
        ContentTypes.Register<Tutorial>("Tutorial");
        ContentTypes.Register<TapOnScreen>("TapOnScreen");
        ContentTypes.Register<LeaderboardUsersScoreChanger>("LeaderboardUsersScoreChanger");
    }
}
