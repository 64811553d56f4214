/*
 * Checks one day tile of the season menu on a small object tree built by hand, without loading the
 * menu scene. The constructor builds the tree, adds the tile component and runs one frame; tests
 * then call SetDay and read the objects the tile switched on, filled or tinted. Shown condenses
 * the reward area into one tuple, so a table of cases can be compared in a single assertion. The
 * swipe test at the end needs no tile, as it calls a static function of drag and screen density.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu;

public sealed class SeasonDayProgressSlotTests : IDisposable
{
    private readonly Brinehold.Testing.TestEngine _engine = GameTest.Engine();
    private readonly SeasonDayProgressSlot _tile;
    private readonly Sprite _coin, _barrel, _chest;

    public SeasonDayProgressSlotTests()
    {
        // The textures are named because Shown identifies a picture by its texture's name.
        _coin = Sprite.Create(new Texture2D(2, 2) { Name = "coin" });
        _barrel = Sprite.Create(new Texture2D(2, 2) { Name = "barrel" });
        _chest = Sprite.Create(new Texture2D(2, 2) { Name = "chest" });
        // The background, the number, the amount text and the red dot are never assigned to the
        // tile, yet the tests read them from its fields. The tile has to find them in this tree by
        // itself, so the object names and the nesting matter.
        var go = UiFactory.CreateUiObject("Tile", null, typeof(Image));
        var number = UiFactory.CreateUiObject("Number", go.Transform, typeof(UiText));
        number.GetComponent<UiText>()!.RightToLeft = true;
        ((RectTransform)number.Transform).AnchoredPosition = new Vector2(0f, 10f);
        var reward = UiFactory.CreateUiObject("Reward", go.Transform);
        var amount = UiFactory.CreateUiObject("Amount", reward.Transform, typeof(UiText));
        amount.GetComponent<UiText>()!.RightToLeft = true;
        // The dot starts hidden, so a test that sees it active knows SetDay turned it on.
        UiFactory.CreateUiObject("RedDot", go.Transform).SetActive(false);
        // Added once the children it looks up exist; the reward fields are assigned before the
        // first frame runs.
        _tile = go.AddComponent<SeasonDayProgressSlot>();
        _tile.rewardRoot = reward;
        _tile.oilOrGoldRewardImage = UiFactory.CreateUiObject("Currency", reward.Transform, typeof(Image)).GetComponent<Image>();
        _tile.boxRewardImage = UiFactory.CreateUiObject("Chest", reward.Transform, typeof(Image)).GetComponent<Image>();
        _tile.claimedRewardObject = UiFactory.CreateUiObject("Claimed", go.Transform);
        _tile.coinRewardSprite = _coin;
        _tile.oilBarrelRewardSprite = _barrel;
        _tile.fallbackBoxRewardSprite = _chest;
        _engine.Step();
    }

    public void Dispose() => _engine.Dispose();

    private static DayData Day(LevelRewardType type, int amount = 0, bool boss = false) =>
        new() { DayNumber = 7, IsBossLevel = boss, LevelReward = new LevelReward { Type = type, Amount = amount, BoxId = type == LevelRewardType.Box ? "chest-common" : "" } };

    /// <summary>
    /// A part whose object is switched off reads as null, whatever sprite or text it still holds.
    /// ActiveSelf ignores the parent, so a picture can be reported while the area around it is
    /// hidden, as in the case of a claimed 50 gold with a claimed map reward.
    /// </summary>
    private (bool Area, string? Currency, string? Chest, string? Amount, bool Claimed) Shown()
    {
        var text = _tile.rewardAmountText!;
        return (_tile.rewardRoot!.ActiveSelf,
            _tile.oilOrGoldRewardImage!.GameObject.ActiveSelf ? _tile.oilOrGoldRewardImage.Sprite!.Texture.Name : null,
            _tile.boxRewardImage!.GameObject.ActiveSelf ? _tile.boxRewardImage.Sprite!.Texture.Name : null,
            text.GameObject.ActiveSelf ? text.Text : null,
            _tile.claimedRewardObject!.ActiveSelf);
    }

    /// <summary>
    /// The map reward is paid in coins and takes the amount text while it is unclaimed: a box with
    /// 750 from the map shows coin, chest and +۷۵۰. Once the box is claimed, the chest goes and the
    /// coin stays, without the marker. The marker appears when nothing is left to take, and the
    /// area is then hidden.
    /// </summary>
    public static TheoryData<LevelRewardType, int, bool, int, bool, bool, string?, string?, string?, bool> RewardCases => new()
    {
        // level reward, amount, claimed, map amount, map claimed | area, currency, chest, amount text, claimed marker
        { LevelRewardType.Gold, 50, false, 0, false, true, "coin", null, "+۵۰", false },
        { LevelRewardType.Oil, 80, false, 0, false, true, "barrel", null, "+۸۰", false },
        { LevelRewardType.Box, 1, true, 0, false, false, null, "chest", "+۱", true },
        { LevelRewardType.Gold, 50, true, 750, true, false, "coin", null, "+۵۰", true },
        { LevelRewardType.Box, 1, false, 750, false, true, "coin", "chest", "+۷۵۰", false },
        { LevelRewardType.Box, 1, true, 750, false, true, "coin", null, "+۷۵۰", false },
        { LevelRewardType.None, 0, false, 0, false, false, null, null, null, false },
        { LevelRewardType.None, 0, false, 750, true, false, null, null, null, true },
        { LevelRewardType.None, 0, false, 750, false, true, "coin", null, "+۷۵۰", false },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void TheRewardAreaFollowsWhatTheDayPaysAndWhatWasTaken(LevelRewardType type, int amount, bool claimed, int map, bool mapClaimed,
        bool area, string? currency, string? chest, string? text, bool marker)
    {
        // After the day come selected, level reward claimed, playable, red dot, map amount and map
        // claimed. The tile is playable here, so the dimming of locked tiles plays no part.
        _tile.SetDay(Day(type, amount), false, claimed, true, false, map, mapClaimed);
        Assert.Equal((area, currency, chest, text, marker), Shown());
    }

    [Fact]
    public void ATakenMapRewardWithoutAMarkerObjectShowsACheck()
    {
        // The object is destroyed and the field cleared too, so the tile has no marker to show and
        // must fall back to the check mark in the amount text. The area then stays visible, where
        // it would be hidden with a marker.
        EngineObject.DestroyImmediate(_tile.claimedRewardObject!);
        _tile.claimedRewardObject = null;
        _tile.SetDay(Day(LevelRewardType.None), false, false, true, false, 750, true);
        Assert.True(_tile.rewardRoot!.ActiveSelf);
        Assert.Equal("✓", _tile.rewardAmountText!.Text);
    }

    [Fact]
    public void ALockedBossTileIsDimmedAndItsNumberRaised()
    {
        // Locked and boss are set together. Locking takes the alpha to 0.35 and holds back the red
        // dot although it is asked for; the boss flag lifts the number by 20, from its built
        // position of 10 to 30.
        _tile.SetDay(Day(LevelRewardType.None, boss: true), false, false, false, true, 0, false);
        Assert.Equal(0.35f, _tile.background!.Color.A, 3);
        Assert.Equal(0.35f, _tile.dayText!.Color.A, 3);
        Assert.Equal(new Vector2(0f, 30f), _tile.dayTextRoot!.AnchoredPosition);
        Assert.Equal(GameplayUiText.FormatNumber(7), _tile.dayText.Text);
        Assert.False(_tile.challengeRedDot!.ActiveSelf);

        // The same tile is filled again with a playable, selected, ordinary day. Each effect of
        // the first call must be undone, and the number must return to 10 and not shift from 30.
        _tile.SetDay(Day(LevelRewardType.None), true, false, true, true, 0, false);
        Assert.Equal(1f, _tile.background.Color.A, 3);
        Assert.Equal(new Vector2(0f, 10f), _tile.dayTextRoot.AnchoredPosition);
        Assert.Equal(_tile.selectedTextColor, _tile.dayText.Color);
        Assert.True(_tile.challengeRedDot.ActiveSelf);
    }

    /// <summary>
    /// A null day resets the number to 0 and makes the tile unplayable even though the call passes
    /// playable as true.
    /// </summary>
    [Fact]
    public void AMissingDayEmptiesAndHidesTheTile()
    {
        _tile.SetDay(null, false, false, true, true, 0, false);
        Assert.Equal((0, false, false), (_tile.DayNumber, _tile.Playable, _tile.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The cases fit a threshold of 50 at 160 dpi that grows with density: 60 passes and 49 does
    /// not, while at 320 dpi 90 fails and 101 passes. A density of 0 still gives a usable
    /// threshold, as 55 counts. A drag of 60 across and 70 up is mostly vertical and yields 0. The
    /// result carries the sign of the horizontal movement.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, 160f, 1)]
    [InlineData(-60f, 10f, 160f, -1)]
    [InlineData(49f, 0f, 160f, 0)]
    [InlineData(60f, 70f, 160f, 0)]
    [InlineData(90f, 0f, 320f, 0)]
    [InlineData(101f, 0f, 320f, 1)]
    [InlineData(55f, 0f, 0f, 1)]
    [InlineData(55f, 0f, 80f, 1)]
    public void ASwipeNeedsAHorizontalDragOfTheDensityScaledThreshold(float dx, float dy, float dpi, int expected) =>
        Assert.Equal(expected, SeasonDayProgressSlot.SwipeDirection(new Vector2(dx, dy), dpi));
}
