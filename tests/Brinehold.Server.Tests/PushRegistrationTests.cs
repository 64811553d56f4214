/*
 * Runs the client's push registration in an engine stepped by hand, with its requests going to a
 * real server. A scripted push service reports the ids, and CountingTransport forwards each
 * request to the real transport while noting which push uploads were sent, are still running or
 * were accepted. The constructor points process-wide statics at these helpers, so Dispose has to
 * put shared state back for later tests. A test typically signs in, raises an id, calls Settle and
 * then compares the upload count, the server's rows and the stored marks.
 */
using System.Collections;
using Brinehold.Backend;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Protocol;
using Brinehold.Testing;
using Microsoft.Data.Sqlite;

namespace Brinehold.Server.Tests;

/// <summary>
/// The device's push registration over real HTTP against the server started in this process: the
/// once-a-day rule across restarts, sign-out, the extra upload for an id that arrives mid-upload,
/// and the logout that takes the device off the player.
/// </summary>
public sealed class PushRegistrationTests : IDisposable
{
    private readonly ServerFixture _server = new();
    private readonly TestEngine _engine;
    private readonly TempDataFolder _data;
    private readonly LogCapture _log = LogCapture.Start();
    private readonly ScriptedPushService _push = new();
    private readonly CountingTransport _transport = new();
    private readonly BackendApi _api;

    public PushRegistrationTests()
    {
        _engine = TestEngine.Create(11, typeof(BackendApi).Assembly);
        _data = new TempDataFolder();
        SecureLocalStore.ResetKeyMaterial("push-device");
        // The client must sign with the key the server checks against.
        ClientAttestation.UseKey(ServerFixture.Key);
        // The signer, the client's UTC time and the server share one clock, so advancing it moves
        // them together and signed timestamps stay acceptable to the server.
        RequestSigner.Clock = _server.Clock;
        UtcClock.SetProvider(() => _server.Clock.UtcNow);
        BackendHttp.Transport = _transport;
        PlatformServices.Push = _push;
        _api = new GameObject("BackendApi").AddComponent<BackendApi>();
        _api.BaseUrl = _server.BaseUrl;
        StartPush();
    }

    /// <summary>
    /// The replaced statics outlive this instance, so they are reset here. The engine ends before
    /// the server that its requests go to.
    /// </summary>
    public void Dispose()
    {
        PlatformServices.Reset();
        BackendHttp.Transport = WebRequestTransport.Instance;
        ClientAttestation.UseKey(null);
        RequestSigner.Clock = TimeProvider.System;
        _engine.Dispose();
        SecureLocalStore.ResetKeyMaterial();
        _data.Dispose();
        _log.Dispose();
        _server.Dispose();
    }

    private void StartPush()
    {
        PushNotificationManager.EnsureExists();
        // An id raised before anyone listens would be lost, so frames run until the manager has
        // subscribed.
        _engine.StepUntilReal(() => _push.HasListeners, TimeSpan.FromSeconds(10));
        PushRegistration.Attach();
    }

    /// <summary>The game closed and opened again: stored settings read back from disk, statics and the push client new.</summary>
    private void Restart()
    {
        // The old manager has to be gone before StartPush asks for one again. The transport is
        // kept, so its counts run on across the restart and a test can expect the total to stay
        // the same.
        EngineObject.DestroyImmediate(PushNotificationManager.Instance!.GameObject);
        PushRegistration.ResetStatics();
        _data.SimulateRestart();
        StartPush();
    }

    /// <summary>
    /// Turns a coroutine into a blocking call by stepping frames until it ends, for at most 30
    /// seconds.
    /// </summary>
    private void Run(IEnumerator routine)
    {
        var running = _api.StartCoroutine(routine);
        _engine.StepUntilReal(() => running.IsDone, TimeSpan.FromSeconds(30));
    }

    private void SignIn(string phone)
    {
        // The first routine's success callback fills this in before the second routine is started.
        string code = "";
        Run(_api.RequestSignInCodeRoutine(phone, r => code = r!.DebugCode, e => Assert.Fail(e.ToString())));
        Run(_api.VerifySignInCodeRoutine(phone, code, _ => { }, e => Assert.Fail(e.ToString())));
        Assert.True(BackendSession.IsLoggedIn);
    }

