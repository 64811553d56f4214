namespace Brinehold.UI;

/// <summary>One configured promotion: when it may show, how often, what it says and what its button does.</summary>
public sealed class MenuPromoCampaign
{
    public string campaignId = "";
    public bool enabled = true;
    public int priority;
    public MenuPromoEligibility eligibility = MenuPromoEligibility.Always;
    public float endingSoonHours = 6f;
    public int minimumDay = 1;
    public int maximumDay;
    public int maxImpressions;
    public int cooldownMenuEntries = 2;
    public Sprite? artwork;
    public string headline = "";
    public string body = "";
    public string actionLabel = "";
    public MenuPromoAction action = MenuPromoAction.None;
    public string productId = "";
    public string url = "";
    public float closeDelaySeconds = -1f;

    public string TrimmedId => (campaignId ?? "").Trim();
}
