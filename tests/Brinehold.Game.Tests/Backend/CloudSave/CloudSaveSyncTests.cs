/*
 * Follows the cloud save through whole exchanges with a fake server: the first upload that binds a
 * save to a player, pulls, changed keys going out, overrides and refusals coming back, restarts
 * and changes of identity. The fixture supplies the client and records its requests; a test swaps
 * the `Sync` or `Bootstrap` handler to shape or hold the answers. Time moves only when a test
 * steps it, through `Until`, `Seconds` or engine steps, so the waits are exact. Most tests first
 * need `SignInAndBind`, because plain syncs follow only after the save is bound.
 */
using System.Text.Json.Nodes;
using Brinehold.Backend;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Phase = Brinehold.Backend.CloudSave.SyncPhase;

namespace Brinehold.Game.Tests.Backend.CloudSave;

public sealed class CloudSaveSyncTests : IDisposable
{
    private readonly CloudSaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void An_upload_binds_the_save_and_later_changes_go_out_as_the_changed_keys_only_in_envelope_order()
    {
        BackendTestEnvironment.SignIn();
        _f.Load("Menu");
        // A signed-in player with an unbound save gets a bootstrap first, and a sync only after it
        // has been answered.
        _f.Until(() => _f.Bootstraps.Any());
        var bootstrap = CloudSaveFixture.Body(_f.Bootstraps.Single());
        // Compares the names as a sequence, so the order of the envelope's fields is part of the
        // contract.
        Assert.Equal(["protocol", "install_id", "schema_version", "compat_level", "app_version", "bootstrap_id", "data"], bootstrap.Select(p => p.Key));
        Assert.Equal(_f.Cloud.State!.InstallId, (string)bootstrap["install_id"]!);
        Assert.Equal(32, ((string)bootstrap["bootstrap_id"]!).Length);
        Assert.False(((JsonObject)bootstrap["data"]!).ContainsKey("PlayerName"));

        _f.Until(() => _f.Cloud.Phase == Phase.Idle);
        Assert.Equal("p-1", _f.Save.CloudPlayerId);
        Assert.True(_f.Cloud.State.IsBoundTo("p-1"));
        Assert.Contains("design CloudSave:Uploaded", _f.Analytics.Events);

        // The sign-in and the menu entry ask for a pull: one sync with no changes.
        _f.Until(() => _f.Syncs.Any());
        var pull = CloudSaveFixture.Body(_f.Syncs.Single());
        Assert.Equal(["protocol", "install_id", "schema_version", "compat_level", "app_version", "save_id", "base_revision", "changes"], pull.Select(p => p.Key));
        Assert.Empty((JsonObject)pull["changes"]!);
        // The revision moves by one with each answer here: the upload leaves 1, the empty pull is
        // based on 1 and leaves 2, and the Oil change is based on 2 and leaves 3.
        Assert.Equal(1, (long)pull["base_revision"]!);

        _f.Manager.Wallet!.AddOil(25);
        _f.Commit();
        _f.Seconds(2);
        Assert.Single(_f.Syncs); // quiet time and the least interval between syncs
        _f.Until(() => _f.Syncs.Count() == 2);
        var change = CloudSaveFixture.Body(_f.Syncs.Last());
        Assert.Equal(["Oil"], ((JsonObject)change["changes"]!).Select(p => p.Key));
        Assert.Equal(2, (long)change["base_revision"]!);
        _f.Until(() => _f.Cloud.Phase == Phase.Idle);
        Assert.Equal(3, _f.Cloud.State.Revision);
        // An accepted change leaves the unacknowledged set, or it would be sent again.
        Assert.Empty(_f.Cloud.State.Unacked);
    }

    [Fact]
    public void Nothing_is_sent_outside_the_Menu_nor_during_a_fade_and_the_next_menu_load_pulls_two_seconds_later()
    {
        _f.SignInAndBind();
        // Counts the requests of all kinds, so a bootstrap or any other call made from the battle
        // would show up too.
        int before = _f.Env.Transport.Requests.Count;
        _f.Load("Gameplay");
        _f.Save.Oil += 10;
        _f.Commit();
        _f.Env.Engine.Runtime.SetPaused(true); // a pause in battle sends nothing either
        _f.Env.Engine.Runtime.SetPaused(false);
        _f.Seconds(60);
        Assert.Equal(before, _f.Env.Transport.Requests.Count);

        DroneScreenFader.Ensure().LoadSceneWithBlackFade("Menu", "Menu", 1f, 1f, 0.1f);
        _f.Until(() => SceneManager.ActiveScene.Name == "Menu");
        // The Menu is already the active scene at this point, but the fade back in is still
        // running and has to hold the sync back.
        Assert.Equal(before, _f.Env.Transport.Requests.Count);
        _f.Until(() => _f.Syncs.Count() > 1);
        // The Oil earned in battle was kept as a pending change and goes out with the first sync
        // after the return.
        Assert.Equal(["Oil"], ((JsonObject)CloudSaveFixture.Body(_f.Syncs.Last())["changes"]!).Select(p => p.Key));
    }

