/*
 * Checks the location map of the menu: opening and closing under its animated cover, previewing
 * nodes, confirming a location and the progress figure. OpenMenu builds a menu from a save and a
 * two-location catalog, and most tests then open the map and step the engine by fixed times, since
 * taps count only once the cover is gone. A preview changes only the map; the tap on the info
 * panel is what writes the active location to the save.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu.Map;

public sealed class LocationMapTests
{
    /// <summary>
    /// The text names day 16, the requiredCampaignDay of the second location in Catalog, so the two
    /// must change together.
    /// </summary>
    private const string LockedToast = "این منطقه در مرحله ۱۶ باز میشود";
    private const string ComingSoon = "به زودی";

    /// <summary>The shipped first location and a second one that opens on day 16; the rig of the scene's fifth node is missing.</summary>
    private static LocationCatalog Catalog()
    {
        // The first location comes from the shipped content, so these tests also depend on that
        // data. The second borrows its seasons and therefore has the same day numbers.
        var shipped = ContentLoader.LoadDefault()!.LocationCatalog!;
        var first = shipped.Get("location-1")!;
        var second = new LocationDefinition
        {
            locationId = "location-2", displayName = "تنگه", description = "صخره ها", difficulty = 2, requiredCampaignDay = 16,
            mapRewardAmount = 1200, seasons = first.seasons,
        };
        return new LocationCatalog { defaultLocationId = "location-1", locations = [first, second] };
    }

    private static MenuFixture OpenMenu(int highestDay, Action<SaveData>? more = null)
    {
        // The extra change runs last, so it can build on or override the two day values.
        var menu = new MenuFixture(s =>
        {
            s.HighestDayUnlocked = highestDay;
            s.CurrentDayNumber = highestDay;
            more?.Invoke(s);
        }, Catalog());
        menu.LoadMenu();
        return menu;
    }

    /// <summary>
    /// Searches again on every read and includes inactive objects, so it finds the button of the
    /// menu loaded last even while it is hidden.
    /// </summary>
    private static MenuLocationButton Map => EngineObject.FindFirstObjectByType<MenuLocationButton>(includeInactive: true)!;

    private static void OpenFully(MenuFixture menu)
    {
        // 3.3 seconds outlast the whole cover animation; after that, taps reach the nodes.
        Map.OpenMap();
        menu.Engine.StepSeconds(3.3f);
        Assert.True(Map.IsMapContentActivated);
    }

    /// <summary>
    /// Node names count from 1, while nodes and PreviewNodeIndex count from 0: "Node 2" is index 1.
    /// </summary>
    private static void TapNode(MenuFixture menu, int number) =>
        menu.Tap(menu.Find("Node " + number).Transform.Find("Face")!.GameObject);

    /// <summary>
    /// Day 15 is the last locked day and 16 the first open one. A refused tap leaves the preview on
    /// index 0, the active location.
    /// </summary>
    [Theory]
    [InlineData(15, false)]
    [InlineData(16, true)]
    public void ALockedNodeSaysWhenItOpensAndAnUnlockedOnePreviews(int highestDay, bool opens)
    {
        using var menu = OpenMenu(highestDay);
        OpenFully(menu);
        Assert.Equal(0, Map.PreviewNodeIndex);

        TapNode(menu, 2);

        Assert.Equal(opens ? 1 : 0, Map.PreviewNodeIndex);
        Assert.Equal(opens, Map.IsNodePlayable(Map.nodes[1]));
        Assert.Equal(!opens, Map.nodes[1].lockImage!.ActiveSelf);
        if (opens) Assert.Equal("تنگه", Map.locationNameText!.Text);
        else Assert.Equal(LockedToast, menu.ToastText);
    }

    /// <summary>
    /// Day 40 is far past any requirement used here, so the toast cannot come from a day lock. The
    /// error sound is compared with its earlier count, because it may have played before.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void PlaceholderNodesAlwaysSayComingSoon(int number)
    {
        using var menu = OpenMenu(40);
        OpenFully(menu);
        int errors = menu.Plays(Brinehold.Audio.GameAudioKey.Error);

        TapNode(menu, number);

        Assert.Equal(ComingSoon, menu.ToastText);
        Assert.Equal(errors + 1, menu.Plays(Brinehold.Audio.GameAudioKey.Error));
        Assert.Equal(0, Map.PreviewNodeIndex);
    }

    [Fact]
    public void ANodeWhoseLocationIsNotInTheCatalogIsUnavailable()
    {
        using var menu = OpenMenu(40);
        OpenFully(menu);
        // Index 4 is the fifth node. Its button is disabled, and calling PreviewNode directly must
        // not move the preview either.
        var rig = Map.nodes[4];
        Assert.False(Map.IsNodeAvailable(rig));
        Assert.False(rig.button!.Interactable);
        Map.PreviewNode(4);
        Assert.Equal(0, Map.PreviewNodeIndex);
    }

    [Fact]
    public void ConfirmingThePreviewSelectsTheLocationOfTheNextBattleAndClosesTheMap()
    {
        using var menu = OpenMenu(16);
        OpenFully(menu);
        TapNode(menu, 2);

        // Tapping the info panel confirms the previewed location; the 0.3 seconds let the closing
        // animation finish before the map is expected to be inactive.
        menu.Tap("LocationInfo");
        menu.Engine.StepSeconds(0.3f);

        Assert.Equal("location-2", menu.Save.ActiveLocationId);
        Assert.Equal("location-2", SaveSystem.LoadOrCreate().ActiveLocationId);
        Assert.False(Map.IsOpen);
        Assert.False(Map.mapRoot!.GameObject.ActiveSelf);
        Assert.Equal("تنگه", Map.activeLocationText!.Text);
    }

    [Fact]
    public void TapsDuringTheCoverReachNothingAndAnEarlyCloseIsImmediate()
    {
        using var menu = OpenMenu(16);
        Map.OpenMap();
        // At 2.5 seconds the content is already active beneath the cover, but the cover still
        // holds back taps, so being activated does not yet mean usable.
        menu.Engine.StepSeconds(2.5f);
        Assert.True(Map.IsMapContentActivated);
        TapNode(menu, 2);
        Assert.Equal(0, Map.PreviewNodeIndex);

        // Closing now plays an animation, so the map counts as closing first and as closed a
        // moment later.
        Map.CloseMap();
        Assert.True(Map.IsClosing);
        menu.Engine.StepSeconds(0.25f);
        Assert.False(Map.IsOpen);

        Map.OpenMap();
        // One second in, closing takes effect inside the call: no frame is stepped before the map
        // and cover are checked.
        menu.Engine.StepSeconds(1.0f);
        Map.CloseMap();
        Assert.False(Map.IsOpen);
        Assert.False(Map.mapRoot!.GameObject.ActiveSelf);
        Assert.False(Map.MapOverlay!.GameObject.ActiveSelf);
    }

    [Fact]
    public void OpeningPreviewsTheActiveLocationAndEachOpeningShufflesTheCover()
    {
        using var menu = OpenMenu(20, s => s.SwitchLocation("location-2", 1));
        Map.OpenMap();
        // Copied to an array, so the second shuffle cannot alter the order it is compared with.
        var first = Map.MapOverlay!.TileOrder.ToArray();
        menu.Engine.StepSeconds(3.3f);
        Assert.Equal(1, Map.PreviewNodeIndex);
        Map.CloseMap();
        menu.Engine.StepSeconds(0.3f);
        Map.OpenMap();
        Assert.NotEqual(first, Map.MapOverlay.TileOrder);
    }

    [Fact]
    public void TheBackKeyClosesAnOpenMap()
    {
        using var menu = OpenMenu(16);
        OpenFully(menu);
        menu.PressBack();
        menu.Engine.StepSeconds(0.3f);
        Assert.False(Map.IsOpen);
        // The stage stays 0, so the map used up the key press and the menu did not count it
        // towards its own back handling.
        Assert.Equal(0, menu.Shell.BackPressStage);
    }

    [Fact]
    public void TheNewLocationBadgeGoesOutWhenTheMapOpens()
    {
        using var menu = OpenMenu(16);
        Assert.True(Map.newLocationIndicator!.ActiveSelf);
        Map.OpenMap();
        Assert.False(Map.newLocationIndicator.ActiveSelf);
    }

    /// <summary>
    /// Progress counts days passed, not the day reached: day 16 means 15 of 30, so 50; day 31 means
    /// all 30, so 100. The same save gives location-2 0, although both share their seasons.
    /// </summary>
    [Theory]
    [InlineData(16, "location-1", 50)]
    [InlineData(1, "location-1", 0)]
    [InlineData(31, "location-1", 100)]
    [InlineData(16, "location-2", 0)]
    public void ProgressIsTheShareOfTheLocationsDaysPassed(int highestDay, string location, int expected)
    {
        var definition = Catalog().Get(location)!;
        var save = new SaveData { HighestDayUnlocked = highestDay, ActiveLocationId = "location-1" };
        Assert.Equal(30, SeasonProgression.GetLastDayNumber(definition.Seasons));
        Assert.Equal(expected, MenuLocationButton.ProgressPercent(definition, save));
    }

    [Fact]
    public void AClipAuthoredOnTheMapIsStoppedAndSwitchedOffWhenTheButtonIsMade()
    {
        using var engine = GameTest.Engine();
        var holder = new GameObject("Holder");
        // The holder stays inactive until mapRoot is set, so the button's start-up code runs with
        // the map in place. The clip is already playing by then and has to be stopped, or it would
        // go on changing the map's scale.
        holder.SetActive(false);
        var map = Engine.UI.UiFactory.CreateRect("Map", null);
        var clip = map.GameObject.AddComponent<ClipAnimation>();
        clip.Clip = new AnimationClip("MapIn").Animate("", AnimatedProperty.ScaleX, new Keyframe(0f, 0.5f), new Keyframe(1f, 1f));
        clip.Play();
        var button = holder.AddComponent<MenuLocationButton>();
        button.mapRoot = map;
        holder.SetActive(true);

        Assert.False(clip.IsPlaying);
        Assert.False(clip.Enabled);
        Assert.False(map.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Both ends are exact, while halfway the value is already about 7 percent beyond 1, so the
    /// movement passes its target and comes back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1.06875f)]
    public void TheMapsBackEaseOvershootsGently(float t, float expected) =>
        Assert.Equal(expected, MapEasing.EaseOutBack(t), 3);
}
