/*
 * Exercises the cloud save's reactions to server errors, its backoff timing, and the bootstrap
 * that binds a local save to a signed-in account. Most tests drive CloudSaveFixture: they script
 * the bootstrap and sync answers, sign in, load the Menu and step frames until the cloud save
 * reaches a phase. The error tests instead bind first and then pass a BackendError straight to
 * HandleError. Session, jitter, game manager and data folder are process-wide state, so the
 * fixture must be disposed after each test.
 */
using System.Text.Json.Nodes;
using Brinehold.Backend;
using Brinehold.Core;
using Brinehold.Engine;
using Phase = Brinehold.Backend.CloudSave.SyncPhase;

namespace Brinehold.Game.Tests.Backend.CloudSave;

public sealed class CloudSaveErrorAndBootstrapTests : IDisposable
{
    private readonly CloudSaveFixture _f = new();

    public void Dispose()
    {
        // The jitter is static and outlives the fixture, so a random one set by a test must not
        // reach the next.
        Brinehold.Backend.CloudSave.Jitter = () => 0;
        _f.Dispose();
    }

    /// <summary>
    /// Off, Unavailable and Outdated all switch the cloud save off. Of these, Unavailable also
    /// gives up ownership of the player score and Outdated also stores the needs-update setting.
    /// Forget drops the binding to the player, and Backoff only delays.
    /// </summary>
    public enum Outcome { Nothing, Backoff, Forget, Off, Unavailable, Outdated }

    /// <summary>
    /// The code X stands for one without a rule of its own, so its rows show the reaction by status
    /// alone. A known code wins over the status: 404 with SAVE_NOT_FOUND forgets the binding, while
    /// 404 with X makes the service unavailable.
    /// </summary>
    [Theory]
    [InlineData("SAVE_REPLACED", 409, Outcome.Forget, 0)]
    [InlineData("SAVE_NOT_FOUND", 404, Outcome.Forget, 0)]
    [InlineData("SAVE_CLIENT_OUTDATED", 409, Outcome.Outdated, 0)]
    [InlineData("SAVE_PROTOCOL_UNSUPPORTED", 400, Outcome.Outdated, 0)]
    [InlineData("UNSUPPORTED_CLIENT", 400, Outcome.Backoff, 120)]
    [InlineData("NOT_LOGGED_IN", 0, Outcome.Nothing, 0)]
    [InlineData("ACCOUNT_BANNED", 403, Outcome.Off, 0)]
    [InlineData("X", 400, Outcome.Backoff, 600)]
    [InlineData("X", 422, Outcome.Backoff, 600)]
    [InlineData("X", 401, Outcome.Backoff, 15)]
    [InlineData("X", 404, Outcome.Unavailable, 0)]
    [InlineData("X", 501, Outcome.Unavailable, 0)]
    [InlineData("X", 413, Outcome.Off, 0)]
    [InlineData("X", 429, Outcome.Backoff, 60)]
    [InlineData("X", 500, Outcome.Backoff, 15)]
    [InlineData("X", 0, Outcome.Backoff, 15)]
    [InlineData("X", 418, Outcome.Backoff, 15)]
    public void Each_failure_gets_its_reaction_by_code_then_status(string code, int status, Outcome outcome, double backoff)
    {
        _f.SignInAndBind();
        // The pattern groups the three statuses before && applies, so the error log is expected
        // only in the X rows with 400, 422 or 413.
        if (status is 400 or 422 or 413 && code == "X") _f.Env.Engine.ExpectError("The server refused");
        var cloud = _f.Cloud;
        cloud.HandleError(new BackendError(status, code, "m"));
        Assert.Equal(outcome is Outcome.Off or Outcome.Unavailable or Outcome.Outdated, cloud.IsOff);
        Assert.Equal(outcome == Outcome.Unavailable, cloud.IsOff && !Brinehold.Backend.CloudSave.OwnsPlayerScore);
        Assert.Equal(backoff, cloud.BackoffSeconds);
        Assert.Equal(outcome == Outcome.Forget, !cloud.State!.IsBoundTo("p-1"));
        Assert.Equal(outcome == Outcome.Outdated ? 1 : 0, StoredSettings.GetInt(Brinehold.Backend.CloudSave.NeedsUpdatePref));
        // A cloud save that has switched itself off must not keep the player waiting at the start.
        if (outcome is Outcome.Off or Outcome.Unavailable or Outcome.Outdated) Assert.False(Brinehold.Backend.CloudSave.BlocksGameStart);
    }

