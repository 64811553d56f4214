/*
 * Sends the local changes of a bound save and brings the answer back into the save and _state.
 * SyncRoutine compares a flat snapshot with _state.Shadow, the last values agreed with the server,
 * and notes the sent keys in _state.Unacked before the request leaves. HandleSyncResponse applies
 * the server's overrides first and only then moves Shadow and Revision on and empties Unacked, so
 * an answer dropped halfway leaves the keys to be sent again. Refusals and unreadable answers,
 * from bootstrap calls too, go through HandleError, which chooses between a new bootstrap, a delay
 * and turning the feature off.
 */
using System.Collections;
using System.Text.Json.Nodes;

namespace Brinehold.Backend;

// The sync request, its answer, the overrides that reach the running game and the reaction to every failure.
public sealed partial class CloudSave
{
    private static readonly Random s_jitter = new();

    /// <summary>Uniform in [-0.2, 0.2]: the spread of each backoff delay. Tests may fix it.</summary>
    internal static Func<double> Jitter { get; set; } = static () => (s_jitter.NextDouble() * 2 - 1) * 0.2;

    /// <summary>The first fields of every save request body, in order.</summary>
    internal JsonObject RequestEnvelope()
    {
        var version = Application.Version ?? "";
        return new JsonObject
        {
            ["protocol"] = CloudSaveJson.Protocol,
            ["install_id"] = _state?.InstallId ?? "",
            ["schema_version"] = SchemaVersion,
            ["compat_level"] = CloudSaveJson.CompatLevel,
            ["app_version"] = version.Length > 32 ? version[..32] : version,
        };
    }

    internal IEnumerator SyncRoutine(SaveData save)
    {
        var api = BackendApi.Instance;
        if (!IsAlive(api) || _state is null) yield break;
        // Read before the flags are cleared below: a requested pull goes out even with no changes,
        // because its purpose is to fetch overrides.
        bool asked = _pullRequested || _resyncRequested;
        // Cleared before the snapshot, so a save made while the request is under way sets it again
        // and gets its own sync.
        _dirty = false;
        JsonObject snapshot;
        try
        {
            snapshot = CloudSaveJson.Flatten(save);
        }
        catch (Exception e)
        {
            Engine.Log.Error("[CloudSave] Could not read the local save: " + e);
            yield break;
        }
        var changes = new JsonObject();
        foreach (var (key, value) in snapshot)
        {
            // Unacked keys go out even when they equal the shadow. Suppose the shadow says 100,
            // 150 was sent and the answer got lost, and the local value is 100 again: the server
            // may hold 150, so 100 must be sent.
            if (_state.Unacked.Contains(key) || !_state.Shadow.TryGetPropertyValue(key, out var server) || !CloudSaveJson.SemanticEquals(value, server))
                changes[key] = value?.DeepClone();
        }
        if (!asked && changes.Count == 0) yield break;

        _pullRequested = false;
        _resyncRequested = false;
        // Stored before sending, so that a lost answer leaves the keys marked; ShouldSyncNow takes
        // a non-empty set as reason enough for another sync.
        foreach (var (key, _) in changes) _state.Unacked.Add(key);
        _state.Save();

        _busy = true;
        _syncing = true;
        int epoch = _epoch;
        var body = RequestEnvelope();
        body["save_id"] = _state.SaveId;
        body["base_revision"] = _state.Revision;
        body["changes"] = changes;
        var text = CloudSaveJson.Write(body);
        _lastRequest = text;
        var keys = KeysOf(changes);
        Log("Sync from revision " + _state.Revision + ": " + keys.Count + " changed key(s)" + (keys.Count > 0 ? ": " + string.Join(", ", keys) : "") + ".");
        LogBody("Sync request", text);

        var answer = new ServerAnswer();
        try
        {
            yield return api!.SyncSaveRoutine(text, answer.Received, answer.Refused);
            // Counts failed calls too, but spaces only the syncs caused by local saves; pulls,
            // resyncs and unacknowledged keys do not wait for the interval.
            _lastSyncAt = Now;
            if (epoch != _epoch) yield break;
            if (ReadResponse(answer, "Sync") is { } response) HandleSyncResponse(response, snapshot, changes);
        }
        finally
        {
            _busy = false;
            _syncing = false;
        }
    }

