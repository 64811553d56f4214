using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Brinehold.Backend;

/// <summary>Server values turned into what the save record can take (<see cref="SaveData.ApplyCloudPatch"/>).</summary>
public sealed class CloudPatch
{
    /// <summary>Compact JSON object of the top-level values to write; none when there are none.</summary>
    public string? TopLevelJson;
    public LocationProgress[] Locations = [];
    /// <summary>Keys whose server value was unusable.</summary>
    public List<string> Skipped = new();
    /// <summary>Keys taken from the server values.</summary>
    public HashSet<string> AppliedKeys = new(StringComparer.Ordinal);
}

/// <summary>
/// The cloud save's flat form of the save record: one JSON object of independent keys, the record's
/// own fields (minus local-only and mirror fields) and one "Locations.ID" key per location. Also checks
/// keys and values that come from the server, compares values by meaning (1 equals 1.0) and turns
/// server values back into a <see cref="CloudPatch"/>.
/// </summary>
public static partial class CloudSaveJson
{
    public const int Protocol = 1;
    public const int CompatLevel = 1;
    public const string LocationKeyPrefix = "Locations.";
    public const string LocationsField = "Locations";
    public const string Number = "number";

    /// <summary>
    /// Keys that never leave the device. Purchases still to be credited belong to this device's store
    /// session: synced, another install would credit them too, and an adopt would drop them unpaid.
    /// </summary>
    public static readonly IReadOnlySet<string> LocalOnly = new HashSet<string>(StringComparer.Ordinal)
    {
        "Version", "LastUtcTicks", "EnergyLastLocalUtcTicks", "EnergyTrustedUtcTicks", "SoundVolume", "MusicVolume",
        "HapticsEnabled", "ThirtyFpsModeEnabled", "QualityTier", "PlayerName", "CloudPlayerId", "UnboundIapGrants",
        "PendingPurchaseProductIds",
    };

