namespace Brinehold.UI;

/// <summary>How one account rank is shown: its title and its emblem.</summary>
public sealed class AccountRankVisual
{
    public AccountRank rank;
    public string title = "";
    public Sprite? sprite;

    public AccountRankVisual() { }

    public AccountRankVisual(AccountRank rank, string title, Sprite? sprite = null)
    {
        this.rank = rank;
        this.title = title;
        this.sprite = sprite;
    }
}