    /// <summary>
    /// The same status while signed in gives 15 seconds, as the X row with 401 above shows;
    /// clearing the session first is what makes it 0.
    /// </summary>
    [Fact]
    public void A_401_while_signed_out_causes_no_backoff()
    {
        _f.SignInAndBind();
        BackendSession.Clear();
        _f.Cloud.HandleError(new BackendError(401, "TOKEN_INVALID", ""));
        Assert.Equal(0, _f.Cloud.BackoffSeconds);
    }

    /// <summary>
    /// The delay doubles from 15 and is capped, so 240 is followed by 300 rather than 480.
    /// BackoffSeconds holds the plain delay and the jitter only moves BackoffUntil: a delay of 60
    /// ends between 48 and 72 seconds from now.
    /// </summary>
    [Fact]
    public void Repeated_failures_back_off_15_30_60_120_240_300_within_a_fifth_either_way_and_a_success_resets()
    {
        _f.SignInAndBind();
        var cloud = _f.Cloud;
        var delays = new List<double>();
        // The fixed seed repeats the same jitter on every run, with factors from -0.2 to just
        // under 0.2.
        var random = new Random(5);
        Brinehold.Backend.CloudSave.Jitter = () => (random.NextDouble() * 2 - 1) * 0.2;
        for (int i = 0; i < 7; i++)
        {
            double now = Time.RealtimeSinceStartup;
            cloud.HandleError(new BackendError(503, "", ""));
            delays.Add(cloud.BackoffSeconds);
            Assert.InRange(cloud.BackoffUntil - now, cloud.BackoffSeconds * 0.8 - 1e-6, cloud.BackoffSeconds * 1.2 + 1e-6);
        }
        Assert.Equal([15, 30, 60, 120, 240, 300, 300], delays);
        // The server answers again: the next failure starts over.
        _f.Cloud.RequestSync();
        // Waiting for Idle as well lets the successful sync finish before the next failure is
        // injected.
        _f.Until(() => _f.Cloud.BackoffSeconds == 0 && _f.Cloud.Phase == Phase.Idle);
        cloud.HandleError(new BackendError(503, "", ""));
        Assert.Equal(15, cloud.BackoffSeconds);
    }

    [Fact]
    public void A_server_that_stops_answering_gives_the_backoff_sequence_and_the_game_syncs_once_it_is_back()
    {
        _f.SignInAndBind();
        bool down = true;
        _f.Sync = _ => down ? FakeExchange.NoConnection() : CloudSaveFixture.Answer(new JsonObject { ["revision"] = 40 });
        Brinehold.Backend.CloudSave.Jitter = () => 0;
        // An unsent change gives the sync something to deliver while the server is down.
        _f.Save.Oil += 1;
        _f.Commit();
        var seen = new List<double>();
        _f.Until(() =>
        {
            // Records a delay only when it changes. The leading 0 is the state before the first
            // failure, and reaching 240 takes waits of 15 + 30 + 60 + 120 = 225 seconds, hence the
            // raised frame limit.
            if (seen.Count == 0 || seen[^1] != _f.Cloud.BackoffSeconds) seen.Add(_f.Cloud.BackoffSeconds);
            return seen.Count == 6;
        }, 20000);
        Assert.Equal([0, 15, 30, 60, 120, 240], seen);
        down = false;
        _f.Until(() => _f.Cloud.State!.Revision == 40, 40000);
        // The change made before the outage was kept through the failures and counts as
        // acknowledged only now.
        Assert.Empty(_f.Cloud.State!.Unacked);
    }

