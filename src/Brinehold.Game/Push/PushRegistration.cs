using System.Collections;
using System.Globalization;

namespace Brinehold.Backend;

/// <summary>
/// Uploads the device's push installation id to the game server for the signed-in player, at most
/// once a day per player and id (remembered across restarts), again after a sign-out, and once more
/// when a new id arrives while an upload runs.
/// </summary>
public static class PushRegistration
{
    public const string UploadedKey = "push_registration.uploaded";
    public const string UploadedAtKey = "push_registration.uploaded_at";
    public const long RefreshAfterSeconds = 86400;

    private static string _fid = "";
    private static PushNotificationManager? _source;
    private static BackendApi? _uploadHost;
    private static bool _resyncRequested;

    /// <summary>The current installation id; empty when unknown. The logout sends it.</summary>
    public static string InstallationId => _fid;

    /// <summary>Run once per launch before the first scene.</summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void ResetStatics()
    {
        BackendSession.Changed -= OnSessionChanged;
        if (_source is not null) _source.InstallationIdReceived -= OnInstallationIdReceived;
        _fid = "";
        _source = null;
        _uploadHost = null;
        _resyncRequested = false;
    }

    /// <summary>Run once per launch after the first scene has loaded.</summary>
    [LaunchHook(LaunchPhase.AfterFirstScene)]
    public static void Attach()
    {
        BackendSession.Changed -= OnSessionChanged;
        BackendSession.Changed += OnSessionChanged;
        var manager = PushNotificationManager.Instance;
        if (!EngineObject.IsAlive(manager)) return;
        if (_source is not null) _source.InstallationIdReceived -= OnInstallationIdReceived;
        _source = manager;
        manager!.InstallationIdReceived += OnInstallationIdReceived;
        if (PushNotificationManager.InstallationId.Length > 0) OnInstallationIdReceived(PushNotificationManager.InstallationId);
    }

    private static void OnInstallationIdReceived(string id)
    {
        if (string.IsNullOrEmpty(id)) return;
        _fid = id;
        Sync();
    }

    private static void OnSessionChanged()
    {
        if (BackendSession.IsLoggedIn)
        {
            Sync();
            return;
        }
        StoredSettings.DeleteKey(UploadedKey);
        StoredSettings.DeleteKey(UploadedAtKey);
        StoredSettings.Save();
    }

    /// <summary>Uploads the id unless it is unknown, nobody is signed in or the last upload is recent.</summary>
    public static void Sync()
    {
        if (_fid.Length == 0 || !BackendSession.IsLoggedIn || IsUpToDate(BackendSession.PlayerId, _fid)) return;
        if (EngineObject.IsAlive(_uploadHost) && _uploadHost!.IsActiveAndEnabled)
        {
            _resyncRequested = true;
            return;
        }
        var api = BackendApi.Instance;
        if (!EngineObject.IsAlive(api) || !api!.IsActiveAndEnabled) return;
        _uploadHost = api;
        api.StartCoroutine(UploadRoutine(api));
    }

    /// <summary>True when this player and id were uploaded less than a day ago.</summary>
    public static bool IsUpToDate(string playerId, string fid)
    {
        if (StoredSettings.GetString(UploadedKey, "") != playerId + "\n" + fid) return false;
        if (!long.TryParse(StoredSettings.GetString(UploadedAtKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var at)) return false;
        return NowUnixSeconds() - at < RefreshAfterSeconds;
    }

    private static long NowUnixSeconds() => new DateTimeOffset(UtcClock.UtcNow).ToUnixTimeSeconds();

    private static IEnumerator UploadRoutine(BackendApi api)
    {
        while (true)
        {
            _resyncRequested = false;
            string fid = _fid, player = BackendSession.PlayerId;
            if (fid.Length == 0 || !BackendSession.IsLoggedIn || IsUpToDate(player, fid)) break;

            bool done = false;
            string? error = null;
            yield return api.RegisterPushInstallationRoutine(fid, _ => done = true, e => { error = e.ToString(); done = true; });
            if (!done) error ??= "the upload ended without an answer";
            if (error is not null)
            {
                Log.Warning("[Push] Could not register this device for notifications: " + error);
                break;
            }
            if (BackendSession.IsLoggedIn && BackendSession.PlayerId == player)
            {
                StoredSettings.SetString(UploadedKey, player + "\n" + fid);
                StoredSettings.SetString(UploadedAtKey, NowUnixSeconds().ToString(CultureInfo.InvariantCulture));
                StoredSettings.Save();
            }
            if (!_resyncRequested) break;
        }
        if (ReferenceEquals(_uploadHost, api)) _uploadHost = null;
    }
}
