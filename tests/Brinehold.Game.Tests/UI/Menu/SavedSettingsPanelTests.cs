/*
 * Drives the saved settings panel of a menu scene and checks three things it keeps in step: its
 * widgets, the save on disk and the engine's quality settings. Tests load the menu through
 * MenuFixture first, because the panel is reached through the loaded shell, then act by taps,
 * slider values or direct Select calls. Results are read back from the panel, from SaveSystem or
 * from QualitySettings. The last two tests leave the widgets aside and cover which post-process
 * volumes the panel finds and when it swaps their profiles.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu;

public sealed class SavedSettingsPanelTests
{
    /// <summary>
    /// Looked up again on each call, so after a scene reload it returns the panel of the new shell
    /// and not the one held before.
    /// </summary>
    private static SavedSettingsPanel Panel(MenuFixture menu) => menu.Shell.settingsPanel;

    /// <summary>
    /// Tiers run from 0 to 2. Asking for 5 selects 2 and asking for -1 selects 0, and the save must
    /// hold the clamped number, not the one asked for.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void ATierOutsideTheThreeIsClampedAndStored(int asked, int tier)
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        Panel(menu).SelectQuality(asked);
        Assert.Equal(tier, Panel(menu).SelectedQualityTier);
        Assert.Equal(tier, SaveSystem.LoadOrCreate().QualityTier);
    }

    /// <summary>
    /// The tier's level index is limited to the listed names: with 3 levels, index 7 becomes 2 and
    /// -4 becomes 0, while index 3 of 5 levels stays 3.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 2)]
    [InlineData(3, -4, 0)]
    [InlineData(5, 3, 3)]
    public void TheEngineLevelOfATierIsClampedToTheLevelsTheEngineLists(int levels, int index, int expected)
    {
        using var menu = new MenuFixture();
        // The level names are set before the menu loads, so the panel meets this list from its
        // first frame on.
        QualitySettings.SetLevelNames(Enumerable.Range(0, levels).Select(i => "Level " + i).ToArray());
        menu.LoadMenu();
        var panel = Panel(menu);
        panel.highQualityLevel = index;
        // A resolution of 40 percent must come back as a scale of 0.4 whatever happens to the
        // level index, so clamping the one leaves the other alone.
        panel.highQualityPreset.renderResolutionPercent = 40;
        panel.SelectHighQuality();
        Assert.Equal(expected, panel.GetEngineQualityLevel(2));
        if (levels > 0) Assert.Equal(expected, QualitySettings.GetQualityLevel());
        Assert.Equal(0.4f, panel.GetQualityPreset(2).RenderScale, 3);
    }

    /// <summary>
    /// The percentage is clamped to 10..100 before it is divided by 100: 0 gives 0.1, 150 gives 1
    /// and 55 gives 0.55. For 0 the preset reports 0.1 while the engine reports 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(150, 1f)]
    [InlineData(55, 0.55f)]
    public void TheRenderResolutionIsReadBetweenTenAndAHundredPercent(int percent, float scale)
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        Panel(menu).lowQualityPreset.renderResolutionPercent = percent;
        Panel(menu).SelectLowQuality();
        Assert.Equal(scale, Panel(menu).GetQualityPreset(0).RenderScale, 3);
        // The engine keeps its own floor of half resolution.
        Assert.Equal(MathF.Max(0.5f, scale), QualitySettings.RenderScale, 3);
    }

    [Fact]
    public void OpeningFillsTheWidgetsFromTheSaveWithoutWritingItBack()
    {
        using var menu = new MenuFixture(s => { s.SoundVolume = 0.25f; s.MusicVolume = 0.5f; s.HapticsEnabled = false; s.ThirtyFpsModeEnabled = true; });
        menu.LoadMenu();
        int flushes = 0;
        // The handlers are attached after the menu has loaded, so the counts cover just the
        // opening of the panel. A widget that reported its initial fill as a change by the player
        // would raise one of them.
        GameManager.Instance!.SaveCommitted += () => flushes++;
        int settingsChanges = 0;
        GameManager.Instance.SettingsChanged += () => settingsChanges++;

        menu.Tap("SettingsButton");

        var panel = Panel(menu);
        Assert.True(menu.Shell.IsSettingsOpen);
        Assert.Equal((0.25f, 0.5f, false, true), (panel.soundSlider!.Value, panel.musicSlider!.Value, panel.hapticsToggle!.IsOn, panel.thirtyFpsModeToggle!.IsOn));
        Assert.Equal(GameplayUiText.FormatPercent(0.25f), panel.soundValueText!.Text);
        Assert.Equal((0, 0), (flushes, settingsChanges));
    }

    [Fact]
    public void VolumesTogglesAndTierSurviveARestart()
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        menu.Tap("SettingsButton");
        var panel = Panel(menu);
        panel.soundSlider!.Value = 0.3f;
        // A value past the slider's end is stored as the end: 1.7 is read back as 1 after the
        // restart.
        panel.musicSlider!.Value = 1.7f;
        menu.Tap("HapticsToggle");
        menu.Tap("LowQuality");
        Assert.Equal(GameplayUiText.FormatPercent(0.3f), panel.soundValueText!.Text);
        menu.Tap("Close");
        Assert.False(menu.Shell.IsSettingsOpen);

        // Loading the scene again builds a new menu within the same engine, so the values below
        // have to come from the save and not from the old widgets.
        menu.Engine.Runtime.Scenes.Load(Brinehold.Scenes.MenuScene.SceneName);
        menu.Engine.StepFrames(3);
        var reloaded = Panel(menu);
        Assert.Equal((0.3f, 1f, false, 0), (reloaded.soundSlider!.Value, reloaded.musicSlider!.Value, reloaded.hapticsToggle!.IsOn,
            reloaded.SelectedQualityTier));
    }

    [Fact]
    public void TheQualityHighlightMovesBehindTheTierPicked()
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        menu.Tap("SettingsButton");
        var overlay = Panel(menu).qualitySelectionOverlay!;
        float mid = overlay.AnchoredPosition.X;
        Panel(menu).SelectLowQuality();
        Assert.NotEqual(mid, overlay.AnchoredPosition.X);
        float low = overlay.AnchoredPosition.X;
        Assert.Equal(Panel(menu).lowQualityButton!.RectTransform.AnchoredPosition.X, low, 1);
    }

    [Fact]
    public void DroneVolumesAreLeftOutAndTheOthersSortByPriorityThenPath()
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        // B is created before A so that creation order cannot pass for path order. The volume with
        // priority 5 comes last, since lower priorities go first.
        var b = new GameObject("B").AddComponent<Volume>();
        var a = new GameObject("A").AddComponent<Volume>();
        var high = new GameObject("Z").AddComponent<Volume>();
        high.Priority = 5f;
        // The word sits in the parent's name and in capitals, so the search has to look at
        // ancestors and ignore case. The volume's own object is plainly named Camera.
        var rig = new GameObject("Attack DRONE Rig");
        var drone = new GameObject("Camera").AddComponent<Volume>();
        drone.Transform.SetParent(rig.Transform);
        // A volume on an inactive object still belongs in the result, in its place by path.
        var off = new GameObject("Off");
        var hidden = off.AddComponent<Volume>();
        off.SetActive(false);
        menu.Engine.Step();

        var found = SavedSettingsPanel.FindGameplayPostProcessVolumes();

        Assert.Equal(new[] { a, b, hidden, high }, found.ToArray());
        Assert.DoesNotContain(drone, found);
    }

    [Fact]
    public void ApplyingTheSameTierTwiceReplacesNoProfileTheSecondTime()
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        var volume = new GameObject("Post").AddComponent<Volume>();
        var profile = new VolumeProfile();
        var panel = Panel(menu);
        // The null entry must be passed over: one replaced profile is expected from the two
        // entries.
        panel.postProcessVolumes = [volume, null];
        // With the automatic search off, volumes elsewhere in the scene cannot add to the replaced
        // count.
        panel.autoFindGameplayPostProcessVolumes = false;
        panel.midQualityPreset.postProcessProfiles = [profile];
        panel.SelectMidQuality();
        Assert.Equal((1, profile), (panel.LastReplacedProfileCount, volume.SharedProfile));
        // The volume already shares the tier's profile, so the second call has nothing to replace
        // and the count falls from 1 to 0 instead of adding up.
        panel.SelectMidQuality();
        Assert.Equal(0, panel.LastReplacedProfileCount);
    }
}