    [Fact]
    public void The_game_start_is_held_at_most_eight_seconds_after_signing_in()
    {
        FakeExchange? held = null;
        _f.Bootstrap = _ => held = FakeExchange.Held();
        _f.Load("Menu");
        Assert.False(Brinehold.Backend.CloudSave.BlocksGameStart); // signed out
        BackendTestEnvironment.SignIn();
        _f.Until(() => held is not null);
        Assert.True(Brinehold.Backend.CloudSave.BlocksGameStart);
        // Stops half a second short of the limit, which leaves room for the frames spent waiting
        // for the request to go out. The next step brings the total to at least 8.1 seconds.
        _f.Seconds(7.5f);
        Assert.True(Brinehold.Backend.CloudSave.BlocksGameStart);
        _f.Seconds(0.6f);
        Assert.False(Brinehold.Backend.CloudSave.BlocksGameStart); // the bootstrap is still out
        Assert.Equal(Phase.Bootstrapping, _f.Cloud.Phase);
        // A late answer is still accepted and completes the bootstrap; the time limit only
        // releases the game start.
        held!.Complete(200, "{\"source\":\"uploaded\",\"save_id\":\"s\",\"revision\":1}");
        _f.Until(() => _f.Cloud.Phase == Phase.Idle);
        Assert.False(Brinehold.Backend.CloudSave.BlocksGameStart);
    }

    /// <summary>
    /// Two keys are there to be turned down: PlayerName stays local and is left out of the shadow,
    /// and the malformed location id is reported in a warning. The other values are adopted.
    /// </summary>
    private static JsonObject ServerSave(int oil, int gold) => new()
    {
        ["source"] = "server", ["save_id"] = "s-9", ["revision"] = 12, ["schema_version"] = 31, ["score"] = 3,
        ["data"] = new JsonObject { ["Oil"] = oil, ["Gold"] = gold, ["PlayerName"] = "not mine", ["Locations.bad id"] = new JsonObject() },
    };

    [Fact]
    public void An_account_save_replaces_local_progress_keeps_unbound_grants_reloads_the_menu_and_owes_the_toast()
    {
        _f.Load("Menu");
        _f.Save.Oil = 5;
        _f.Save.PlayerName = "ناخدای محلی";
        // This gold belongs to no account yet, so adoption adds it to the server's amount, 2 + 40
        // = 42, and then empties the list of grants.
        _f.Save.RecordUnboundGrant(new UnboundIapGrant { Gold = 40 });
        _f.Commit();
        _f.Bootstrap = _ => CloudSaveFixture.Answer(ServerSave(300, 2));
        BackendTestEnvironment.SignIn();
        // Adoption reloads the Menu through a screen fade, so the phase alone would let the checks
        // run in the middle of the reload.
        _f.Until(() => _f.Cloud.Phase == Phase.Idle && SceneManager.ActiveScene.Name == "Menu" && !Brinehold.Gameplay.DroneScreenFader.IsTransitioning);
        Assert.Equal(300, _f.Save.Oil);
        Assert.Equal(42, _f.Save.Gold);
        Assert.Equal("ناخدای محلی", _f.Save.PlayerName);
        Assert.Equal("p-1", _f.Save.CloudPlayerId);
        Assert.Empty(_f.Save.UnboundIapGrants);
        Assert.Equal(12, _f.Cloud.State!.Revision);
        Assert.False(_f.Cloud.State.Shadow.ContainsKey("PlayerName"));
        Assert.Contains(_f.Log.Warnings, w => w.StartsWith("[CloudSave] Kept local defaults for unusable server values: Locations.bad id", StringComparison.Ordinal));
        Assert.Contains("design CloudSave:Adopted", _f.Analytics.Events);
        // The reloaded menu owes the toast; with no banner in this scene it gives up after 10 s.
        Assert.True(_f.Cloud.ToastPending);
        _f.Seconds(10.5f);
        Assert.False(_f.Cloud.ToastPending);
        // The record on disk is the adopted one.
        SaveSession.Shared.WaitUntilWritten(TimeSpan.FromSeconds(5));
        Assert.Equal(300, SaveSystem.LoadOrCreate().Oil);
        // The re-applied gold differs from the account's: the next sync sends it back.
        _f.Until(() => _f.Syncs.Any());
        Assert.Equal(42, (int)((JsonObject)CloudSaveFixture.Body(_f.Syncs.First())["changes"]!)["Gold"]!);
    }