    /// <summary>The service reports an id; the frames run until every upload it started has ended.</summary>
    private void ReportId(string fid)
    {
        _push.RaiseInstallationId(fid);
        Settle();
    }

    private void Settle()
    {
        // One pass is not enough: when an upload ends, the follow-up may be sent only in a later
        // frame, and InFlight reads 0 in between. Each pass steps first, so that waiting work can
        // send its request.
        for (int i = 0; i < 3; i++)
        {
            _engine.Step();
            _engine.StepUntilReal(() => _transport.InFlight == 0, TimeSpan.FromSeconds(20));
        }
    }

    private List<(string Fid, string Player)> ServerRows()
    {
        // Reads the server's database file directly, so the check does not depend on what the API
        // reports. Ordering by fid makes the list comparable.
        using var c = new SqliteConnection("Data Source=" + _server.DatabasePath);
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT fid, player_id FROM push_installations ORDER BY fid";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetString(1)));
        return rows;
    }

    [Fact]
    public void AnIdIsUploadedOncePerPlayerAndDayAcrossRestartsAndAgainAfterSigningOut()
    {
        ReportId("fid-1");
        Assert.Equal(0, _transport.PushUploads); // nobody signed in yet
        SignIn("+989121000011");
        Settle();
        var player = BackendSession.PlayerId;
        Assert.Equal(1, _transport.PushUploads);
        Assert.Equal([("fid-1", player)], ServerRows());
        // The mark joins player and id, so a different player or a different id gives a different
        // mark.
        Assert.Equal(player + "\nfid-1", StoredSettings.GetString(PushRegistration.UploadedKey));

        Restart();
        ReportId("fid-1");
        // At 23 hours the stored mark still holds back the upload, even though the restart cleared
        // the statics.
        _server.Clock.Advance(TimeSpan.FromHours(23));
        PushRegistration.Sync();
        Settle();
        Assert.Equal(1, _transport.PushUploads);

        // 23 + 1 = 24 hours since the first upload: reaching the full day is enough for the second
        // one.
        _server.Clock.Advance(TimeSpan.FromHours(1));
        PushRegistration.Sync();
        Settle();
        Assert.Equal(2, _transport.PushUploads);

        // Signing out forgets the marks and takes the device off the player; signing in uploads again.
        Run(_api.LogoutRoutine(null, e => Assert.Fail(e.ToString())));
        // Both halves of the mark must go. Otherwise the same player signing in with the same id
        // on the same day would be held back by the daily rule.
        Assert.False(StoredSettings.HasKey(PushRegistration.UploadedKey));
        Assert.False(StoredSettings.HasKey(PushRegistration.UploadedAtKey));
        Assert.Empty(ServerRows());
        SignIn("+989121000011");
        Settle();
        Assert.Equal(3, _transport.PushUploads);
        Assert.Equal([("fid-1", player)], ServerRows());
        Assert.DoesNotContain(_log.Warnings, w => w.StartsWith("[Push]", StringComparison.Ordinal));
    }

    [Fact]
    public void ANewIdDuringAnUploadCausesExactlyOneMoreUpload()
    {
        SignIn("+989121000012");
        _push.RaiseInstallationId("fid-a");
        _engine.Step(); // the upload of fid-a is on its way
        // PushSent rises when the request is handed over, PushUploads only when its end has been
        // seen, so 1 and 0 mean the upload is still running.
        Assert.Equal(1, _transport.PushSent);
        Assert.Equal(0, _transport.PushUploads);
        _push.RaiseInstallationId("fid-b");
        _push.RaiseInstallationId("fid-c");
        Settle();
        Assert.Equal(2, _transport.PushUploads);
        // Only the latest id is sent after the running upload: fid-b was replaced by fid-c before
        // its turn came.
        Assert.Equal(["fid-a", "fid-c"], _transport.PushedFids);
        Assert.Equal(BackendSession.PlayerId + "\nfid-c", StoredSettings.GetString(PushRegistration.UploadedKey));
        Assert.Equal("fid-c", PushRegistration.InstallationId);
    }

