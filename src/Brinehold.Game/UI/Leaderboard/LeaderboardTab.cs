namespace Brinehold.UI;

/// <summary>The three boards of the detailed leaderboard panel.</summary>
public enum LeaderboardTab
{
    Weekly = 0,
    AllTime = 1,
    Kills = 2,
}
