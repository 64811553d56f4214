/*
 * Checks that game progress travels between installs through the cloud save, using the real save
 * file, Menu scene and server. Open switches to a device: it closes the running game through
 * LeaveInstall, moves the static data folder and device key, then starts a new client and loads
 * the Menu. Settled waits for the sync and any scene change to finish, and Play changes the save
 * and waits for the server to acknowledge it. A device opened again gets its old folder, so its
 * save and session carry on.
 */
using System.Collections;
using Brinehold.Backend;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Protocol;
using Brinehold.Testing;
using Phase = Brinehold.Backend.CloudSave.SyncPhase;

namespace Brinehold.Server.Tests;

/// <summary>
/// Two installs of the game (two data folders, two devices) signed in to one account against the server
/// in this process: the progress in one install's save file reaches the other's through the cloud save.
/// </summary>
public sealed class CloudSaveEndToEndTests : IDisposable
{
    private readonly ServerFixture _server = new();
    private readonly TestEngine _engine;
    /// <summary>
    /// Maps a device name to its folder, so that opening the same device twice finds the same
    /// files.
    /// </summary>
    private readonly Dictionary<string, string> _folders = new();
    private readonly LogCapture _log = LogCapture.Start();
    private BackendApi? _api;

    public CloudSaveEndToEndTests()
    {
        _engine = TestEngine.Create(11, typeof(BackendApi).Assembly);
        ClientAttestation.UseKey(ServerFixture.Key);
        RequestSigner.Clock = _server.Clock;
        BackendHttp.Transport = WebRequestTransport.Instance;
        // The builder runs whenever the Menu is loaded, including a reload after the cloud save
        // has been adopted, so a new GameManager replaces the old one each time.
        _engine.Runtime.Scenes.Register("Menu", () =>
        {
            var root = new GameObject("GameManager");
            var wallet = root.AddComponent<Wallet>();
            var energy = root.AddComponent<EnergyManager>();
            energy.syncOnlineTimeOnBind = false;
            var gm = root.AddComponent<GameManager>();
            gm.wallet = wallet;
            gm.energy = energy;
        });
    }