    /// <summary>
    /// The early returns come before any change to _state, so Shadow, Revision and Unacked still
    /// describe the time before the request and the next sync repeats it.
    /// </summary>
    internal void HandleSyncResponse(JsonObject response, JsonObject sentSnapshot, JsonObject sent)
    {
        if (_state is null) return;
        NoteScore(response);
        var overrides = CloudSaveJson.SyncedSubset(response["overrides"] as JsonObject);
        var refused = new HashSet<string>(StringComparer.Ordinal);
        if (response["rejected"] is JsonArray rejected)
            foreach (var item in rejected)
                if (item is JsonValue v && v.TryGetValue<string>(out var key)) refused.Add(key);

        if (overrides.Count > 0)
        {
            var gm = GameManager.Instance;
            // Values are put into the running game only in the Menu; elsewhere the whole answer is
            // dropped and a new pull is requested.
            if (!InMenu() || gm?.Save is not { } save)
            {
                Log("Overrides arrived outside the Menu; they will be fetched again.");
                _pullRequested = true;
                return;
            }
            var now = CloudSaveJson.Flatten(save);
            foreach (var (key, _) in overrides)
            {
                sentSnapshot.TryGetPropertyValue(key, out var before);
                now.TryGetPropertyValue(key, out var current);
                // An override must not wipe out progress made during the request. If 100 was in
                // the snapshot, the save now says 120 and the server sends 90, the answer is
                // dropped and the next sync sends 120.
                if (CloudSaveJson.SemanticEquals(before, current)) continue;
                if (_droppedResponses < MaxDroppedResponses)
                {
                    _droppedResponses++;
                    _resyncRequested = true;
                    Log("'" + key + "' changed during the sync; asking again.");
                    return;
                }
                // After MaxDroppedResponses drops in a row the server's values are applied despite
                // the local change, so constant changes cannot put off an answer forever.
                break;
            }
            ApplyOverrides(gm, overrides);
        }
        _droppedResponses = 0;

        foreach (var (key, value) in sent)
        {
            bool isRefused = refused.Contains(key);
            // For a refused key with an override, the loop below records the server's value. A
            // refused key without one is recorded as sent, so the same value is not offered again
            // until it changes locally.
            if (isRefused && overrides.ContainsKey(key)) continue;
            if (isRefused) Engine.Log.Warning("[CloudSave] The server refused '" + key + "'.");
            _state.Shadow[key] = value?.DeepClone();
        }
        // Runs after the sent values, so the server's value wins for a key that is in both.
        foreach (var (key, value) in overrides) _state.Shadow[key] = value?.DeepClone();

        _state.Revision = ReadLong(response["revision"], _state.Revision);
        if (response["save_id"] is JsonValue id && id.TryGetValue<string>(out var saveId) && saveId.Length > 0) _state.SaveId = saveId;
        // The stored schema version can only rise: 5 stays 5 when the answer says 3 or leaves it
        // out.
        _state.SchemaVersion = (int)Math.Clamp(Math.Max(_state.SchemaVersion, ReadLong(response["schema_version"], 0)), int.MinValue, int.MaxValue);
        _state.Unacked.Clear();
        _state.Save();
        _lastError = "";
        _initialWorkDone = true;
        _backoffUntil = 0;
        _backoffSeconds = 0;
        Log("Synced; now at revision " + _state.Revision + (overrides.Count > 0 ? ", applied " + overrides.Count + " override(s)" : "") + ".");
    }

    internal void ApplyOverrides(GameManager gm, JsonObject overrides)
    {
        var save = gm.Save!;
        var wallet = gm.Wallet;
        // Read before the patch changes the save, because NotifyExternalChange is given the
        // amounts from before.
        int oil = wallet?.Oil ?? 0, gold = wallet?.Gold ?? 0, drones = wallet?.Drones ?? 0,
            hypersonic = wallet?.HypersonicMissiles ?? 0, freeze = wallet?.FreezeSpells ?? 0;
        var patch = CloudSaveJson.BuildPatch(overrides, false);
        if (patch.Skipped.Count > 0) Engine.Log.Warning("[CloudSave] Ignored unusable server values: " + string.Join(", ", patch.Skipped));
        if (patch.AppliedKeys.Count == 0) return;
        try
        {
            save.ApplyCloudPatch(patch.TopLevelJson, patch.Locations, false, 0, StarterWeaponFor);
        }
        catch (Exception e)
        {
            Engine.Log.Error("[CloudSave] Could not apply server values: " + e.Message);
            return;
        }
        gm.CommitSave();
        // A single applied key outside HotKeys is enough to require a reload of the Menu.
        bool reload = patch.AppliedKeys.Any(k => !CloudSaveJson.HotKeys.Contains(k));
        wallet?.NotifyExternalChange(oil, gold, drones, hypersonic, freeze);
        gm.Energy?.NotifyExternalChange();
        gm.NotifyCloudSaveApplied(true, reload);
        if (reload)
        {
            // Only requested here; Update reloads once CanReloadMenu agrees, and the limit on
            // waiting for a tutorial or dialog starts now.
            _reloadPending = true;
            _reloadWaitSince = Now;
        }
    }

