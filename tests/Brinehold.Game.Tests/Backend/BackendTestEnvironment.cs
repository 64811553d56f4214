using System.Collections;
using Brinehold.Backend;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Protocol;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Backend;

/// <summary>
/// A fresh engine with the game's launch hooks (so the identity stores start empty), a temporary data
/// folder, the fixed test signing key, a fake transport and a manual clock for the signature's timestamp.
/// </summary>
internal sealed class BackendTestEnvironment : IDisposable
{
    public const string TestKeyHex = "000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f";
    public const string ServerUrl = "https://game.test";
    public static readonly byte[] TestKey = Convert.FromHexString(TestKeyHex);

    public BackendTestEnvironment()
    {
        Engine = TestEngine.Create(12345, typeof(BackendApi).Assembly);
        Folder = new TempDataFolder();
        DataFolder.Override(Folder.Path);
        SecureLocalStore.ResetKeyMaterial("backend-test-device");
        ClientAttestation.UseKey(TestKey);
        Transport = new FakeBackendTransport();
        BackendHttp.Transport = Transport;
        Clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        RequestSigner.Clock = Clock;
    }

    public TestEngine Engine { get; }
    public TempDataFolder Folder { get; }
    public FakeBackendTransport Transport { get; }
    public ManualClock Clock { get; }

    /// <summary>The expected timestamp header of requests signed at <see cref="Clock"/>'s time.</summary>
    public string Timestamp => RequestSignature.Timestamp(Clock.GetUtcNow());

    public BackendApi CreateApi(string baseUrl = ServerUrl)
    {
        var api = new GameObject("BackendApi").AddComponent<BackendApi>();
        api.BaseUrl = baseUrl;
        Engine.Step();
        return api;
    }

    /// <summary>Runs <paramref name="routine"/> on <paramref name="api"/> frame by frame until it ends.</summary>
    public void Run(BackendApi api, IEnumerator routine, int maxFrames = 10_000)
    {
        var running = api.StartCoroutine(routine);
        Engine.StepUntil(() => running.IsDone, maxFrames);
    }

    public static void SignIn(string access = "access-1", string refresh = "refresh-1", string player = "p-1") =>
        BackendSession.ApplyTokens(new TokenPairDto { AccessToken = access, RefreshToken = refresh, PlayerId = player, TokenType = "bearer" });

    public static void StoreGuest(string id = "g-1", string secret = "guest-secret-1", string name = "ناخدا") =>
        GuestSession.Apply(new GuestCreatedDto { GuestId = id, Secret = secret, Name = name });

    public void Dispose()
    {
        ClientAttestation.UseKey(null);
        ClientAttestation.CopyIssued = null;
        RequestSigner.Hmac = (key, canonical) => RequestSignature.HmacHex(key, canonical);
        BackendHttp.Transport = WebRequestTransport.Instance;
        RequestSigner.Clock = TimeProvider.System;
        Engine.Dispose();
        DataFolder.ResetOverride();
        SecureLocalStore.ResetKeyMaterial();
        Folder.Dispose();
    }
}