    public void Dispose()
    {
        // Must come first: closing the game commits its save and steps the engine, which needs the
        // engine, the folder override and the signing key still in place.
        LeaveInstall();
        ClientAttestation.UseKey(null);
        RequestSigner.Clock = TimeProvider.System;
        _engine.Dispose();
        DataFolder.ResetOverride();
        SecureLocalStore.ResetKeyMaterial();
        _log.Dispose();
        _server.Dispose();
        foreach (var folder in _folders.Values)
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Looked up afresh on each use because a Menu reload replaces the GameManager; a SaveData kept
    /// across a reload would be the old one.
    /// </summary>
    private static SaveData Save => GameManager.Instance!.Save!;
    private static Brinehold.Backend.CloudSave Cloud => Brinehold.Backend.CloudSave.Instance!;

    /// <summary>
    /// Closes the game as a player would: commit, wait up to five seconds for the file, then
    /// destroy the objects. With no game open it does little more than step the engine.
    /// </summary>
    private void LeaveInstall()
    {
        if (GameManager.Instance is { } gm && EngineObject.IsAlive(gm))
        {
            gm.CommitSave();
            SaveSession.Shared.WaitUntilWritten(TimeSpan.FromSeconds(5));
            EngineObject.DestroyImmediate(gm.GameObject);
        }
        if (_api is not null && EngineObject.IsAlive(_api)) EngineObject.DestroyImmediate(_api.GameObject);
        _engine.Step();
    }

    /// <summary>Starts the game of one install (created on first use) at its Menu.</summary>
    private void Open(string device)
    {
        // Has to run before the override moves, or the old game's last commit would land in the
        // new device's folder.
        LeaveInstall();
        if (!_folders.TryGetValue(device, out var folder))
        {
            folder = Path.Combine(Path.GetTempPath(), "brinehold-cloud-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            _folders[device] = folder;
        }
        DataFolder.Override(folder);
        SecureLocalStore.ResetKeyMaterial(device);
        _api = new GameObject("BackendApi").AddComponent<BackendApi>();
        _api.BaseUrl = _server.BaseUrl;
        _engine.Step();
        _engine.Runtime.Scenes.Load("Menu");
        _engine.Step();
    }

    private void Until(Func<bool> condition, double seconds = 30) => _engine.StepUntilReal(condition, TimeSpan.FromSeconds(seconds), 0.25f);

    /// <summary>
    /// An error callback throws at once, so a failed request is reported by its own message and not
    /// by a missing code later.
    /// </summary>
    private void SignIn(string phone)
    {
        OtpRequestResultDto? sent = null;
        Run(_api!.RequestSignInCodeRoutine(phone, r => sent = r, e => throw new Xunit.Sdk.XunitException(e.ToString())));
        Run(_api.VerifySignInCodeRoutine(phone, sent!.DebugCode, _ => { }, e => throw new Xunit.Sdk.XunitException(e.ToString())));
        Assert.True(BackendSession.IsLoggedIn);
    }

    private void Run(IEnumerator routine)
    {
        var running = _api!.StartCoroutine(routine);
        Until(() => running.IsDone);
    }

    /// <summary>
    /// Adopting a cloud save reloads the Menu, and in between there may be no GameManager or save.
    /// Waiting for all four conditions keeps tests from reading a half-loaded game.
    /// </summary>
    private void Settled() => Until(() => Cloud.Phase == Phase.Idle && !DroneScreenFader.IsTransitioning && SceneManager.ActiveScene.Name == "Menu"
                                           && GameManager.Instance?.Save is not null);

    /// <summary>
    /// The change must alter something that is synced, because the wait ends when the server's
    /// revision has risen, nothing is left unacknowledged and the sync is idle again.
    /// </summary>
    private void Play(Action<SaveData> change)
    {
        change(Save);
        GameManager.Instance!.CommitSave();
        SaveSession.Shared.WaitUntilWritten(TimeSpan.FromSeconds(5));
        _engine.Step();
        int syncedAt = (int)Cloud.State!.Revision;
        Until(() => Cloud.State!.Revision > syncedAt && Cloud.State.Unacked.Count == 0 && Cloud.Phase == Phase.Idle, 60);
    }

    [Fact]
    public void Progress_made_on_one_install_appears_on_the_other_at_its_next_menu_visit()
    {
        Open("install-a");
        SignIn("+989121000051");
        Settled();
        Assert.Equal(BackendSession.PlayerId, Save.CloudPlayerId);
        Play(s => { s.Oil = 4321; s.PlayerXp = 900; });

        Open("install-b");
        // Shows that the new install starts without the value, so finding 4321 after sign-in
        // proves it came from the account.
        Assert.NotEqual(4321, Save.Oil);
        SignIn("+989121000051");
        Settled();
        Assert.Equal(4321, Save.Oil);
        Assert.Equal(900, Save.PlayerXp);
        Assert.True(Cloud.ToastPending); // "پیشرفت حساب شما بازیابی شد" once the reloaded menu has its banner
        Play(s => s.Gold = 77);

        // Back on install A: its next Menu visit pulls B's gold into A's own save file.
        Open("install-a");
        // There is no sign-in here: the session kept in install A's folder is enough for the Menu
        // visit to fetch the gold.
        Until(() => Save.Gold == 77 && Cloud.Phase == Phase.Idle, 60);
        Assert.Equal(4321, Save.Oil);
        LeaveInstall();
        // Reads the file back from disk after the game has closed, so the gold is known to be
        // saved and not just held in memory.
        Assert.Equal(77, SaveSystem.LoadOrCreate().Gold);
    }

    /// <summary>
    /// Install A's save belongs to the first account with Oil 999, and the second account already
    /// has a cloud save with Oil 5. Signing in as the second must load 5 and keep the 999 in a
    /// separate file.
    /// </summary>
    [Fact]
    public void A_save_bound_to_one_account_signed_in_as_another_keeps_its_file_aside_and_adopts_the_others()
    {
        Open("install-a");
        SignIn("+989121000061");
        Settled();
        Play(s => s.Oil = 999);
        var first = BackendSession.PlayerId;

        // Account B plays on another device first.
        Open("install-b");
        SignIn("+989121000062");
        Settled();
        Play(s => s.Oil = 5);

        Open("install-a");
        // Install A is still signed in to the first account from its own folder, so that session
        // is dropped before the other account signs in.
        BackendSession.Clear();
        SignIn("+989121000062");
        Settled();
        Assert.Equal(5, Save.Oil);
        Assert.NotEqual(first, Save.CloudPlayerId);
        var aside = DataFolder.Combine(Brinehold.Backend.CloudSave.PreviousSaveFileName);
        Assert.True(File.Exists(aside));
        LeaveInstall();
        // Puts the kept file in place of the main save and removes the backup, so LoadOrCreate has
        // no other save to fall back on and must read this one. The game is closed by now and
        // cannot write over it.
        File.Copy(aside, SaveSystem.PathFile, true);
        File.Delete(SaveSystem.BackupPathFile);
        var kept = SaveSystem.LoadOrCreate();
        Assert.Equal(999, kept.Oil);
        Assert.Equal(first, kept.CloudPlayerId);
    }
}