    /// <summary>
    /// The error code is looked at first; a code not listed, or no error object, falls through to
    /// the HTTP status, where 0 takes the default delay. In every case the game start is no longer
    /// held for the initial work.
    /// </summary>
    internal void HandleError(BackendError? error)
    {
        var text = error?.ToString() ?? "Unknown error.";
        _lastError = text;
        _initialWorkDone = true;
        Log("Request failed: " + text);
        switch (error?.Code)
        {
            case "SAVE_REPLACED":
            case "SAVE_NOT_FOUND":
                // Without a binding IsBoundTo is false, so Update starts a bootstrap next, with no
                // delay set here.
                _state?.ClearBinding();
                _state?.Save();
                return;
            case "SAVE_CLIENT_OUTDATED":
            case "SAVE_PROTOCOL_UNSUPPORTED":
                StoredSettings.SetInt(NeedsUpdatePref, 1);
                StoredSettings.Save();
                GameTelemetry.Design("CloudSave:Outdated");
                TurnOff(error.Code, false);
                return;
            case "UNSUPPORTED_CLIENT":
                Backoff(120, 300);
                return;
            case "NOT_LOGGED_IN":
                return;
            case "ACCOUNT_BANNED":
                TurnOff(error.Code, false);
                return;
        }
        long status = error?.StatusCode ?? 0;
        switch (status)
        {
            case 400:
            case 422:
                Engine.Log.Error("[CloudSave] The server refused the request: " + error?.RawBody);
                // Equal limits give a flat ten minutes, before jitter, however often it is
                // refused.
                Backoff(600, 600);
                break;
            case 401:
                // Once signed out there is nothing to delay: TrackIdentity pauses the work and
                // resets the backoff.
                if (BackendSession.IsLoggedIn) Backoff(15, 300);
                break;
            case 404:
            case 501:
                // Passing true makes OwnsPlayerScore false, so score sending no longer skips this
                // player; the other reasons for turning off leave it as it was.
                TurnOff("HTTP " + status, true);
                break;
            case 413:
                Engine.Log.Error("[CloudSave] The server refused the save as too large: " + error?.RawBody);
                TurnOff("too large", false);
                break;
            case 429:
                Backoff(60, 300);
                break;
            default:
                Backoff(15, 300);
                break;
        }
    }

    internal void Backoff(double minimum, double maximum)
    {
        // Doubles from the minimum up to the maximum: Backoff(15, 300) called repeatedly gives 15,
        // 30, 60, 120, 240, 300. The minimum also lifts a shorter earlier delay, so a 429 after 15
        // s waits 60 s, not 30.
        double delay = _backoffSeconds <= 0 ? minimum : Math.Min(maximum, Math.Max(minimum, _backoffSeconds * 2));
        _backoffSeconds = delay;
        // Jitter shifts only the end time, 12 to 18 s for a delay of 15; _backoffSeconds stays
        // exact for the next doubling.
        _backoffUntil = Now + delay + delay * Jitter();
    }

    internal void ResetBackoff()
    {
        _lastError = "";
        _backoffUntil = 0;
        _backoffSeconds = 0;
    }

    internal void TurnOff(string reason, bool featureUnavailable)
    {
        // Update returns at once while this is set, so a waiting adoption would not be applied any
        // more and is discarded below.
        _off = true;
        _featureUnavailable = featureUnavailable;
        _offReason = reason;
        _pendingAdopt = null;
        _initialWorkDone = true;
        Engine.Log.Warning("[CloudSave] Off for this session: " + reason + ".");
        GameTelemetry.Design("CloudSave:Off");
    }

    internal static void NoteScore(JsonObject response)
    {
        if (BackendApi.Instance is { } api && IsAlive(api) && JsonDom.TryGetLong(response["score"], out var score)) api.NoteSyncedScore(score);
    }

    internal static long ReadLong(JsonNode? token, long fallback) => JsonDom.TryGetLong(token, out var value) ? value : fallback;

    /// <summary>What the server answered one call: its text, or the error it was refused with.</summary>
    private sealed class ServerAnswer
    {
        public string? Text;
        public BackendError? Error;
        /// <summary>
        /// Kept apart from Error, so the outcome does not depend on whether an error object was
        /// supplied; HandleError accepts null.
        /// </summary>
        public bool Failed;

        public void Received(string text) => Text = text;

        public void Refused(BackendError error)
        {
            Error = error;
            Failed = true;
        }
    }

    /// <summary>
    /// The answer of a <paramref name="call"/> ("Bootstrap", "Sync") as a JSON object, kept and logged; a
    /// refusal or an unreadable answer is handled as the call's error and gives null.
    /// </summary>
    private JsonObject? ReadResponse(ServerAnswer answer, string call)
    {
        if (answer.Failed)
        {
            HandleError(answer.Error);
            return null;
        }
        _lastResponse = answer.Text ?? "";
        LogBody(call + " response", _lastResponse);
        if (TryParseObject(answer.Text) is { } response) return response;
        HandleError(new BackendError { Code = "BAD_RESPONSE", Message = "Unreadable " + call.ToLowerInvariant() + " response." });
        return null;
    }

    internal static JsonObject? TryParseObject(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        // Valid JSON that is not an object, such as [1], also gives null, which ReadResponse
        // reports as BAD_RESPONSE.
        return JsonDom.TryParse(text, out var node, out _) ? node as JsonObject : null;
    }

    internal static List<string> KeysOf(JsonObject values) => values.Select(p => p.Key).ToList();

    /// <summary>The location's starter weapon from the catalog, 1 without a catalog or location.</summary>
    internal static int StarterWeaponFor(string locationId) =>
        LocationCatalog.Load()?.Get(locationId) is { } location ? (int)location.StarterWeapon : 1;
}