    [Fact]
    public void Unacknowledged_keys_are_stored_before_sending_and_resent_after_a_restart()
    {
        _f.SignInAndBind();
        FakeExchange? held = null;
        // A held exchange stays unanswered until the test completes it, which freezes the client
        // in the middle of a sync.
        _f.Sync = _ => held = FakeExchange.Held();
        _f.Save.Gold += 3;
        _f.Commit();
        _f.Until(() => held is not null);
        // Reads the stored state, not the one in memory: if the game died now, the next start
        // would still know that Gold may not have arrived.
        Assert.Contains("Gold", CloudSaveState.Load().Unacked);

        // A failed sync must keep the key, since the client cannot tell whether the server took
        // the value.
        held!.Complete(503);
        _f.Env.Engine.Step();
        Assert.Contains("Gold", CloudSaveState.Load().Unacked);
        Assert.Equal(Phase.Idle, _f.Cloud.Phase);

        JsonObject? resent = null;
        _f.Sync = body =>
        {
            resent = body;
            return CloudSaveFixture.Answer(new JsonObject { ["revision"] = 9 });
        };
        // After the restart the client has only the stored state to work from, so the resent Gold
        // must come from there.
        _f.Restart();
        _f.Load("Menu");
        _f.Until(() => resent is not null && _f.Cloud.Phase == Phase.Idle);
        Assert.True(((JsonObject)resent!["changes"]!).ContainsKey("Gold"));
        Assert.Empty(CloudSaveState.Load().Unacked);
        Assert.Equal(9, CloudSaveState.Load().Revision);
    }

    [Fact]
    public void An_answer_to_an_earlier_identity_is_dropped()
    {
        FakeExchange? held = null;
        _f.Bootstrap = _ => held = FakeExchange.Held();
        BackendTestEnvironment.SignIn(player: "p-1");
        _f.Load("Menu");
        _f.Until(() => held is not null);
        // The epoch grows by one when the player changes. An answer belongs to the epoch its
        // request was sent in, and one from an earlier epoch is dropped.
        int epoch = _f.Cloud.Epoch;
        BackendTestEnvironment.SignIn(access: "access-2", refresh: "refresh-2", player: "p-2");
        _f.Env.Engine.Step();
        Assert.Equal(epoch + 1, _f.Cloud.Epoch);
        // A perfectly good upload answer, but for p-1. Taking it would bind the save to a player
        // who is no longer signed in.
        held!.Complete(200, "{\"source\":\"uploaded\",\"save_id\":\"s-1\",\"revision\":1,\"schema_version\":31}");
        _f.Env.Engine.StepFrames(3);
        Assert.NotEqual("p-1", _f.Save.CloudPlayerId);
        Assert.False(_f.Cloud.State!.IsBoundTo("p-1"));
    }

    /// <summary>
    /// An override is dropped when its key changed after the request left, so a fresh edit is not
    /// lost. That could go on forever if the key keeps changing, hence the limit: the answers with
    /// revisions 11, 12 and 13 are dropped, and the fourth, with 14, is applied despite the edit.
    /// </summary>
    [Fact]
    public void A_key_edited_while_its_override_was_in_flight_drops_three_answers_and_the_fourth_wins()
    {
        _f.SignInAndBind();
        int syncs = 0;
        _f.Sync = _ =>
        {
            syncs++;
            _f.Save.Oil += 1; // the player spends or earns while the request is out
            return CloudSaveFixture.Answer(new JsonObject { ["revision"] = 10 + syncs, ["overrides"] = new JsonObject { ["Oil"] = 999 } });
        };
        _f.Cloud.RequestSync();
        _f.Until(() => syncs == 4 && _f.Cloud.Phase == Phase.Idle);
        // One more second shows that no fifth request follows once the override has been applied.
        _f.Seconds(1);
        Assert.Equal(4, syncs);
        Assert.Equal(999, _f.Save.Oil);
        Assert.Equal(14, _f.Cloud.State!.Revision);
        Assert.Equal(999, (int)_f.Cloud.State.Shadow["Oil"]!);
        Assert.False(_f.Cloud.ReloadPending); // Oil is shown live
    }

