/*
 * Reads, creates and updates an account's cloud save on top of the store. Bootstrap uploads a
 * first save or returns the one already there, Sync applies changed keys and returns what the
 * client lacks, and GetSave returns the whole save. Both writing paths check the request's
 * versions and install id, filter the entries through Checked and hand them to the store, which
 * decides what is applied. Values that were taken then feed the destroyed-ships board.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Brinehold.Protocol;
using Brinehold.Server.Http;
using Brinehold.Server.Storage;

namespace Brinehold.Server;

// The cloud save: one save per account, a revision that counts applied syncs, and per key the revision
// and install that last wrote it, so a sync learns what other installs changed since its base revision.
public sealed partial class GameService
{
    /// <summary>The save key whose best value feeds the destroyed-ships board.</summary>
    public const string DestroyedShipsKey = "BestDestroyedShips";

    /// <summary>
    /// Shared by install ids and bootstrap ids; an id left out of the request arrives as "" and
    /// fails.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex IdPattern();

    /// <summary>
    /// Refuses a request before any of its values are looked at. With schema 31 as the newest
    /// known, a client sending 32 gets SaveProtocolUnsupported, while a client sending 30 for a
    /// save last written at 31 gets SaveClientOutdated, so an older game can't write over newer
    /// data.
    /// </summary>
    private void CheckEnvelope(int protocol, int compatLevel, int schemaVersion, string installId, string playerId)
    {
        if (protocol > CloudSaveRules.Protocol || compatLevel > CloudSaveRules.CompatLevel || schemaVersion > CloudSaveRules.SchemaVersion)
            throw ApiError.BadRequest(ErrorCodes.SaveProtocolUnsupported, "This server does not know that save protocol or schema.");
        // Zero is what a missing key reads as, so this catches requests that left the versions
        // out.
        if (protocol < 1 || schemaVersion < 1) throw ApiError.BadRequest("BAD_REQUEST", "The save protocol and schema are required.");
        if (!IdPattern().IsMatch(installId)) throw ApiError.BadRequest("BAD_REQUEST", "The install id is missing or malformed.");
        // No save yet is accepted here, because a first bootstrap has none; Sync reports that case
        // from the store's status.
        var head = store.FindSave(playerId);
        if (head is not null && schemaVersion < head.SchemaVersion)
            throw ApiError.Conflict(ErrorCodes.SaveClientOutdated, "The account's save was written by a newer version of the game.");
    }

    public SaveDto GetSave(string playerId)
    {
        var head = store.FindSave(playerId) ?? throw ApiError.NotFound(ErrorCodes.SaveNotFound, "The account has no save yet.");
        return new SaveDto { SaveId = head.SaveId, Revision = head.Revision, SchemaVersion = head.SchemaVersion, Data = Values(playerId), Score = ScoreOf(playerId) };
    }

    /// <summary>The answer of a bootstrap as JSON text: the first answer to a bootstrap id is given again for that id.</summary>
    public string Bootstrap(string playerId, SaveBootstrapRequestDto request)
    {
        if (!IdPattern().IsMatch(request.BootstrapId)) throw ApiError.BadRequest("BAD_REQUEST", "The bootstrap id is missing or malformed.");
        // Looked up before the envelope check, so a client that lost the answer and retries gets
        // the same text, whatever else the repeated request holds.
        var earlier = store.FindBootstrap(playerId, request.BootstrapId);
        if (earlier is not null) return earlier;
        CheckEnvelope(request.Protocol, request.CompatLevel, request.SchemaVersion, request.InstallId, playerId);
        // The refused keys are discarded: the bootstrap answer has no field for them, so such
        // entries are simply not uploaded.
        var values = Checked(request.Data, _ => null, out _);
        // The callback builds the answer from the save's head once the store knows whether it is
        // new. The data is included only when an existing save won, since otherwise the client has
        // just sent it.
        var (head, created) = store.Bootstrap(playerId, request.InstallId, request.BootstrapId, request.SchemaVersion, values, (h, isNew) =>
            WireJson.Serialize(new SaveBootstrapResultDto
            {
                Source = isNew ? "uploaded" : "server", SaveId = h.SaveId, Revision = h.Revision, SchemaVersion = h.SchemaVersion,
                Data = isNew ? null : Values(playerId), Score = ScoreOf(playerId),
            }));
        // When the account already had a save, the sent values were not taken and must not count
        // for the board.
        if (created) NoteDestroyedShips(playerId, values);
        // Returns the recorded text rather than a fresh one, which relies on store.Bootstrap
        // having saved the callback's answer under this id.
        return store.FindBootstrap(playerId, request.BootstrapId)!;
    }

    public SaveSyncResultDto Sync(string playerId, SaveSyncRequestDto request)
    {
        CheckEnvelope(request.Protocol, request.CompatLevel, request.SchemaVersion, request.InstallId, playerId);
        // This first pass knows no stored values, so it tests only the key, size, null and
        // location rules.
        var changes = Checked(request.Changes, _ => null, out var refusedAtOnce);
        // The store calls the lambda with the text it holds for a key, or null for a new key, to
        // check the kind. Over a stored 5 a sent 5.5 is refused; over a stored 5.5 a sent 5 is
        // accepted.
        var write = new SyncWrite(playerId, request.InstallId, request.SaveId, request.BaseRevision, request.SchemaVersion, changes,
            (key, stored, json) => CloudSaveRules.IsValidValue(key, stored is null ? null : JsonNode.Parse(stored), JsonNode.Parse(json), json));
        var status = store.Sync(write, out var outcome);
        if (status == SyncStatus.NotFound) throw ApiError.NotFound(ErrorCodes.SaveNotFound, "The account has no save yet.");
        if (status == SyncStatus.Replaced) throw ApiError.Conflict(ErrorCodes.SaveReplaced, "The account's save was replaced; bootstrap again.");
        // Uses the applied entries only, so a rejected value can't reach the board. The outcome is
        // relied on to be set once both failure statuses are ruled out.
        NoteDestroyedShips(playerId, outcome!.Applied);
        var overrides = new JsonObject();
        // Parsed back into nodes so that the values go out as JSON, not as quoted strings.
        foreach (var value in outcome.Overrides) overrides[value.Key] = JsonNode.Parse(value.Json);
        // Rejected joins the keys refused by the first pass with those the store turned down.
        return new SaveSyncResultDto
        {
            SaveId = outcome.Head.SaveId, Revision = outcome.Head.Revision, SchemaVersion = outcome.Head.SchemaVersion, Overrides = overrides,
            Rejected = refusedAtOnce.Concat(outcome.Rejected).ToList(), Score = ScoreOf(playerId),
        };
    }

    /// <summary>The entries whose key passes the key rule, as compact JSON text; the others are listed as refused.</summary>
    private static List<KeyValuePair<string, string>> Checked(JsonObject? values, Func<string, JsonNode?> stored, out List<string> refused)
    {
        refused = new List<string>();
        var accepted = new List<KeyValuePair<string, string>>();
        if (values is null) return accepted;
        try
        {
            _ = values.Count; // the object is read lazily; a key given twice surfaces here
        }
        catch (ArgumentException)
        {
            throw ApiError.BadRequest("BAD_REQUEST", "A key appears twice.");
        }
        foreach (var (key, value) in values)
        {
            // A JSON null is a null node here; IsValidValue refuses it, so it ends up in the
            // refused list.
            var json = value?.ToJsonString() ?? "null";
            // Once 1024 entries are accepted, the remaining keys are refused even if valid.
            // Refused keys don't use up that limit.
            if (accepted.Count >= CloudSaveRules.MaxKeys || !CloudSaveRules.IsValidKey(key) || !CloudSaveRules.IsValidValue(key, stored(key), value, json))
            {
                refused.Add(key);
                continue;
            }
            accepted.Add(new(key, json));
        }
        return accepted;
    }

    private void NoteDestroyedShips(string playerId, IEnumerable<KeyValuePair<string, string>> applied)
    {
        foreach (var (key, json) in applied)
        {
            // The value is JSON text, so a fraction such as 12.5 or a quoted "12" doesn't parse
            // and is passed over, as are zero and negative numbers.
            if (key == DestroyedShipsKey && long.TryParse(json, out var ships) && ships > 0) store.RaiseDestroyedShips(playerId, ships);
        }
    }

    private JsonObject Values(string playerId)
    {
        var data = new JsonObject();
        foreach (var value in store.SaveValues(playerId)) data[value.Key] = JsonNode.Parse(value.Json);
        return data;
    }

    /// <summary>
    /// An unknown player counts as a score of 0 rather than an error.
    /// </summary>
    private long ScoreOf(string playerId) => store.FindPlayer(playerId)?.Score ?? 0;
}