    [Fact]
    public void An_adopt_that_changes_nothing_neither_reloads_nor_toasts()
    {
        _f.Load("Menu");
        var flat = CloudSaveJson.Flatten(_f.Save);
        // The account's save is the local one flattened, so adopting it finds no difference.
        _f.Bootstrap = _ => CloudSaveFixture.Answer(new JsonObject { ["source"] = "server", ["save_id"] = "s", ["revision"] = 3, ["data"] = flat.DeepClone() });
        _f.Cloud.verboseLogging = true;
        BackendTestEnvironment.SignIn();
        _f.Until(() => _f.Cloud.Phase == Phase.Idle);
        Assert.False(_f.Cloud.ToastPending);
        Assert.False(Brinehold.Gameplay.DroneScreenFader.IsTransitioning);
        Assert.Contains(_f.Log.Lines, l => l.Message == "[CloudSave] Adopted the account's save; nothing changed locally.");
    }

    /// <summary>
    /// The bootstrap for p-B must carry default values, otherwise p-A's progress would be uploaded
    /// into the wrong account.
    /// </summary>
    [Fact]
    public void A_save_of_another_account_is_kept_aside_and_the_new_account_starts_from_defaults()
    {
        _f.Load("Menu");
        _f.Save.CloudPlayerId = "p-A";
        _f.Save.Oil = 777;
        _f.Commit();
        JsonObject? sent = null;
        _f.Bootstrap = body =>
        {
            sent = body;
            return CloudSaveFixture.Answer(new JsonObject { ["source"] = "uploaded", ["save_id"] = "s-b", ["revision"] = 1 });
        };
        BackendTestEnvironment.SignIn(player: "p-B");
        _f.Until(() => _f.Cloud.Phase == Phase.Idle && !Brinehold.Gameplay.DroneScreenFader.IsTransitioning && SceneManager.ActiveScene.Name == "Menu");
        Assert.True(CloudSaveJson.SemanticEquals(CloudSaveJson.Defaults, sent!["data"]));
        Assert.True(File.Exists(DataFolder.Combine(Brinehold.Backend.CloudSave.PreviousSaveFileName)));
        Assert.Equal("p-B", _f.Save.CloudPlayerId);
        Assert.NotEqual(777, _f.Save.Oil);
        // The copy aside is the other account's file.
        File.Copy(DataFolder.Combine(Brinehold.Backend.CloudSave.PreviousSaveFileName), SaveSystem.PathFile, true);
        // Without the backup file, the 777 read below can only come from the copy that was set
        // aside.
        File.Delete(SaveSystem.BackupPathFile);
        Assert.Equal(777, SaveSystem.LoadOrCreate().Oil);
    }

    /// <summary>
    /// Setting the old save aside comes before everything else. While that fails, no request goes
    /// out, no pending bootstrap is stored, the record still belongs to p-A, and the game can
    /// start.
    /// </summary>
    [Fact]
    public void When_the_other_accounts_save_cannot_be_copied_aside_nothing_is_replaced_and_the_bootstrap_waits()
    {
        _f.Load("Menu");
        _f.Save.CloudPlayerId = "p-A";
        _f.Save.Oil = 777;
        _f.Commit();
        Directory.CreateDirectory(DataFolder.Combine(Brinehold.Backend.CloudSave.PreviousSaveFileName)); // a copy cannot land there
        BackendTestEnvironment.SignIn(player: "p-B");
        _f.Seconds(5);
        Assert.Empty(_f.Bootstraps);
        Assert.Equal(777, _f.Save.Oil);
        Assert.Equal("p-A", _f.Save.CloudPlayerId);
        Assert.Null(CloudSaveState.Load().Pending);
        Assert.False(Brinehold.Backend.CloudSave.BlocksGameStart);
    }

