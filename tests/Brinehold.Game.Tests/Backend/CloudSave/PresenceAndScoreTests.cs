/*
 * Tests two timed senders that run beside the cloud save: the heartbeat that reports presence and
 * the component that submits the score. `Record` answers their requests and notes path, time and
 * body in `_sent`, and `Times` reads the sending times back, so a test can measure the gaps
 * between requests. Both senders touch the cloud save: a heartbeat can tell it of a newer
 * revision, and the score sender stays silent where the cloud save carries the score.
 */
using System.Text.Json.Nodes;
using Brinehold.Backend;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Protocol;

namespace Brinehold.Game.Tests.Backend.CloudSave;

public sealed class PresenceAndScoreTests : IDisposable
{
    private readonly CloudSaveFixture _f = new();

    public void Dispose()
    {
        // The provider is static and would otherwise leak this test's score into the next one.
        SendScore.ScoreProvider = null;
        _f.Dispose();
    }

    private List<double> Times(string path) => _sent.Where(s => s.Path == path).Select(s => s.At).ToList();

    private readonly List<(string Path, double At, string Body)> _sent = new();

    /// <summary>
    /// Installs the handler for requests the fixture does not route to sync or bootstrap. Each is
    /// noted before it is answered, so failed ones count too; only the path is kept, without any
    /// query.
    /// </summary>
    private void Record(Func<BackendRequest, FakeExchange> answer) => _f.Other = r =>
    {
        _sent.Add((new Uri(r.Url).AbsolutePath, Time.RealtimeSinceStartup, System.Text.Encoding.UTF8.GetString(r.Body)));
        return answer(r);
    };

    [Fact]
    public void Heartbeats_follow_the_servers_interval_never_under_five_seconds_retry_after_thirty_and_stop_when_signed_out()
    {
        int n = 0;
        // One answer per beat: an interval under the minimum, a failure, then zero and a negative
        // number, neither of which may speed the beat up.
        Record(r => ++n switch
        {
            1 => FakeExchange.Json(new HeartbeatResponseDto { Ok = true, NextHeartbeatSeconds = 2 }),
            2 => FakeExchange.Answer(503),
            3 => FakeExchange.Json(new HeartbeatResponseDto { Ok = true, NextHeartbeatSeconds = 0 }),
            _ => FakeExchange.Json(new HeartbeatResponseDto { Ok = true, NextHeartbeatSeconds = -4 }),
        });
        // Added while signed out, so the first beat also shows that the component notices a later
        // sign-in by itself.
        var beat = _f.Api.GameObject.AddComponent<PresenceHeartbeat>();
        _f.Seconds(1);
        Assert.Empty(Times(ApiRoutes.Heartbeat)); // signed out
        BackendTestEnvironment.SignIn();
        // The four beats need about 40 seconds, 5 + 30 + 5, so 50 leave room for the third gap.
        _f.Seconds(50);
        var times = Times(ApiRoutes.Heartbeat);
        Assert.True(times.Count >= 4);
        Assert.InRange(times[1] - times[0], 4.9, 5.3);   // 2 s named: 5 s
        Assert.InRange(times[2] - times[1], 29.9, 30.3); // a failure: 30 s, the interval stays
        Assert.InRange(times[3] - times[2], 4.9, 5.3);   // 0 keeps 5 s
        Assert.Equal(5, beat.IntervalSeconds);

        BackendSession.Clear();
        int count = Times(ApiRoutes.Heartbeat).Count;
        _f.Seconds(30);
        Assert.Equal(count, Times(ApiRoutes.Heartbeat).Count);
        Assert.False(beat.IsRunning);
        BackendTestEnvironment.SignIn();
        _f.Env.Engine.StepFrames(2);
        Assert.Equal(count + 1, Times(ApiRoutes.Heartbeat).Count); // at once
    }

