/*
 * Drives UpdateManager through a check for a newer version and through its store links, with a
 * checker the test answers by hand. Manager installs the checker, creates the manager and records
 * its events as strings in _events, while Record collects what a check's own callback receives in
 * _answers. An answer given through the checker reaches both after the next engine step, so tests
 * answer, step and then assert. The checker factory and the manager instance are static, so the
 * factory has to be set before EnsureExists.
 */
using Brinehold.Engine;
using Brinehold.Game.Tests.UI.Menu.Map;
using Brinehold.Testing;
using Game.AppUpdate;

namespace Brinehold.Game.Tests.AppUpdate;

public sealed class UpdateManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so the engine, data folder,
    /// log and both lists start afresh.
    /// </summary>
    private readonly TestEngine _engine = TestEngine.Create(5, typeof(UpdateManager).Assembly);
    private readonly TempDataFolder _data = new();
    private readonly LogCapture _log = LogCapture.Start();
    private readonly List<(UpdateInfo? Info, string? Error)> _answers = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// Runs after each test case. Platform services are static, so without the reset a service
    /// installed by one test could reach the next.
    /// </summary>
    public void Dispose()
    {
        PlatformServices.Reset();
        _log.Dispose();
        _engine.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// A null checker means no backend. The storePage argument overwrites whatever address the
    /// manager loaded at creation, so a test of the stored setting can't use this helper.
    /// </summary>
    private UpdateManager Manager(ScriptedUpdateChecker? checker, string storePage = "")
    {
        UpdateManager.CheckerFactory = _ => checker;
        var manager = UpdateManager.EnsureExists();
        manager.storePageUrl = storePage;
        // A null info adds nothing to the string, which is why an answer without a result is
        // recorded as "up to date " with a trailing space.
        manager.UpdateAvailable += i => _events.Add("available " + i);
        manager.UpToDate += i => _events.Add("up to date " + i);
        manager.CheckFailed += e => _events.Add("failed " + e);
        _engine.Step();
        return manager;
    }

    private void Record(UpdateInfo? info, string? error) => _answers.Add((info, error));

    [Fact]
    public void WithoutACheckerEveryCheckFailsAtOnceWithTheNoBackendText()
    {
        var manager = Manager(null);
        // No engine step follows before the asserts, so the failure has to be delivered inside
        // this call.
        manager.CheckForUpdate(Record);
        Assert.Equal([(null, UpdateManager.NoBackendError)], _answers);
        Assert.Equal(["failed " + UpdateManager.NoBackendError], _events);
        Assert.False(manager.IsChecking);
    }

    [Fact]
    public void ASecondCheckWhileOneRunsFailsAloneAndTheFirstSettlesOnce()
    {
        var checker = new ScriptedUpdateChecker();
        var manager = Manager(checker);
        var first = new List<string?>();
        manager.CheckForUpdate((_, e) => first.Add(e ?? "ok"));
        // The refused check hears BusyError through its own callback at once, raises no event and
        // doesn't reach the checker, whose count stays at 1.
        manager.CheckForUpdate(Record);
        Assert.Equal([(null, UpdateManager.BusyError)], _answers);
        Assert.Empty(_events);
        Assert.Equal(1, checker.Checks);

        // The helper joins its thread, so the answer has already been given when the next line
        // finds nothing delivered; the step then delivers it.
        checker.AnswerFromAnotherThread(ScriptedUpdateChecker.Newer());
        Assert.Empty(first); // nothing happens off the main thread
        _engine.Step();
        checker.Answer(ScriptedUpdateChecker.Same()); // a second answer to the same check
        _engine.Step();
        Assert.Equal(["ok"], first);
        Assert.Equal(["available [Myket] updateAvailable=True current=40 latest=42"], _events);
        Assert.Contains("[Update] Update available: [Myket] updateAvailable=True current=40 latest=42", _log.Lines.Select(l => l.Message));
        Assert.False(manager.IsChecking);
    }

    /// <summary>
    /// The third row gives neither a result nor an error, and that counts as up to date, not as a
    /// failure.
    /// </summary>
    [Theory]
    [InlineData(false, null, "up to date [Myket] updateAvailable=False current=42 latest=0", "[Update] Up to date: [Myket] updateAvailable=False current=42 latest=0")]
    [InlineData(false, "store says no", "failed store says no", "[Update] Check failed: store says no")]
    [InlineData(true, null, "up to date ", "[Update] Up to date: ")]
    public void AnAnswerRaisesItsOneEventAndLine(bool noResult, string? error, string expectedEvent, string expectedLine)
    {
        var checker = new ScriptedUpdateChecker();
        var manager = Manager(checker);
        manager.CheckForUpdate(Record);
        // The checker gets a result only when the row has neither noResult nor an error; latest 0
        // shows that the event and log line print the code unchanged.
        checker.Answer(noResult || error is not null ? null : ScriptedUpdateChecker.Same(latest: 0), error);
        _engine.Step();
        Assert.Equal([expectedEvent], _events);
        Assert.Contains(expectedLine, _log.Lines.Select(l => l.Message));
        Assert.Single(_answers);
    }

    [Fact]
    public void ACheckThatNeverAnswersTimesOutOnUnscaledTimeAndTheLateAnswerIsIgnored()
    {
        var checker = new ScriptedUpdateChecker();
        var manager = Manager(checker);
        // With scaled time stopped, the timeout can pass only on unscaled time. The steps place it
        // between 14.5 and 15.5 seconds.
        _engine.TimeScale = 0f;
        manager.CheckForUpdate(Record);
        _engine.StepSeconds(14.5f);
        Assert.Empty(_answers);
        Assert.True(manager.IsChecking);
        _engine.StepSeconds(1f);
        Assert.Equal([(null, UpdateManager.TimeoutError)], _answers);
        Assert.Equal(["failed " + UpdateManager.TimeoutError], _events);
        Assert.Contains("[Update] Check failed: " + UpdateManager.TimeoutError, _log.Warnings);

        // This answers the check that already timed out; the counts must stay at one even after
        // another second of frames.
        checker.AnswerFromAnotherThread(ScriptedUpdateChecker.Newer());
        _engine.StepSeconds(1f);
        Assert.Single(_answers);
        Assert.Single(_events);
        // The next check runs normally.
        manager.CheckForUpdate(Record);
        // Answer picks the newest callback by default, so this settles the second check and not
        // the expired one.
        checker.Answer(ScriptedUpdateChecker.Newer());
        _engine.Step();
        Assert.Equal(2, _answers.Count);
        Assert.Equal(2, checker.Checks);
    }

    [Theory]
    [InlineData("", 0, false)]
    [InlineData("https://store.example/app/brinehold", 1, true)]
    [InlineData("http://store.example/app/brinehold", 0, false)]
    [InlineData("javascript:alert(1)", 0, false)]
    public void StoreLinksOpenOnlyTheConfiguredHttpsPage(string page, int opened, bool result)
    {
        var opener = RecordingUrlOpener.Install();
        var manager = Manager(null, page);
        Assert.Equal(result, manager.OpenStoreToUpdate());
        Assert.Equal(result, manager.RateInStore());
        // Both link methods open the page, so opened counts per method: 1 in the row means 2
        // recorded addresses.
        Assert.Equal(opened * 2, opener.Opened.Count);
        Assert.All(opener.Opened, url => Assert.Equal(page, url));
        // An empty page is quiet; a page of another kind says why it was not opened.
        Assert.Equal(page.Length > 0 && !result, _log.Warnings.Any());
    }

    [Fact]
    public void TheStorePageComesFromTheStoredSettingAndTheCheckerIsDisposedWithTheManager()
    {
        // Stored before the manager exists, since it reads the setting when created. The
        // surrounding spaces must be gone from storePageUrl.
        StoredSettings.SetString(UpdateManager.StorePageKey, " https://store.example/app/brinehold ");
        var checker = new ScriptedUpdateChecker();
        UpdateManager.CheckerFactory = _ => checker;
        var manager = UpdateManager.EnsureExists();
        Assert.Equal("https://store.example/app/brinehold", manager.storePageUrl);
        // Immediate destruction lets the two checks below run without an engine step.
        EngineObject.DestroyImmediate(manager.GameObject);
        Assert.True(checker.Disposed);
        Assert.Null(UpdateManager.Instance);
    }
}
