namespace Brinehold.UI;

/// <summary>One row of a leaderboard: the player's name, score and rank, and the highlight of the player's own row.</summary>
public sealed class UiLeaderboardEntry
{
    public UiText? playerName;
    public UiText? score;
    public UiText? rank;
    /// <summary>Shown only on the player's own row.</summary>
    public GameObject? row_image;
}

/// <summary>One tab button of the detailed panel with its selected (golden) and unselected (silver) plates.</summary>
public sealed class UiLeaderboardTab
{
    public Button? button;
    public GameObject? golden;
    public GameObject? silver;
}
