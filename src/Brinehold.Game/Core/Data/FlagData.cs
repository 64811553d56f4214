namespace Brinehold.Core;

public sealed class FlagData : DataAsset
{
    public bool IsHostile = true;
    public Color DisplayTint = Color.White;
    /// <summary>Key of the flag picture; empty for none.</summary>
    public string FlagSprite = "";
    public int NeutralStrikeOilPenalty = 40;
}