    /// <summary>Keys no longer sent nor taken from overrides, but still taken from an adopted save.</summary>
    public static readonly IReadOnlySet<string> Retired = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Keys the running menu takes without a reload.</summary>
    public static readonly IReadOnlySet<string> HotKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        "Oil", "Gold", "Energy", "EnergyLastUtcTicks", "SpecialDroneCount", "SpecialHypersonicMissileCount", "SpecialFreezeSpellCount",
        "HasUsedSpecialDrone", "PlayerXp", "BestDestroyedShips", "BestUsedAmmunition", "BestFireAccuracy01", "BestSurvivedSeconds",
        "BestMaximumCombo", "BestDamageDealt", "MenuOpenCount", "LastFreeOilClaimUtcTicks", "ShareRewardClaimed", "MenuPromoCampaignProgress",
    };

    // \z, not $: "Oil\n" is not a key.
    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]{0,63}(\.[A-Za-z0-9_-]{1,64})?\z", RegexOptions.CultureInvariant)]
    private static partial Regex KeyRegex();

    public static Regex KeyPattern => KeyRegex();

    private static HashSet<string>? s_mirrorKeys;
    private static JsonObject? s_defaults;
    private static readonly Dictionary<string, Type> s_fieldTypes = typeof(SaveData)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .ToDictionary(f => f.Name, f => f.FieldType, StringComparer.Ordinal);

    /// <summary>The field names of a location's progress (except its id), copied at the record's top level for the active location.</summary>
    public static IReadOnlySet<string> MirrorKeys => s_mirrorKeys ??= BuildMirrorKeys();

    /// <summary>The flat form of a new record (cached; do not change it).</summary>
    public static JsonObject Defaults => s_defaults ??= Flatten(NewRecord());

    public static JsonObject DefaultFlat() => (JsonObject)Defaults.DeepClone();

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void ResetStatics()
    {
        s_mirrorKeys = null;
        s_defaults = null;
    }

    private static HashSet<string> BuildMirrorKeys()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        if (JsonDom.Parse(JsonRecord.ToJson(new LocationProgress())) is JsonObject fields)
            foreach (var (key, _) in fields)
                if (key != nameof(LocationProgress.LocationId)) keys.Add(key);
        return keys;
    }

    private static SaveData NewRecord()
    {
        var save = new SaveData();
        save.EnsureValidShape();
        return save;
    }

    // ---- Parsing and writing ----

    /// <summary>One JSON value; integer and float tokens stay apart. A malformed text throws.</summary>
    public static JsonNode? Parse(string? text) => JsonDom.Parse(string.IsNullOrEmpty(text) ? "null" : text);

    public static string Write(JsonNode? token) => JsonDom.Write(token);

    // ---- Flattening ----

    public static JsonObject Flatten(SaveData save)
    {
        save.EnsureValidShape();
        var flat = new JsonObject();
        if (Parse(save.ToJson()) is not JsonObject record) return flat;
        foreach (var (key, value) in record)
        {
            if (key == LocationsField)
            {
                if (value is not JsonArray locations) continue;
                foreach (var element in locations)
                {
                    string id = element is JsonObject o && o[nameof(LocationProgress.LocationId)] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
                    if (id.Length == 0 || !IsValidKey(LocationKeyPrefix + id))
                    {
                        Log.Warning("[CloudSave] Location '" + id + "' has an id the server cannot store; it is not synced.");
                        continue;
                    }
                    flat[LocationKeyPrefix + id] = element!.DeepClone();
                }
                continue;
            }
            if (IsSyncedTopLevelKey(key) && IsValidKey(key)) flat[key] = value?.DeepClone();
        }
        return flat;
    }

    /// <summary>Copies of the synced keys of <paramref name="values"/>, in order; a key the pattern refuses is no synced key.</summary>
    public static JsonObject SyncedSubset(JsonObject? values)
    {
        var subset = new JsonObject();
        if (values is null) return subset;
        foreach (var (key, value) in values)
            if (IsSyncedKey(key) && IsValidKey(key)) subset[key] = value?.DeepClone();
        return subset;
    }

    // ---- Keys ----

    public static bool IsValidKey(string? key) => !string.IsNullOrEmpty(key) && KeyRegex().IsMatch(key);

    public static bool TryGetLocationId(string? key, out string id)
    {
        id = "";
        if (key is null || !key.StartsWith(LocationKeyPrefix, StringComparison.Ordinal) || key.Length <= LocationKeyPrefix.Length) return false;
        id = key[LocationKeyPrefix.Length..];
        return true;
    }

    public static bool IsSyncedTopLevelKey(string? key) =>
        key is not null && key != LocationsField && !LocalOnly.Contains(key) && !MirrorKeys.Contains(key) && !Retired.Contains(key);

    public static bool IsSyncedKey(string? key) => TryGetLocationId(key, out _) || IsSyncedTopLevelKey(key);

    // ---- Values ----

    public static string Kind(JsonNode? token) => token switch
    {
        null => "null",
        JsonObject => "object",
        JsonArray => "array",
        JsonValue v => v.GetValueKind() switch
        {
            System.Text.Json.JsonValueKind.Number => Number,
            System.Text.Json.JsonValueKind.String => "string",
            System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False => "boolean",
            var other => other.ToString(),
        },
        _ => token.GetType().Name,
    };

    public static bool IsValidValue(string key, JsonNode? value)
    {
        if (value is null) return false;
        if (TryGetLocationId(key, out _)) return value is JsonObject;
        if (!Defaults.TryGetPropertyValue(key, out var fallback) || fallback is null) return true;
        var kind = Kind(value);
        if (kind != Kind(fallback)) return false;
        if (kind != Number) return true;
        if (!s_fieldTypes.TryGetValue(key, out var type)) return true;
        if (type == typeof(int)) return JsonDom.TryGetLong(value, out var i) && i is >= int.MinValue and <= int.MaxValue;
        if (type == typeof(long)) return JsonDom.TryGetLong(value, out _);
        if (type == typeof(float)) return JsonDom.TryGetDouble(value, out var d) && Math.Abs(d) <= float.MaxValue;
        return true;
    }

    /// <summary>Whether two values mean the same: a missing value equals null, 1 equals 1.0, member order does not count.</summary>
    public static bool SemanticEquals(JsonNode? a, JsonNode? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (JsonDom.IsNumber(a) && JsonDom.IsNumber(b))
        {
            if (JsonDom.IsIntegerToken(a) && JsonDom.IsIntegerToken(b))
                return JsonDom.TryGetLong(a, out var la) && JsonDom.TryGetLong(b, out var lb) ? la == lb : JsonDom.DeepEquals(a, b);
            if (!JsonDom.TryGetDouble(a, out var da) || !JsonDom.TryGetDouble(b, out var db)) return JsonDom.DeepEquals(a, b);
            return da == db || (float)da == (float)db;
        }
        if (Kind(a) != Kind(b)) return false;
        switch (a)
        {
            case JsonArray arrayA:
            {
                var arrayB = (JsonArray)b;
                if (arrayA.Count != arrayB.Count) return false;
                for (int i = 0; i < arrayA.Count; i++)
                    if (!SemanticEquals(arrayA[i], arrayB[i])) return false;
                return true;
            }
            case JsonObject objectA:
            {
                var objectB = (JsonObject)b;
                if (objectA.Count != objectB.Count) return false;
                foreach (var (key, member) in objectA)
                    if (!objectB.TryGetPropertyValue(key, out var other) || !SemanticEquals(member, other)) return false;
                return true;
            }
            default:
                return JsonDom.DeepEquals(a, b);
        }
    }

    // ---- Patches ----

    public static CloudPatch BuildPatch(JsonObject? values, bool fillDefaults)
    {
        var patch = new CloudPatch();
        var top = new JsonObject();
        var locations = new List<LocationProgress>();
        if (fillDefaults)
            foreach (var (key, value) in Defaults)
                if (!TryGetLocationId(key, out _)) top[key] = value?.DeepClone();
        if (values is not null)
        {
            foreach (var (key, value) in values)
            {
                if (TryGetLocationId(key, out var id))
                {
                    if (!IsValidKey(key) || !IsValidValue(key, value))
                    {
                        patch.Skipped.Add(key);
                        continue;
                    }
                    try
                    {
                        var progress = JsonRecord.FromJson<LocationProgress>(Write(value));
                        if (progress is null)
                        {
                            patch.Skipped.Add(key);
                            continue;
                        }
                        progress.LocationId = id;
                        locations.Add(progress);
                        patch.AppliedKeys.Add(key);
                    }
                    catch (Exception e)
                    {
                        Log.Warning("[CloudSave] Could not read " + key + ": " + e.Message);
                        patch.Skipped.Add(key);
                    }
                    continue;
                }
                bool retired = Retired.Contains(key);
                if ((!Defaults.ContainsKey(key) && !retired) || (!IsSyncedTopLevelKey(key) && !retired)) continue;
                if (IsValidValue(key, value))
                {
                    top[key] = value!.DeepClone();
                    patch.AppliedKeys.Add(key);
                }
                else patch.Skipped.Add(key);
            }
        }
        patch.TopLevelJson = top.Count > 0 ? Write(top) : null;
        patch.Locations = locations.ToArray();
        return patch;
    }
}
