/*
 * Settles whose progress counts when the signed-in account and the local save are not yet bound to
 * each other. BootstrapRoutine stores an attempt in _state, sends it and passes the answer to
 * HandleBootstrapResponse, which leaves a PendingUpload or a PendingAdopt. FinishUpload completes
 * the first at once or from a later Update; ApplyAdopt completes the second when Update finds that
 * CanReloadMenu agrees. Both commit the save with its CloudPlayerId before binding _state, because
 * IsBoundTo needs the two to match. A change of player in between voids the waiting work.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Brinehold.Gameplay;
using Brinehold.UI;

namespace Brinehold.Backend;

// An account's first contact with this device's save: upload or adopt, the idle-UI test, the menu reload and the toast.
public sealed partial class CloudSave
{
    private const float ReloadFadeOutSeconds = 0.35f;
    private const float ReloadFadeInSeconds = 0.5f;
    private const float ReloadBlackHoldSeconds = 0.1f;
    private const double UiCheckIntervalSeconds = 0.5;
    private const double ToastWaitSeconds = 10;

    internal IEnumerator BootstrapRoutine(SaveData save)
    {
        var api = BackendApi.Instance;
        if (!IsAlive(api) || _state is null || _playerId is null) yield break;
        string player = _playerId;
        int epoch = _epoch;
        // An attempt left by an earlier try of the same player is sent again with its old id and
        // data, even if the local save has changed since. Only a missing attempt or another
        // player's leads to a new one.
        var attempt = _state.Pending;
        if (attempt is null || !string.Equals(attempt.PlayerId, player, StringComparison.Ordinal))
        {
            // An empty CloudPlayerId means progress that belongs to no account yet, so it is
            // uploaded. Only the id of a different account makes the attempt carry default data
            // instead.
            bool resetLocal = !string.IsNullOrEmpty(save.CloudPlayerId) && !string.Equals(save.CloudPlayerId, player, StringComparison.Ordinal);
            if (resetLocal && !BackupLocalSave())
            {
                // Never replace another account's progress without its copy on disk: try again later.
                Engine.Log.Warning("[CloudSave] Could not keep the other account's save as " + PreviousSaveFileName + "; the bootstrap waits.");
                // Lets the game start go on; with no attempt stored, Update comes back here after
                // the backoff and tries the copy again.
                _initialWorkDone = true;
                Backoff(15, 300);
                yield break;
            }
            JsonObject data;
            try
            {
                data = resetLocal ? CloudSaveJson.DefaultFlat() : CloudSaveJson.Flatten(save);
            }
            catch (Exception e)
            {
                Engine.Log.Error("[CloudSave] Could not read the local save: " + e);
                yield break;
            }
            attempt = new CloudSaveState.PendingBootstrap { Id = CloudSaveState.NewId(), PlayerId = player, ResetLocal = resetLocal, Data = data };
            _state.ClearBinding();
            _state.Pending = attempt;
            _state.Save();
        }

        // Keeps Update from starting a second request while this one waits; with _syncing false,
        // Phase reads Bootstrapping.
        _busy = true;
        _syncing = false;
        var body = RequestEnvelope();
        body["bootstrap_id"] = attempt.Id;
        // A JsonNode can have only one parent, so the body gets a copy and the attempt's data
        // stays free for a retry.
        body["data"] = attempt.Data.DeepClone();
        var text = CloudSaveJson.Write(body);
        _lastRequest = text;
        Log("Bootstrap: " + attempt.Data.Count + " keys" + (attempt.ResetLocal ? ", local save belongs to another account" : "") + ".");
        LogBody("Bootstrap request", text);

        var answer = new ServerAnswer();
        try
        {
            yield return api!.BootstrapSaveRoutine(text, answer.Received, answer.Refused);
            // TrackIdentity raises _epoch when the player changes, so an answer meant for the
            // previous player is dropped here; the finally block still clears _busy.
            if (epoch != _epoch) yield break;
            if (ReadResponse(answer, "Bootstrap") is { } response) HandleBootstrapResponse(response, attempt);
        }
        finally
        {
            _busy = false;
        }
    }

    /// <summary>Copies the save file aside; false when no copy of it could be made.</summary>
    private static bool BackupLocalSave()
    {
        // A save still being written would otherwise be missing from the copy.
        SaveSession.Shared.WaitUntilWritten(SaveSession.WriteWait);
        return SaveSystem.BackupCurrentFileAs(PreviousSaveFileName);
    }

    private void HandleBootstrapResponse(JsonObject response, CloudSaveState.PendingBootstrap attempt)
    {
        ResetBackoff();
        NoteScore(response);
        string source = response["source"] is JsonValue s && s.TryGetValue<string>(out var src) ? src : "";
        string saveId = response["save_id"] is JsonValue i && i.TryGetValue<string>(out var id) ? id : "";
        long revision = ReadLong(response["revision"], 0);
        // Clamping before the cast keeps an oversized number from wrapping: 3000000000 becomes
        // 2147483647.
        int schema = (int)Math.Clamp(ReadLong(response["schema_version"], 0), int.MinValue, int.MaxValue);
        switch (source)
        {
            // The account now holds the defaults that were sent, while the local save still holds
            // the other account's progress, so those defaults are adopted locally.
            case "uploaded" when attempt.ResetLocal:
                QueueAdopt(new PendingAdopt(attempt.PlayerId, saveId, revision, SchemaVersion, (JsonObject)attempt.Data.DeepClone()));
                return;
            case "uploaded":
                // Kept in a field because the GameManager or its save may be absent now; Update
                // then finishes the upload later.
                _pendingUpload = new PendingUpload(attempt.PlayerId, saveId, revision, schema, (JsonObject)attempt.Data.DeepClone());
                if (GameManager.Instance is { Save: not null } gm) FinishUpload(gm, _pendingUpload);
                return;
            case "server" when response["data"] is JsonObject data:
                QueueAdopt(new PendingAdopt(attempt.PlayerId, saveId, revision, schema, (JsonObject)data.DeepClone()));
                return;
            default:
                HandleError(new BackendError { Code = "BAD_RESPONSE", Message = "Unexpected bootstrap source '" + source + "'." });
                return;
        }
    }

    internal void FinishUpload(GameManager gm, PendingUpload upload)
    {
        _pendingUpload = null;
        if (!string.Equals(upload.PlayerId, _playerId, StringComparison.Ordinal) || _state is null) return;
        var save = gm.Save!;
        save.CloudPlayerId = upload.PlayerId;
        save.ClearUnboundGrants();
        gm.CommitSave();
        // Binds with the data as uploaded, not with the current save, which may have changed while
        // the request ran.
        _state.Bind(upload.PlayerId, upload.SaveId, upload.Revision, upload.SchemaVersion, (JsonObject)upload.Data.DeepClone());
        _state.Save();
        _initialWorkDone = true;
        Log("Uploaded; bound at revision " + upload.Revision + ".");
        GameTelemetry.Design("CloudSave:Uploaded");
    }

    internal void QueueAdopt(PendingAdopt adopt)
    {
        _pendingAdopt = adopt;
        // Restarts both limits: the game start may be held for up to maxStartBlockSeconds again,
        // and the wait for an open tutorial or dialog counts from now.
        _blockSince = Now;
        _reloadWaitSince = Now;
        Log("The account's save (revision " + adopt.Revision + ") will replace local progress once the Menu is idle.");
    }

    /// <summary>Replaces the local progress with the account's in one commit; keeps goods granted while unbound.</summary>
    internal void ApplyAdopt(GameManager gm, PendingAdopt adopt)
    {
        _pendingAdopt = null;
        if (!string.Equals(adopt.PlayerId, _playerId, StringComparison.Ordinal) || _state is null) return;
        var save = gm.Save!;
        // Taken before the patch so that the comparison at the end can tell whether a Menu reload
        // is needed at all.
        var before = CloudSaveJson.Flatten(save);
        var patch = CloudSaveJson.BuildPatch(adopt.Data, true);
        using (GameManager.BeginCommit())
        {
            try
            {
                save.ApplyCloudPatch(patch.TopLevelJson, patch.Locations, true, adopt.SchemaVersion, StarterWeaponFor);
            }
            catch (Exception e)
            {
                Engine.Log.Error("[CloudSave] Could not apply the account's save: " + e.Message);
                TurnOff("adopt failed", false);
                return;
            }
            // Must follow the patch, so that goods granted while unbound land on top of the
            // account's values instead of being overwritten by them.
            save.ReapplyUnboundGrants();
            save.CloudPlayerId = adopt.PlayerId;
            gm.CommitSave();
        }
        _state.Bind(adopt.PlayerId, adopt.SaveId, adopt.Revision, adopt.SchemaVersion, CloudSaveJson.SyncedSubset(adopt.Data));
        _state.Save();
        _initialWorkDone = true;
        // Brings on a sync about a second later, since a due pull skips the quiet time and the
        // minimum interval in ShouldSyncNow.
        _dirty = true;
        _pullRequested = true;
        _pullNotBefore = Now + 1;
        if (patch.Skipped.Count > 0) Engine.Log.Warning("[CloudSave] Kept local defaults for unusable server values: " + string.Join(", ", patch.Skipped));
        GameTelemetry.Design("CloudSave:Adopted");
        if (CloudSaveJson.SemanticEquals(before, CloudSaveJson.Flatten(save)))
        {
            Log("Adopted the account's save; nothing changed locally.");
            return;
        }
        Log("Adopted the account's save; reloading the Menu.");
        // Set before the reload because OnSceneLoaded starts the toast routine only when it finds
        // this flag.
        _toastPending = true;
        ReloadMenu();
    }

    internal bool CanReloadMenu()
    {
        if (!InMenu() || GameManager.Instance is null || DroneScreenFader.IsTransitioning) return false;
        var now = Now;
        // Between checks the last verdict is reused: a "no" at 10.0 s holds until 10.5 s, even if
        // the dialog closes at 10.1 s.
        if (now < _nextUiCheckAt) return _uiSafe;
        _nextUiCheckAt = now + UiCheckIntervalSeconds;
        // An open sign-in panel blocks without limit, a tutorial or dialog only for
        // maxReloadWaitSeconds: with a wait begun at 100 s and the default 60, it stops counting
        // at 160 s.
        _uiSafe = !IsLoginPanelOpen() && (now - _reloadWaitSince >= maxReloadWaitSeconds || !IsTutorialOrDialogOpen());
        return _uiSafe;
    }

    internal static bool IsLoginPanelOpen() => LoginPanelOpen();

    internal static bool IsTutorialOrDialogOpen() =>
        TutorialRunning() || (GameMessageSystem.HasInstance && GameMessageSystem.Instance!.IsVisible);

    internal void ReloadMenu()
    {
        // Cleared first so that Update does not ask for the same reload again after the fade.
        _reloadPending = false;
        MenuStartButton.SkipStartupLoadingOnMenuReturn();
        DroneScreenFader.Ensure().LoadSceneWithBlackFade(menuSceneName, menuSceneName, ReloadFadeOutSeconds, ReloadFadeInSeconds, ReloadBlackHoldSeconds);
    }

    private IEnumerator ShowToastWhenReady()
    {
        // After this deadline the toast is shown even during a fade, or dropped if there is still
        // no ToastSystem; the flag is cleared in both cases.
        double until = Now + ToastWaitSeconds;
        while ((!ToastSystem.HasInstance || DroneScreenFader.IsTransitioning) && Now < until) yield return null;
        _toastPending = false;
        if (ToastSystem.HasInstance && !string.IsNullOrEmpty(progressRestoredMessage)) ToastSystem.Show(progressRestoredMessage, ToastTone.Success);
    }
}