    [Fact]
    public void A_heartbeat_with_a_newer_save_revision_makes_the_cloud_save_pull()
    {
        _f.SignInAndBind();
        int syncs = _f.Syncs.Count();
        // The revision is worked out anew for each answer and is ahead of the client's by three.
        // The 60-second interval keeps the next heartbeat away from the quiet stretch checked
        // below.
        Record(_ => FakeExchange.Json(new HeartbeatResponseDto { Ok = true, NextHeartbeatSeconds = 60, SaveRevision = _f.Cloud.State!.Revision + 3 }));
        _f.Api.GameObject.AddComponent<PresenceHeartbeat>();
        _f.Until(() => _f.Syncs.Count() > syncs);
        // The same revision asks for nothing.
        _f.Until(() => _f.Cloud.Phase == Brinehold.Backend.CloudSave.SyncPhase.Idle);
        _f.Cloud.NotifyServerRevision(_f.Cloud.State!.Revision);
        int after = _f.Syncs.Count();
        _f.Seconds(20);
        Assert.Equal(after, _f.Syncs.Count());
    }

    /// <summary>
    /// Sets the provider and the handler before adding the component, so its first send already
    /// meets both. A guest request gets a new guest, any other path a score result.
    /// </summary>
    private SendScore StartScore(int score)
    {
        SendScore.ScoreProvider = () => score;
        Record(r => new Uri(r.Url).AbsolutePath == ApiRoutes.Guests
            ? FakeExchange.Json(new GuestCreatedDto { GuestId = "g-9", Secret = "s", Name = "مهمان" })
            : FakeExchange.Json(new ScoreUpdateResultDto { Score = score, Updated = true }));
        return _f.Api.GameObject.AddComponent<SendScore>();
    }

    [Fact]
    public void A_zero_score_never_creates_a_guest_and_a_score_above_zero_does_once()
    {
        _f.Load("Menu");
        var sender = StartScore(0);
        // Long enough for several checks of the score; zero must lead to no request at all, not
        // even one that creates a guest.
        _f.Seconds(130);
        Assert.Empty(_sent);
        SendScore.ScoreProvider = () => 12;
        _f.Seconds(61);
        // The order matters: the score can only be sent for a guest that exists, so the creation
        // comes first.
        Assert.Equal([ApiRoutes.Guests, ApiRoutes.GuestScore], _sent.Select(s => s.Path));
        Assert.Equal("guest:g-9", sender.SubmittedIdentity);
        _f.Seconds(125);
        Assert.Equal(2, _sent.Count); // unchanged score, unchanged identity
    }

    [Fact]
    public void After_signing_in_the_players_score_is_sent_unless_the_cloud_save_carries_it_and_a_bound_save_sends_no_guest_score()
    {
        _f.Load("Menu");
        // A stored guest means the score can go out directly, without a creation request before
        // it.
        BackendTestEnvironment.StoreGuest();
        var sender = StartScore(30);
        _f.Env.Engine.StepFrames(2);
        Assert.Single(_sent, s => s.Path == ApiRoutes.GuestScore);

        // With the cloud save present it owns the signed-in score.
        BackendTestEnvironment.SignIn();
        _f.Seconds(65);
        Assert.DoesNotContain(_sent, s => s.Path == ApiRoutes.PlayerScore);

        // Without it, the identity change sends the same score at once.
        _f.Cloud.Enabled = false;
        // Signing out and in again changes the identity while the score stays 30. An unchanged
        // score is sent again only because it was last submitted under another identity.
        BackendSession.Clear();
        BackendTestEnvironment.SignIn(access: "a-3");
        _f.Env.Engine.StepFrames(2);
        Assert.Single(_sent, s => s.Path == ApiRoutes.PlayerScore);
        Assert.Equal("player:p-1", sender.SubmittedIdentity);

        // Signed out again with a save bound to an account: guests send nothing.
        _f.Save.CloudPlayerId = "p-1";
        BackendSession.Clear();
        int guestScores = _sent.Count(s => s.Path == ApiRoutes.GuestScore);
        _f.Seconds(130);
        Assert.Equal(guestScores, _sent.Count(s => s.Path == ApiRoutes.GuestScore));
    }

    [Fact]
    public void A_failed_score_is_retried_after_thirty_seconds()
    {
        _f.Load("Menu");
        BackendTestEnvironment.StoreGuest();
        SendScore.ScoreProvider = () => 8;
        Record(_ => FakeExchange.Answer(500));
        _f.Api.GameObject.AddComponent<SendScore>();
        // Covers the first try and one retry at 30 seconds, and ends before a third could come.
        _f.Seconds(31);
        var times = Times(ApiRoutes.GuestScore);
        Assert.Equal(2, times.Count);
        Assert.InRange(times[1] - times[0], 29.9, 30.3);
    }
}
