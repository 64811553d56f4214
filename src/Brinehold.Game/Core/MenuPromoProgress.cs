namespace Brinehold.Core;

/// <summary>Counters of one menu promotion campaign.</summary>
public sealed class MenuPromoProgress
{
    public string CampaignId = "";
    public int Impressions;
    public int LastShownMenuOpen;
    public int Actions;
}