    /// <summary>
    /// The id and data of an unanswered bootstrap survive the restart, so the second request
    /// repeats the first instead of describing the newer progress.
    /// </summary>
    [Fact]
    public void A_restart_during_a_bootstrap_resends_the_same_id_and_data()
    {
        _f.Load("Menu");
        var ids = new List<string>();
        var data = new List<string>();
        _f.Bootstrap = body =>
        {
            ids.Add((string)body["bootstrap_id"]!);
            data.Add(body["data"]!.ToJsonString());
            // The answer never arrives, so the bootstrap is still open when the game restarts.
            return FakeExchange.Held();
        };
        BackendTestEnvironment.SignIn();
        _f.Until(() => ids.Count == 1);
        _f.Save.Oil += 50; // played on while the answer was out
        _f.Restart();
        _f.Load("Menu");
        _f.Until(() => ids.Count == 2);
        Assert.Equal(ids[0], ids[1]);
        Assert.Equal(data[0], data[1]);
    }

    [Fact]
    public void Signing_out_keeps_the_binding_and_the_same_player_resumes_without_a_bootstrap_while_another_bootstraps()
    {
        _f.SignInAndBind();
        BackendSession.Clear();
        _f.Seconds(3);
        Assert.Equal(Phase.SignedOut, _f.Cloud.Phase);
        Assert.True(_f.Cloud.State!.IsBoundTo("p-1"));
        BackendTestEnvironment.SignIn();
        _f.Seconds(3);
        // The single request is the one made by SignInAndBind; signing in again as p-1 added none.
        Assert.Single(_f.Bootstraps);
        BackendTestEnvironment.SignIn(access: "a-2", refresh: "r-2", player: "p-2");
        _f.Until(() => _f.Bootstraps.Count() == 2);
    }

    [Fact]
    public void A_signed_in_session_without_a_player_id_counts_as_signed_out_and_warns_once()
    {
        BackendTestEnvironment.SignIn(player: "");
        _f.Load("Menu");
        _f.Seconds(3);
        Assert.Equal(Phase.SignedOut, _f.Cloud.Phase);
        Assert.Empty(_f.Bootstraps);
        // The condition holds on every frame of the three seconds, yet it is logged once.
        Assert.Single(_f.Log.Warnings, w => w.Contains("no player id", StringComparison.Ordinal));
    }

    [Fact]
    public void A_state_file_of_another_format_or_unreadable_starts_empty_with_a_new_install_id()
    {
        var first = CloudSaveState.Load().InstallId;
        // Written with the proper encryption and domain, so it is the format number that gets this
        // file rejected, whereas the plain text further down cannot be decrypted at all.
        SecureLocalStore.TryWriteEncrypted(CloudSaveState.PathFile, "{\"Format\":2,\"InstallId\":\"abc\",\"PlayerId\":\"p\"}", SecureLocalStore.CloudSaveDomain);
        var other = CloudSaveState.Load();
        Assert.NotEqual("abc", other.InstallId);
        Assert.Equal("", other.PlayerId);
        File.WriteAllText(CloudSaveState.PathFile, "garbage");
        var unreadable = CloudSaveState.Load();
        Assert.Equal(32, unreadable.InstallId.Length);
        Assert.NotEqual(first, unreadable.InstallId);
    }

    /// <summary>
    /// Bind accepts the values as given and IsBoundTo judges them. Player ids are compared
    /// case-sensitively, and an empty id does not match even itself.
    /// </summary>
    [Theory]
    [InlineData("p-1", "p-1", 1, "s", true)]
    [InlineData("p-1", "p-1", 0, "s", false)]
    [InlineData("p-1", "p-1", 1, "", false)]
    [InlineData("p-1", "P-1", 1, "s", false)]
    [InlineData("", "", 1, "s", false)]
    public void The_state_is_bound_to_a_player_only_with_a_revision_and_a_save_id(string stored, string asked, long revision, string saveId, bool bound)
    {
        var state = new CloudSaveState();
        state.Bind(stored, saveId, revision, 31, null);
        Assert.Equal(bound, state.IsBoundTo(asked));
    }
}
