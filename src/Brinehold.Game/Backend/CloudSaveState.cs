/*
 * Holds the sync bookkeeping in memory and moves it to and from one encrypted file. Load reads the
 * file into the nested flat record and copies that into a new state; Save goes the other way, with
 * the JSON trees carried as strings. Bind and ClearBinding replace the account-related fields as
 * one group but touch memory only, so a change survives a restart only once Save is called.
 * InstallId stands outside that group and is kept by both.
 */
using System.Text.Json.Nodes;

namespace Brinehold.Backend;

/// <summary>
/// What the cloud save keeps across restarts, in "brinehold_cloud_save.dat" (encrypted, domain
/// "cloud_save"): this install's id, the account and server save the shadow belongs to, the shadow of
/// server values, the keys sent and not yet acknowledged, and a bootstrap attempt stored before it was sent.
/// </summary>
public sealed class CloudSaveState
{
    public const string FileName = "brinehold_cloud_save.dat";
    public const int CurrentFormat = 1;

    public string InstallId = "";
    public string PlayerId = "";
    public string SaveId = "";
    /// <summary>
    /// At least 1 once bound; 0 marks a state with no server save.
    /// </summary>
    public long Revision;
    public int SchemaVersion;
    public JsonObject Shadow = new();
    public HashSet<string> Unacked = new(StringComparer.Ordinal);
    public PendingBootstrap? Pending;

    public static string PathFile => DataFolder.Combine(FileName);
    public static string FilePath => PathFile;

    public sealed class PendingBootstrap
    {
        /// <summary>
        /// Must not be empty: Load takes an empty stored id to mean that no attempt was pending.
        /// </summary>
        public string Id = "";
        public string PlayerId = "";
        public bool ResetLocal;
        public JsonObject Data = new();
    }

    /// <summary>The stored form, written by the flat-record serialiser.</summary>
    public sealed class Persisted
    {
        public int Format;
        public string InstallId = "";
        public string PlayerId = "";
        public string SaveId = "";
        public long Revision;
        public int SchemaVersion;
        /// <summary>
        /// JSON text inside the record; an empty shadow is stored as "{}".
        /// </summary>
        public string ShadowJson = "";
        public string[] Unacked = [];
        public string PendingId = "";
        public string PendingPlayerId = "";
        public bool PendingResetLocal;
        public string PendingDataJson = "";
    }

    /// <summary>
    /// 32 hexadecimal digits without hyphens.
    /// </summary>
    public static string NewId() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// A new or cleared state has revision 0 and empty ids, so it is bound to nobody; the check for
    /// an empty argument keeps "" from matching an empty PlayerId.
    /// </summary>
    public bool IsBoundTo(string? playerId) =>
        !string.IsNullOrEmpty(playerId) && string.Equals(playerId, PlayerId, StringComparison.Ordinal) && Revision >= 1 && !string.IsNullOrEmpty(SaveId);

    /// <summary>
    /// Drops unacknowledged keys and the pending attempt even when the same player is bound again.
    /// The shadow is kept by reference, so later changes to the passed object show up here.
    /// </summary>
    public void Bind(string playerId, string saveId, long revision, int schemaVersion, JsonObject? shadow)
    {
        PlayerId = playerId ?? "";
        SaveId = saveId ?? "";
        Revision = revision;
        SchemaVersion = schemaVersion;
        Shadow = shadow ?? new JsonObject();
        Unacked.Clear();
        Pending = null;
    }

    public void ClearBinding()
    {
        PlayerId = "";
        SaveId = "";
        Revision = 0;
        SchemaVersion = 0;
        Shadow = new JsonObject();
        Unacked.Clear();
        Pending = null;
    }

    public static CloudSaveState Load()
    {
        var state = new CloudSaveState();
        var path = PathFile;
        if (!SecureLocalStore.TryReadEncrypted(path, SecureLocalStore.CloudSaveDomain, out var text))
        {
            if (File.Exists(path)) SecureLocalStore.DeleteQuietly(path);
        }
        else
        {
            try
            {
                var stored = JsonRecord.FromJson<Persisted>(text);
                // A record of another format is ignored whole, install id included, and the Save
                // below then overwrites it.
                if (stored is not null && stored.Format == CurrentFormat)
                {
                    state.InstallId = stored.InstallId ?? "";
                    state.PlayerId = stored.PlayerId ?? "";
                    state.SaveId = stored.SaveId ?? "";
                    state.Revision = stored.Revision;
                    state.SchemaVersion = stored.SchemaVersion;
                    state.Shadow = ParseObject(stored.ShadowJson);
                    foreach (var key in stored.Unacked ?? []) if (key is not null) state.Unacked.Add(key);
                    // The id doubles as the flag for a stored attempt, since Save writes "" when
                    // there is none.
                    if (!string.IsNullOrEmpty(stored.PendingId))
                        state.Pending = new PendingBootstrap
                        {
                            Id = stored.PendingId, PlayerId = stored.PendingPlayerId ?? "", ResetLocal = stored.PendingResetLocal,
                            Data = ParseObject(stored.PendingDataJson),
                        };
                }
            }
            catch (Exception e)
            {
                Log.Warning("[CloudSave] Sync state unreadable, starting over: " + e.Message);
                // The copy may have stopped halfway, for instance with the ids set before a
                // malformed ShadowJson threw, so the partly filled state is replaced.
                state = new CloudSaveState();
            }
        }
        // Reached with an empty id after a missing, unreadable or rejected file; saving at once
        // lets the next start find the same id.
        if (state.InstallId.Length == 0)
        {
            state.InstallId = NewId();
            state.Save();
        }
        return state;
    }

    /// <summary>
    /// Valid JSON that is no object, such as "[1]", gives an empty object; malformed text throws
    /// into the catch in Load.
    /// </summary>
    private static JsonObject ParseObject(string? text) =>
        string.IsNullOrEmpty(text) ? new JsonObject() : CloudSaveJson.Parse(text) as JsonObject ?? new JsonObject();

    /// <summary>Writes the state at once (atomic replace); a failed write is logged by the store and otherwise ignored.</summary>
    public void Save()
    {
        var stored = new Persisted
        {
            Format = CurrentFormat, InstallId = InstallId, PlayerId = PlayerId, SaveId = SaveId, Revision = Revision, SchemaVersion = SchemaVersion,
            ShadowJson = CloudSaveJson.Write(Shadow ?? new JsonObject()), Unacked = Unacked.ToArray(),
            PendingId = Pending?.Id ?? "", PendingPlayerId = Pending?.PlayerId ?? "", PendingResetLocal = Pending?.ResetLocal ?? false,
            PendingDataJson = Pending is null ? "" : CloudSaveJson.Write(Pending.Data),
        };
        SecureLocalStore.TryWriteEncrypted(PathFile, JsonRecord.ToJson(stored), SecureLocalStore.CloudSaveDomain);
    }

    /// <summary>
    /// Leaves loaded states alone: a later Save on one writes the file again, while a Load without
    /// the file creates a new install id.
    /// </summary>
    public static void DeleteFile() => SecureLocalStore.DeleteQuietly(PathFile);
}
