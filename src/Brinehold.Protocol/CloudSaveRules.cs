using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Brinehold.Protocol;

/// <summary>
/// The cloud save's key and value rules, the same on both sides: a key is a name of 1 to 64 characters,
/// optionally a dot and a suffix of 1 to 64 characters that may also hold hyphens; a location key
/// ("Locations.ID") holds an object; no value is null; a value keeps the kind it was stored with
/// (an integer stays an integer).
/// </summary>
public static partial class CloudSaveRules
{
    public const int Protocol = 1;
    public const int CompatLevel = 1;
    /// <summary>The newest save schema this protocol knows.</summary>
    public const int SchemaVersion = 31;
    public const string LocationKeyPrefix = "Locations.";
    /// <summary>Longest value a key may hold, as JSON text.</summary>
    public const int MaxValueChars = 64 * 1024;
    public const int MaxKeys = 1024;

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]{0,63}(\.[A-Za-z0-9_-]{1,64})?$", RegexOptions.CultureInvariant)]
    private static partial Regex KeyPattern();

    public static bool IsValidKey(string? key) => !string.IsNullOrEmpty(key) && KeyPattern().IsMatch(key);

    public static bool IsLocationKey(string key) => key.StartsWith(LocationKeyPrefix, StringComparison.Ordinal) && key.Length > LocationKeyPrefix.Length;

    /// <summary>"object", "array", "integer", "number", "string", "boolean" or "null".</summary>
    public static string Kind(JsonNode? node) => node?.GetValueKind() switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Number => IsInteger(node) ? "integer" : "number",
        _ => "null",
    };

    private static bool IsInteger(JsonNode node) => node is JsonValue v && v.TryGetValue<JsonElement>(out var e)
        ? e.TryGetInt64(out _)
        : node.ToJsonString().IndexOfAny(['.', 'e', 'E']) < 0;

    /// <summary>Whether <paramref name="value"/> may replace <paramref name="stored"/> (none when the key is new).</summary>
    public static bool IsValidValue(string key, JsonNode? stored, JsonNode? value, string valueText)
    {
        if (value is null || valueText.Length > MaxValueChars) return false;
        var kind = Kind(value);
        if (kind == "null") return false;
        if (IsLocationKey(key) && kind != "object") return false;
        if (stored is null) return true;
        var storedKind = Kind(stored);
        // An integer may be stored where a fraction was; a fraction never where an integer was.
        if (storedKind == "number" && kind == "integer") return true;
        return storedKind == kind;
    }
}
