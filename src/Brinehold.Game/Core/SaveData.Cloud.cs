using System.Text.Json;

namespace Brinehold.Core;

public sealed partial class SaveData
{
    /// <summary>The record as compact JSON: every field in declaration order.</summary>
    public string ToJson() => JsonRecord.ToJson(this);

    /// <summary>
    /// Reads JSON into a new record (absent keys keep the defaults, unknown keys and values that do
    /// not fit are skipped). False when the text is not a JSON object. The record is not sanitised here.
    /// </summary>
    public static bool TryFromJson(string? json, out SaveData? data) =>
        JsonRecord.TryFromJson(json, out data, out _) && data is not null;

    /// <summary>
    /// Lays server values over the record. For per-location progress the snapshots win over mirror
    /// values in <paramref name="topLevelJson"/>. A source schema 1..30 re-runs the migration from
    /// there. A malformed JSON text throws <see cref="JsonException"/> and changes nothing. Does not flush.
    /// </summary>
    public void ApplyCloudPatch(string? topLevelJson, IEnumerable<LocationProgress?>? locations, bool replaceAllLocations,
        int sourceSchemaVersion, Func<string, int>? starterWeaponForLocation = null)
    {
        EnsureValidShape();
        if (!string.IsNullOrEmpty(topLevelJson) && !JsonRecord.TryOverwrite(topLevelJson, this, out var error))
            throw new JsonException("The cloud patch is not a JSON object: " + error);
        Locations ??= new List<LocationProgress>();

        if (replaceAllLocations)
        {
            var replaced = new List<LocationProgress>();
            if (locations is not null)
                foreach (var p in locations) if (p is not null) replaced.Add(p);
            Locations = replaced;
        }
        else if (locations is not null)
        {
            foreach (var p in locations)
            {
                if (p is null) continue;
                p.LocationId = SaveShapeRules.NormalizeLocationId(p.LocationId);
                int index = Locations.FindIndex(x => x is not null
                    && string.Equals(SaveShapeRules.NormalizeLocationId(x.LocationId), p.LocationId, StringComparison.Ordinal));
                if (index >= 0) Locations[index] = p;
                else Locations.Add(p);
            }
        }

        ActiveLocationId = SaveShapeRules.NormalizeLocationId(ActiveLocationId);
        int starter = Math.Clamp(starterWeaponForLocation?.Invoke(ActiveLocationId) ?? StarterMissileWeaponId, 0, WeaponCount - 1);
        var active = FindSnapshot(ActiveLocationId);
        if (active is null)
        {
            active = CreateDefaultLocationProgress(ActiveLocationId, starter);
            Locations.Add(active);
        }
        NormalizeLocationProgress(active, starter);
        RestoreFrom(active);

        if (sourceSchemaVersion is >= 1 and < CurrentVersion) Version = sourceSchemaVersion;
        EnsureValidShape();
    }

    /// <summary>Keeps a pack's goods aside while the record is bound to no cloud account.</summary>
    public void RecordUnboundGrant(UnboundIapGrant? grant)
    {
        if (grant is null || !string.IsNullOrEmpty(CloudPlayerId)) return;
        UnboundIapGrants ??= new List<UnboundIapGrant>();
        UnboundIapGrants.Add(grant);
    }

    /// <summary>Adds every kept grant to the record again, then forgets them. Raises no wallet events.</summary>
    public void ReapplyUnboundGrants()
    {
        if (UnboundIapGrants is null || UnboundIapGrants.Count == 0) return;
        // Adding a card repairs the record, grants included; take the list out first so nothing changes under the loop.
        var grants = UnboundIapGrants;
        UnboundIapGrants = new List<UnboundIapGrant>();
        foreach (var grant in grants)
        {
            if (grant is null) continue;
            Gold = AddGrant(Gold, grant.Gold);
            Oil = AddGrant(Oil, grant.Oil);
            SpecialDroneCount = AddGrant(SpecialDroneCount, grant.Drones);
            if (grant.CardIds is not null)
                foreach (var card in grant.CardIds) AddPowerupCard(card, 1);
            StarterPackBought |= grant.StarterPackBought;
            SpecialPackBought |= grant.SpecialPackBought;
            FirstGoldPurchaseBonusClaimed |= grant.FirstGoldPurchaseBonusClaimed;
        }
        UnboundIapGrants = new List<UnboundIapGrant>();
    }

    private static int AddGrant(int current, int amount) => (int)Math.Min(int.MaxValue, (long)Math.Max(0, current) + Math.Max(0, amount));

    public void ClearUnboundGrants() => UnboundIapGrants = new List<UnboundIapGrant>();
}
