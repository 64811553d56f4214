/*
 * Checks how the push manager sets itself up against a scripted push service and what it does with
 * the ids and messages that service raises. The constructor installs the service before a manager
 * exists; Start then creates the manager, hooks two recording lists to its events and steps the
 * engine until set-up has finished or failed. Tests script the service before calling Start,
 * because set-up runs inside it. Whatever the service raises later reaches the lists only after
 * another engine step.
 */
using Brinehold.Engine;
using Brinehold.Game.Tests.UI.Menu.Map;
using Brinehold.Testing;
using Game.AppUpdate;

namespace Brinehold.Game.Tests.Push;

public sealed class PushNotificationManagerTests : IDisposable
{
    private readonly TestEngine _engine = TestEngine.Create(3, typeof(PushNotificationManager).Assembly);
    private readonly TempDataFolder _data = new();
    private readonly LogCapture _log = LogCapture.Start();
    private readonly ScriptedPushService _service = new();
    private readonly List<string> _ids = new();
    private readonly List<PushMessage> _messages = new();

    public PushNotificationManagerTests() => PlatformServices.Push = _service;

    public void Dispose()
    {
        // The platform services are reset first and the data folder goes last, after the engine
        // that may still be using it.
        PlatformServices.Reset();
        _log.Dispose();
        _engine.Dispose();
        _data.Dispose();
    }

    private PushNotificationManager Start()
    {
        var manager = PushNotificationManager.EnsureExists();
        manager.InstallationIdReceived += _ids.Add;
        manager.PushMessageReceived += _messages.Add;
        // Success means three recorded calls: the registration and two topics. A failing set-up
        // never reaches three, so the first logged error also ends the wait instead of letting it
        // run the full ten seconds.
        _engine.StepUntilReal(() => _service.Calls.Count == 3 || _log.Errors.Any(), TimeSpan.FromSeconds(10));
        _engine.Step();
        return manager;
    }

    [Fact]
    public void AnAvailableServiceIsRegisteredAndSubscribedToBothTopicsInOrder()
    {
        var manager = Start();
        Assert.True(manager.IsPushReady);
        Assert.Equal(["register", "tidelark_all", "tidelark_myket"], _service.Calls);
        Assert.Single(_log.Lines, l => l.Message == "[Push] Device registered for push messages.");
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void MissingDependenciesLogOnceAndStopBeforeAnythingIsRegistered()
    {
        _engine.ExpectError("dependencies are not available");
        _service.Status = PushDependencyStatus.UnavailableMissing;
        var manager = Start();
        // An extra second of game time would reveal a registration that merely came late.
        _engine.StepSeconds(1f);
        Assert.False(manager.IsPushReady);
        Assert.Empty(_service.Calls);
        Assert.False(_service.HasListeners);
        Assert.Equal(["[Push] Push service dependencies are not available: UnavailableMissing"], _log.Errors);
        Assert.Equal("", PushNotificationManager.InstallationId);
    }

    /// <summary>
    /// The service records a call even when it refuses it, so a refusal of the first topic leaves
    /// two entries, and the second topic is never tried.
    /// </summary>
    [Theory]
    [InlineData("register", new[] { "register" })]
    [InlineData("tidelark_all", new[] { "register", "tidelark_all" })]
    public void AFailedStepClearsReadinessAndLogsTheSetUpFailure(string failing, string[] calls)
    {
        _engine.ExpectError("Push set-up failed");
        _service.FailingCall = failing;
        var manager = Start();
        Assert.False(manager.IsPushReady);
        Assert.Equal(calls, _service.Calls);
        Assert.Contains(_log.Errors, e => e.StartsWith("[Push] Push set-up failed.", StringComparison.Ordinal) && e.EndsWith(failing + " refused", StringComparison.Ordinal));
    }

    [Fact]
    public void InstallationIdsArriveOnTheMainThreadAndAnEmptyOneIsIgnored()
    {
        Start();
        _service.RaiseInstallationId("fid-1");
        // Still empty because the id waits for the next frame before it is handed on.
        Assert.Empty(_ids);
        _engine.Step();
        _service.RaiseInstallationId("");
        _engine.Step();
        Assert.Equal(["fid-1"], _ids);
        Assert.Equal("fid-1", PushNotificationManager.InstallationId);
        Assert.Contains("[Push] The push service reported an empty installation id.", _log.Warnings);
    }

    /// <summary>
    /// The store opens only for a tapped message whose action is "update"; the other rows break one
    /// condition each.
    /// </summary>
    [Theory]
    [InlineData(true, "update", 1)]
    [InlineData(false, "update", 0)]
    [InlineData(true, "promo", 0)]
    public void OnlyATappedUpdateMessageOpensTheStorePage(bool tapped, string action, int opened)
    {
        var opener = RecordingUrlOpener.Install();
        // Assigned again after the opener is installed, so Start is sure to meet this service.
        PlatformServices.Push = _service;
        UpdateManager.EnsureExists().storePageUrl = "https://store.example/brinehold";
        Start();
        _service.RaiseMessage(tapped, ("action", action));
        _engine.Step();
        Assert.Equal(opened, opener.Opened.Count);
        // Listeners get the message in all three cases, whether or not the store opened.
        Assert.Single(_messages);
    }

    [Fact]
    public void ATappedUpdateWithoutAnUpdateManagerWarnsAndIsStillPassedOn()
    {
        Start();
        _service.RaiseMessage(true, ("action", "update"));
        _engine.Step();
        Assert.Contains("[Push] Update notification tapped, but there is no UpdateManager to open the store.", _log.Warnings);
        Assert.Single(_messages);
    }

    [Fact]
    public void DestroyingTheManagerDetachesItsListeners()
    {
        var manager = Start();
        Assert.True(_service.HasListeners);
        // No step follows, so the listeners must be detached during the destruction itself.
        EngineObject.DestroyImmediate(manager.GameObject);
        Assert.False(_service.HasListeners);
        Assert.False(manager.IsPushReady);
        Assert.Null(PushNotificationManager.Instance);
    }
}
