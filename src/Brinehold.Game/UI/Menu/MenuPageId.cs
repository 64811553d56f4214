namespace Brinehold.UI;

/// <summary>The menu's pages; Attack is the home page.</summary>
public enum MenuPageId
{
    Shop = 0,
    Attack = 1,
    Upgrade = 2,
    Leaderboards = 3,
}
