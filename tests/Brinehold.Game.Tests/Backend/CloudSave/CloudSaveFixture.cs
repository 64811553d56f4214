using System.Text;
using System.Text.Json.Nodes;
using Brinehold.Backend;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Protocol;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Backend.CloudSave;

/// <summary>
/// The game-server client with its cloud save over the fake transport, a "Menu" and a "Gameplay" scene
/// each with a game manager, wallet and energy, and answers scripted per save route.
/// </summary>
internal sealed class CloudSaveFixture : IDisposable
{
    public readonly BackendTestEnvironment Env = new();
    public readonly LogCapture Log = LogCapture.Start();
    public readonly RecordingAnalyticsClient Analytics = new();
    public BackendApi Api;

    /// <summary>Answers for "/save/bootstrap" and "/save/sync"; by default an upload at revision 1 and a sync that moves one revision on.</summary>
    public Func<JsonObject, FakeExchange> Bootstrap;
    public Func<JsonObject, FakeExchange> Sync;
    public Func<BackendRequest, FakeExchange>? Other { get; set; }
    private long _revision = 1;

    public CloudSaveFixture()
    {
        PlatformServices.Analytics = Analytics;
        Bootstrap = _ => Answer(new JsonObject { ["source"] = "uploaded", ["save_id"] = "s-1", ["revision"] = 1, ["schema_version"] = 31, ["score"] = 0 });
        Sync = _ => Answer(new JsonObject { ["save_id"] = "s-1", ["revision"] = ++_revision, ["schema_version"] = 31, ["overrides"] = new JsonObject(), ["rejected"] = new JsonArray() });
        Env.Transport.Handler = r =>
        {
            var path = new Uri(r.Url).AbsolutePath;
            if (path == ApiRoutes.SaveBootstrap) return Bootstrap(Body(r));
            if (path == ApiRoutes.SaveSync) return Sync(Body(r));
            return Other?.Invoke(r) ?? FakeExchange.Answer(200, "{}");
        };
        Env.Engine.Runtime.Scenes.Register("Menu", BuildScene);
        Env.Engine.Runtime.Scenes.Register("Gameplay", BuildScene);
        Api = Env.CreateApi();
    }

    private static void BuildScene()
    {
        var root = new GameObject("GameManager");
        root.AddComponent<Wallet>();
        root.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
        var gm = root.AddComponent<GameManager>();
        gm.wallet = root.GetComponent<Wallet>();
        gm.energy = root.GetComponent<EnergyManager>();
    }

    public static FakeExchange Answer(JsonObject body) => FakeExchange.Answer(200, body.ToJsonString());

    public static JsonObject Body(BackendRequest r) => (JsonObject)JsonDom.Parse(Encoding.UTF8.GetString(r.Body))!;

    public Brinehold.Backend.CloudSave Cloud => Brinehold.Backend.CloudSave.Instance!;
    public SaveData Save => GameManager.Instance!.Save!;
    public GameManager Manager => GameManager.Instance!;
    public IEnumerable<BackendRequest> Syncs => Env.Transport.To(ApiRoutes.SaveSync);
    public IEnumerable<BackendRequest> Bootstraps => Env.Transport.To(ApiRoutes.SaveBootstrap);

    public void Load(string scene)
    {
        Env.Engine.Runtime.Scenes.Load(scene);
        Env.Engine.Step();
    }

    public void Seconds(float seconds) => Env.Engine.StepSeconds(seconds, 0.1f);

    public void Until(Func<bool> condition, int frames = 3000)
    {
        try
        {
            Env.Engine.StepUntil(condition, frames, 0.1f);
        }
        catch (Exception e) when (e is not OutOfMemoryException && Brinehold.Backend.CloudSave.Instance is { } cloud)
        {
            throw new Xunit.Sdk.XunitException(e.Message + "\n" + cloud.DebugDescribe() + "\nScene: " + SceneManager.ActiveScene.Name
                + "\nRequests: " + string.Join(", ", Env.Transport.Requests.Select(r => new Uri(r.Url).AbsolutePath)));
        }
    }

    /// <summary>Commits the record and lets the write land, as the game's own changes do.</summary>
    public void Commit()
    {
        Manager.CommitSave();
        SaveSession.Shared.WaitUntilWritten(TimeSpan.FromSeconds(5));
        Env.Engine.Step();
    }

    /// <summary>Signed in, in the Menu, uploaded and bound, the menu-entry pull answered.</summary>
    public void SignInAndBind(string player = "p-1")
    {
        BackendTestEnvironment.SignIn(player: player);
        Load("Menu");
        Until(() => Cloud.Phase == Brinehold.Backend.CloudSave.SyncPhase.Idle);
        int before = Syncs.Count();
        Until(() => Syncs.Count() > before && Cloud.Phase == Brinehold.Backend.CloudSave.SyncPhase.Idle);
    }

    /// <summary>A new client and cloud save on the same data folder, as after a restart of the game.</summary>
    public void Restart()
    {
        EngineObject.DestroyImmediate(Api.GameObject);
        Env.Engine.Step();
        BackendSession.Load();
        Api = Env.CreateApi();
    }

    public void Dispose()
    {
        // The scene's manager is a static of the game: the next test's engine must not find this one.
        if (GameManager.Instance is { } gm && EngineObject.IsAlive(gm)) EngineObject.DestroyImmediate(gm.GameObject);
        // Nor may this test's writes be announced in the next one, or land in its folder.
        SaveSession.Shared.WaitUntilWritten(TimeSpan.FromSeconds(5));
        SaveSession.Shared.DispatchWrites();
        SaveSession.Shared.DiscardUnwritten();
        PlatformServices.Analytics = null;
        Log.Dispose();
        Env.Dispose();
    }
}
