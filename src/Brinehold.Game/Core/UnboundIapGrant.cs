namespace Brinehold.Core;

/// <summary>The goods of one pack granted while the record was bound to no cloud account.</summary>
public sealed class UnboundIapGrant
{
    public string Sku = "";
    public int Gold;
    public int Oil;
    public int Drones;
    public List<string> CardIds = new();
    public bool StarterPackBought;
    public bool SpecialPackBought;
    public bool FirstGoldPurchaseBonusClaimed;
}
