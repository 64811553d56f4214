namespace Brinehold.Core;

/// <summary>
/// One power-up card. Its effect is not stored here: it follows from the spelling of <see cref="Id"/>
/// (see <see cref="WeaponPowerupModifiers"/>).
/// </summary>
public sealed class PowerupCardData : DataAsset
{
    public string id = "";
    public string displayName = "";
    /// <summary>Rarity tier shown on the card, not the player's card level.</summary>
    public int level = 1;
    /// <summary>Key of the card's icon; empty for none.</summary>
    public string icon = "";
    /// <summary>Key of the collection artwork; empty falls back to the icon.</summary>
    public string collectionArtwork = "";
    public bool compatibleWithAllWeapons;
    public WeaponType[] compatibleWeapons = [];

    public string Id => string.IsNullOrWhiteSpace(id) ? Name : id;
    public string DisplayName => string.IsNullOrWhiteSpace(displayName) ? Id : displayName;
    public int Level => Math.Max(1, level);
    public int RarityTier => Level;
    public string Icon => icon;
    public string CollectionArtwork => string.IsNullOrEmpty(collectionArtwork) ? icon : collectionArtwork;

    public bool IsCompatibleWith(WeaponType weapon) =>
        compatibleWithAllWeapons || (compatibleWeapons is not null && Array.IndexOf(compatibleWeapons, weapon) >= 0);

    public string GetCompatibilityLabel()
    {
        if (compatibleWithAllWeapons) return "All weapons";
        if (compatibleWeapons is null || compatibleWeapons.Length == 0) return "No weapons";
        return string.Join(", ", compatibleWeapons.Select(GetWeaponLabel));
    }

    public static string GetWeaponLabel(WeaponType weapon) => weapon switch
    {
        WeaponType.Gun => "مسلسل",
        WeaponType.Missile => "موشک",
        WeaponType.Missile2 => "موشک ۲",
        WeaponType.SingleDrone => "پهپاد",
        _ => weapon.ToString(),
    };

    /// <summary>The cards in order without empty entries and without a second card of an id already taken.</summary>
    public static PowerupCardData[] ExpandCatalog(PowerupCardData?[]? originals)
    {
        if (originals is null) return [];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<PowerupCardData>(originals.Length);
        foreach (var card in originals)
        {
            if (card is not null && seen.Add(card.Id)) result.Add(card);
        }
        return result.ToArray();
    }
}
