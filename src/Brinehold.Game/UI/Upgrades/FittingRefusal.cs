namespace Brinehold.UI;

/// <summary>Why a card cannot be fitted into a weapon's slot.</summary>
public enum FittingRefusal
{
    NotInCatalog,
    Incompatible,
    VolleyLimit,
    NotOwned,
    FittedElsewhere,
}