    [Fact]
    public void AFailedUploadWarnsAndStoresNoMark()
    {
        SignIn("+989121000013");
        _transport.FailPush = true;
        ReportId("fid-x");
        Assert.Contains(_log.Warnings, w => w.StartsWith("[Push] Could not register this device for notifications: ", StringComparison.Ordinal));
        Assert.False(StoredSettings.HasKey(PushRegistration.UploadedKey));
        Assert.Empty(ServerRows());
    }

    [Fact]
    public void WithMissingDependenciesNoIdEverReachesTheServer()
    {
        // The engine and the log each have to be told of the error before the new manager starts
        // and reports it.
        _engine.ExpectError("dependencies are not available");
        _log.ExpectError("dependencies are not available");
        var missing = new ScriptedPushService { Status = PushDependencyStatus.UnavailableMissing };
        PlatformServices.Push = missing;
        EngineObject.DestroyImmediate(PushNotificationManager.Instance!.GameObject);
        PushRegistration.ResetStatics();
        PushNotificationManager.EnsureExists();
        // StartPush would wait for listeners, so a fixed half second is stepped instead, with
        // Attach following as it does there.
        _engine.StepSeconds(0.5f);
        PushRegistration.Attach();
        SignIn("+989121000014");
        missing.RaiseInstallationId("fid-never");
        Settle();
        Assert.Empty(missing.Calls);
        Assert.Equal(0, _transport.PushUploads);
        Assert.Equal("", PushRegistration.InstallationId);
    }

    /// <summary>The real transport, counting the push uploads the server accepted (and failing them when told to).</summary>
    private sealed class CountingTransport : IBackendTransport
    {
        private readonly object _gate = new();
        private readonly List<string> _accepted = new();
        private int _inFlight;
        public int PushSent;
        public bool FailPush;

        public int InFlight => Volatile.Read(ref _inFlight);
        public int PushUploads => PushedFids.Count;

        public List<string> PushedFids
        {
            // Returns a copy taken under the lock, so a caller's list does not change while it is
            // being compared.
            get { lock (_gate) return _accepted.ToList(); }
        }

        public IBackendExchange Send(BackendRequest request)
        {
            string? fid = null;
            // Other requests keep a null fid. They still count as in flight, so Settle waits for
            // them too.
            if (request.Url.EndsWith(ApiRoutes.PushInstallation, StringComparison.Ordinal))
            {
                PushSent++;
                fid = WireJson.Deserialize<PushInstallationRequestDto>(System.Text.Encoding.UTF8.GetString(request.Body))!.Fid;
                // The changed route makes the server itself refuse the upload, so the client meets
                // a real HTTP failure.
                if (FailPush) request = new BackendRequest(request.Method, request.Url.Replace("/push/", "/no-such-route/", StringComparison.Ordinal)) { Body = request.Body };
            }
            // Counted before the inner Send, so an exchange that ends at once cannot take the
            // number below zero.
            Interlocked.Increment(ref _inFlight);
            return new Tracked(WebRequestTransport.Instance.Send(request), this, fid);
        }

        private void Ended(IBackendExchange inner, string? fid)
        {
            Interlocked.Decrement(ref _inFlight);
            if (fid is not null && inner.Error is null) lock (_gate) _accepted.Add(fid);
        }

        private sealed class Tracked(IBackendExchange inner, CountingTransport owner, string? fid) : IBackendExchange
        {
            private int _ended;

            public bool IsDone
            {
                get
                {
                    // There is no completion callback: the end is noticed when the client polls
                    // this property or disposes the exchange.
                    bool done = inner.IsDone;
                    if (done) End();
                    return done;
                }
            }

            public long StatusCode => inner.StatusCode;
            public string Text => inner.Text;
            public string? Error => inner.Error;

            private void End()
            {
                // IsDone may be read many times and Dispose comes on top, so the exchange lets
                // only the first caller report the end.
                if (Interlocked.Exchange(ref _ended, 1) == 0) owner.Ended(inner, fid);
            }

            public void Dispose()
            {
                // An exchange dropped before its end gives back its in-flight count without
                // recording an id; otherwise Settle would wait until its timeout. The inner
                // exchange goes last, because Ended still reads its Error.
                if (inner.IsDone) End();
                else if (Interlocked.Exchange(ref _ended, 1) == 0) Interlocked.Decrement(ref owner._inFlight);
                inner.Dispose();
            }
        }
    }
}
