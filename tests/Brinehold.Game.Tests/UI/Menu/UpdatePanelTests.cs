/*
 * Checks when the menu's update panel shows, what it stores and what its button opens. Start
 * prepares the stored flag and the update manager before it loads the menu, since the panel reads
 * the flag and starts its check as the menu comes up. Tests then feed an answer through the
 * scripted checker, or withhold it, and compare the panel's visibility with the flag left in the
 * stored settings. Both the settings folder and the menu are made anew for each test and disposed
 * afterwards.
 */
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.AppUpdate;
using Brinehold.Game.Tests.UI.Menu.Map;
using Brinehold.Scenes;
using Game.AppUpdate;

namespace Brinehold.Game.Tests.UI.Menu;

/// <summary>The update panel of the real menu, with a scripted store checker or none.</summary>
public sealed class UpdatePanelTests : IDisposable
{
    // Fresh stored settings first (the save's own folder comes with the menu).
    private readonly Brinehold.Testing.TempDataFolder _settings = new();
    private readonly MenuFixture _menu = new();
    private readonly ScriptedUpdateChecker _checker = new();

    /// <summary>
    /// The menu goes first, while the settings folder it may still use exists.
    /// </summary>
    public void Dispose()
    {
        _menu.Dispose();
        _settings.Dispose();
    }

    /// <summary>
    /// Inactive objects are searched as well, because the panel has to be found while it is hidden.
    /// </summary>
    private CheckUpdate Panel => EngineObject.FindFirstObjectByType<CheckUpdate>(includeInactive: true)!;

    /// <summary>
    /// The order matters: the flag and the checker factory must be in place before the manager is
    /// made and the menu loads. Without a checker the factory returns null, and without a manager
    /// no factory is set at all.
    /// </summary>
    private void Start(bool needsUpdate, bool withManager = true, bool withChecker = true)
    {
        if (needsUpdate) StoredSettings.SetInt(CheckUpdate.NeedsUpdateKey, 1);
        if (withManager)
        {
            UpdateManager.CheckerFactory = _ => withChecker ? _checker : null;
            UpdateManager.EnsureExists();
        }
        _menu.LoadMenu();
    }

    /// <summary>
    /// The flag decides what shows first, then a real answer overrides it and is stored as 0 or 1.
    /// A failure keeps what was there: 1 stays 1, and a flag never written still reads as the
    /// default -1. In the case named never, 16 seconds pass without an answer and the panel and
    /// flag stay as they were.
    /// </summary>
    [Theory]
    [InlineData(true, "up to date", false, 0)]
    [InlineData(false, "newer", true, 1)]
    [InlineData(true, "failed", true, 1)]
    [InlineData(false, "failed", false, -1)]
    [InlineData(true, "never", true, 1)]
    public void ThePanelFollowsTheStoredFlagAtStartAndThenTheAnswer(bool flagged, string answer, bool shownAfter, int flagAfter)
    {
        Start(flagged);
        Assert.Equal(flagged, Panel.IsPanelVisible);
        Assert.Equal(1, _checker.Checks);
        switch (answer)
        {
            case "up to date": _checker.Answer(ScriptedUpdateChecker.Same(latest: 0)); break;
            case "newer": _checker.Answer(ScriptedUpdateChecker.Newer()); break;
            case "failed": _checker.Answer(null, "no store"); break;
            default: _menu.Engine.StepSeconds(16f); break;
        }
        _menu.Engine.Step();
        Assert.Equal(shownAfter, Panel.IsPanelVisible);
        Assert.Equal(flagAfter, StoredSettings.GetInt(CheckUpdate.NeedsUpdateKey, -1));
    }

    [Fact]
    public void TheAnswersAreLoggedWithTheirVersionCodes()
    {
        using var log = Brinehold.Testing.LogCapture.Start();
        Start(false);
        // A latest version of 0 is logged as not reported and still counts as up to date.
        _checker.Answer(ScriptedUpdateChecker.Same(current: 42, latest: 0));
        _menu.Engine.Step();
        // The two other answers are handed straight to the panel, as the checker is asked just
        // once per start.
        Panel.OnUpdateChecked(ScriptedUpdateChecker.Newer(40, 42), null);
        Panel.OnUpdateChecked(null, "no store");
        Assert.Contains("App is up to date. CurrentVersion: 42, LatestVersion: not reported", log.Lines.Select(l => l.Message));
        Assert.Contains("App needs update. \nCurrent: 40\nLatest: 42", log.Lines.Select(l => l.Message));
        Assert.Contains("Unable to check update: no store", log.Warnings);
    }

    /// <summary>
    /// A stored store page is opened first and the download page serves when it is empty. The file
    /// address is refused like an empty one: nothing is opened and the notice to update by hand
    /// appears.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/brinehold", "", "https://store.example/brinehold", false)]
    [InlineData("", "https://brinehold.example/download", "https://brinehold.example/download", false)]
    [InlineData("", "file:///etc/passwd", null, true)]
    [InlineData("", "", null, true)]
    public void TheButtonOpensTheStoreOrTheDownloadPageElseSaysToInstallByHand(string storePage, string downloadPage, string? opened, bool notice)
    {
        var opener = RecordingUrlOpener.Install();
        StoredSettings.SetString(UpdateManager.StorePageKey, storePage);
        StoredSettings.SetString(CheckUpdate.DownloadPageKey, downloadPage);
        Start(true, withChecker: false);
        Assert.True(Panel.IsPanelVisible);
        _menu.Tap("UpdateButton");
        Assert.Equal(opened is null ? [] : [opened], opener.Opened);
        Assert.Equal(notice, EngineObject.FindObjectsByType<RectTransform>(includeInactive: true).Single(t => t.Name == "ManualUpdate").GameObject.ActiveInHierarchy);
        // Pressing the button does not dismiss the panel, whether or not a page was opened.
        Assert.True(Panel.IsPanelVisible);
    }

    /// <summary>
    /// The stored flag alone is enough to show the panel, and the checker is never asked because no
    /// manager exists to ask it.
    /// </summary>
    [Fact]
    public void WithoutAnUpdateManagerThePanelFollowsTheFlagAndChecksNothing()
    {
        Start(true, withManager: false);
        Assert.True(Panel.IsPanelVisible);
        Assert.Equal(0, _checker.Checks);
        Assert.Equal(MenuScene.UpdatePanelName, Panel.updatePanel!.Name);
    }
}