    [Fact]
    public void Overrides_of_a_location_or_the_cards_ask_for_a_menu_reload_and_refused_keys_are_not_sent_again()
    {
        _f.SignInAndBind();
        var location = CloudSaveJson.Flatten(_f.Save).First(p => p.Key.StartsWith("Locations.", StringComparison.Ordinal));
        // Cloned because a JsonNode can have only one parent; the handler below clones it again
        // for each answer it builds.
        var changed = (JsonObject)location.Value!.DeepClone();
        changed["CurrentDayNumber"] = 7;
        _f.Sync = _ => CloudSaveFixture.Answer(new JsonObject
        {
            ["revision"] = 5, ["overrides"] = new JsonObject { [location.Key] = changed.DeepClone(), ["PlayerName"] = "x" }, ["rejected"] = new JsonArray("Gold"),
        });
        _f.Save.Gold += 1;
        _f.Commit();
        _f.Until(() => _f.Cloud.State!.Revision == 5);
        // The reload may still be waiting or may already have brought the Menu back, depending on
        // the frame in which the answer was applied.
        Assert.True(_f.Cloud.ReloadPending || SceneManager.ActiveScene.Name == "Menu");
        Assert.Contains(_f.Log.Warnings, w => w == "[CloudSave] The server refused 'Gold'.");
        _f.Until(() => !_f.Cloud.ReloadPending && !DroneScreenFader.IsTransitioning);
        Assert.Equal(7, _f.Save.CurrentDayNumber); // the reloaded menu reads the flushed record
        int count = _f.Syncs.Count();
        _f.Seconds(70);
        Assert.All(_f.Syncs.Skip(count), s => Assert.False(((JsonObject)CloudSaveFixture.Body(s)["changes"]!).ContainsKey("Gold")));
    }

    /// <summary>
    /// `ShouldSyncNow` takes the time as an argument, so later moments can be asked about without
    /// running frames. A newer server revision makes a sync due at once. A local save waits for
    /// both limits: at 2.9 and 3.1 seconds it is still held back, at 31 seconds it is due.
    /// </summary>
    [Fact]
    public void A_sync_is_due_for_a_pull_once_its_time_has_come_and_for_a_local_save_after_the_quiet_time_and_the_least_interval()
    {
        _f.SignInAndBind();
        var cloud = _f.Cloud;
        double now = Time.RealtimeSinceStartup;
        Assert.False(cloud.ShouldSyncNow(now));
        cloud.NotifyServerRevision(cloud.State!.Revision); // the revision we have: nothing to pull
        Assert.False(cloud.ShouldSyncNow(now));
        cloud.NotifyServerRevision(cloud.State.Revision + 1);
        Assert.True(cloud.ShouldSyncNow(now));
        _f.Until(() => !cloud.ShouldSyncNow(Time.RealtimeSinceStartup) && cloud.Phase == Phase.Idle);

        _f.Save.Gold += 1;
        _f.Commit();
        now = Time.RealtimeSinceStartup;
        Assert.False(cloud.ShouldSyncNow(now + 2.9));
        Assert.False(cloud.ShouldSyncNow(now + 3.1)); // the last sync answered moments ago
        Assert.True(cloud.ShouldSyncNow(now + 31));
    }

    [Fact]
    public void Minimising_the_window_in_the_Menu_sends_a_waiting_change_at_once_and_the_resume_pulls_a_second_later()
    {
        _f.SignInAndBind();
        int count = _f.Syncs.Count();
        _f.Save.Gold += 1;
        _f.Commit();
        _f.Env.Engine.Runtime.SetPaused(true);
        // No frame runs between the pause and this check, so the request has to leave inside the
        // pause call itself; a minimised game may not get another frame.
        Assert.Equal(count + 1, _f.Syncs.Count());
        Assert.Equal(["Gold"], ((JsonObject)CloudSaveFixture.Body(_f.Syncs.Last())["changes"]!).Select(p => p.Key));
        // Lets the answer arrive before the resume, so the next request is the resume's own pull.
        _f.Env.Engine.Step();
        _f.Env.Engine.Runtime.SetPaused(false);
        _f.Seconds(0.5f);
        Assert.Equal(count + 1, _f.Syncs.Count());
        _f.Seconds(1f);
        // 1.5 seconds have passed since the resume: nothing after the first half second, one pull
        // by now.
        Assert.Equal(count + 2, _f.Syncs.Count());
    }
}
