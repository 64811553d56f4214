/*
 * Covers the chest reveal from its tiles to its place in the save. The first half shows hand-made
 * results on an open shop and checks tile count, grouping, labels, the close button and the
 * closing signal. The second half starts the menu with a queued level chest or an interrupted
 * reveal and checks that the chest is granted once, whatever point the game stopped at. Two save
 * entries carry this: the pending level chest, which has not been paid out, and the presentation
 * record, which describes a reveal whose rewards are already granted. Opening swaps the first for
 * the second, and closing the reveal clears the record.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.Core;
using Brinehold.Gameplay;
using Brinehold.Scenes;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Shop;

public sealed class ChestRevealTests
{
    /// <summary>
    /// The chest's group lists each card once, while the result keeps repeated cards, since repeats
    /// are what the reveal adds up to an amount.
    /// </summary>
    private static ChestOpenResult Result(int oil, params PowerupCardData[] cards)
    {
        var result = new ChestOpenResult(ShopFixture.Chest("shown", (10f, cards.Distinct().ToArray()))) { OilAmount = oil };
        result.PowerupCards.AddRange(cards);
        return result;
    }

    /// <summary>
    /// The tile is the first child of its slot, and its name tells oil from cards.
    /// </summary>
    private static string[] TileNames(ShopFixture f) =>
        f.Opening.SpawnedRewards.Select(s => s.Transform.GetChild(0).Name).ToArray();

    /// <summary>
    /// Oil takes the first place and counts towards the five. With oil and 6 cards, 7 rewards are
    /// cut to 5, so 4 cards show; without oil the 5 tiles are cards; oil and 2 cards make 3.
    /// </summary>
    [Theory]
    [InlineData(30, 6, 5, true)]
    [InlineData(0, 6, 5, false)]
    [InlineData(10, 2, 3, true)]
    public void The_reveal_shows_at_most_five_tiles_the_oil_first(int oil, int distinctCards, int tiles, bool oilTile)
    {
        using var f = new ShopFixture();
        var cards = Enumerable.Range(0, distinctCards).Select(i => ShopFixture.Card("c" + i)).ToArray();
        f.Opening.Show(Result(oil, cards));
        f.FinishReveal();

        var names = TileNames(f);
        Assert.Equal(tiles, names.Length);
        Assert.Equal(oilTile, names[0].StartsWith("OilReward", StringComparison.Ordinal));
        Assert.True(f.Opening.closeButton!.Interactable);
    }

    [Fact]
    public void Copies_of_one_card_make_one_tile_in_order_of_first_appearance()
    {
        var a = ShopFixture.Card("a");
        var b = ShopFixture.Card("b");
        // The list a, b, a becomes a with 2 and b with 1. A group keeps the place where its card
        // first appeared.
        var groups = ChestOpeningUI.GroupPowerupRewards(Result(0, a, b, a));
        Assert.Equal([("a", 2), ("b", 1)], groups.Select(g => (g.Card!.Id, g.Amount)));

        using var f = new ShopFixture();
        f.Opening.Show(Result(0, a, b, a));
        f.FinishReveal();
        var labels = f.Opening.SpawnedRewards.Select(s => s.GetComponentsInChildren<UiText>(true).First(t => t.Name == "TierText").Text).ToArray();
        Assert.Equal(["+" + GameplayUiText.FormatNumber(2), "+" + GameplayUiText.FormatNumber(1)], labels);
    }

    [Fact]
    public void The_close_button_waits_for_the_last_tile_and_closing_clears_the_record()
    {
        using var f = new ShopFixture();
        // The record is written by hand because Show, called directly, is not what creates it
        // here. Its id differs from the chest shown, so closing clears whatever record is stored.
        f.Save.SetPendingChestPresentation("x", ["a"], 3);
        f.Opening.Show(Result(5, ShopFixture.Card("a")));
        // After 0.3 seconds the tiles are not all in place, so the button must still refuse
        // presses.
        f.Menu.Engine.StepSeconds(0.3f);
        Assert.False(f.Opening.closeButton!.Interactable);
        f.FinishReveal();
        f.Menu.Tap(f.Opening.closeButton.GameObject);
        Assert.False(f.Opening.IsShown);
        Assert.False(f.Opening.root!.ActiveSelf);
        Assert.Empty(f.Opening.SpawnedRewards);
        // Loading from disk proves that the cleared record was saved and not just changed in
        // memory.
        Assert.Equal("", SaveSystem.LoadOrCreate().PendingChestPresentationId);
    }

    [Fact]
    public void Closing_a_reveal_raises_chest_closed_once_and_a_hide_without_a_reveal_raises_nothing()
    {
        using var f = new ShopFixture();
        var signals = new List<TutorialSignal>();
        void Record(TutorialSignalData d) => signals.Add(d.Signal);
        // The event is static and outlives the fixture, so the handler is removed in the finally
        // block even when an assertion fails; otherwise it would go on recording in later tests.
        TutorialRuntime.SignalRaised += Record;
        try
        {
            // No reveal has been shown yet, so this hide must stay silent. Of the two hides after
            // the reveal, the second finds it already closed and adds no signal.
            f.Opening.Hide();
            Assert.DoesNotContain(TutorialSignal.ChestClosed, signals);
            f.Opening.Show(Result(3, ShopFixture.Card("a")));
            f.FinishReveal();
            f.Opening.Hide();
            f.Opening.Hide();
            Assert.Single(signals, TutorialSignal.ChestClosed);
        }
        finally
        {
            TutorialRuntime.SignalRaised -= Record;
        }
    }

    [Fact]
    public void A_card_at_the_top_level_shows_max_with_a_full_bar_and_never_the_arrow()
    {
        // Level 10 is the top. The 500 spare copies would be plenty for another level, yet the
        // tile must offer none.
        using var f = new ShopFixture(s => s.PowerupCards.Add(new PowerupCardStack { CardId = "top", Count = 500, Level = 10 }));
        f.Opening.Show(Result(0, ShopFixture.Card("top")));
        f.FinishReveal();
        var tile = f.Opening.SpawnedRewards[0];
        Assert.Equal("MAX", tile.GetComponentsInChildren<UiText>(true).First(t => t.Name == "Collected").Text);
        Assert.Equal(1f, tile.GetComponentsInChildren<Image>(true).First(i => i.Name == "Fill").FillAmount);
        Assert.False(tile.GetComponentsInChildren<Transform>(true).First(t => t.Name == "Upgrade").GameObject.ActiveSelf);
    }

    // Copies owned before the chest, copies in it -> the label at the end and whether the arrow shows.
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(5, 1, true)]
    public void The_copies_count_into_the_bar_and_the_arrow_shows_once_the_next_level_is_reached(int before, int copies, bool arrow)
    {
        // With 0 copies before, the card is left out of the save altogether, which makes it a new
        // card and not a stack of zero.
        using var f = new ShopFixture(s => { if (before > 0) s.AddPowerupCard("a", before); });
        var card = ShopFixture.Card("a");
        var result = Result(0, Enumerable.Repeat(card, copies).ToArray());
        // The grant comes before the reveal, as it does in the game's own opening, so the save
        // already holds the final count when Show reads it.
        Assert.True(ChestRewardGrantService.Grant(result, GameManager.Instance));
        f.Opening.Show(result);
        f.FinishReveal();
        var tile = f.Opening.SpawnedRewards[0];
        int required = PowerupCardProgression.GetRequiredCopiesForNextLevel(1);
        // The label ends at the total once: 1 owned and 2 in the chest give 3, not 5. The reveal
        // must therefore not add the chest's copies to a count that already includes them.
        Assert.Equal(GameplayUiText.FormatNumber(before + copies) + "/" + GameplayUiText.FormatNumber(required),
            tile.GetComponentsInChildren<UiText>(true).First(t => t.Name == "Collected").Text);
        var upgrade = tile.GetComponentsInChildren<Transform>(true).First(t => t.Name == "Upgrade");
        Assert.Equal(arrow, upgrade.GameObject.ActiveSelf);
        // The arrow must end at its normal size, whether it was animated or never shown.
        Assert.Equal(System.Numerics.Vector3.One, upgrade.LocalScale);
    }

    [Fact]
    public void A_second_show_replaces_the_tiles_and_a_null_result_does_nothing()
    {
        using var f = new ShopFixture();
        f.Opening.Show(Result(0, ShopFixture.Card("a"), ShopFixture.Card("b")));
        // The first reveal is interrupted after 0.2 seconds, so its remaining tiles must not
        // arrive later among those of the second. The null result that follows leaves the second
        // reveal running, and its single tile is what remains.
        f.Menu.Engine.StepSeconds(0.2f);
        f.Opening.Show(Result(0, ShopFixture.Card("c")));
        f.Opening.Show(null);
        f.FinishReveal();
        Assert.Single(f.Opening.SpawnedRewards);
    }

    // ---- Menu start: the pending level chest and the interrupted reveal ---------------------------

    private static Action<SaveData> PendingCommonChest => s => s.TryQueueLevelChest("chest-common", 2);

    /// <summary>
    /// The queued chest is gone, the record is present and the granted copies match the recorded
    /// cards, all read from disk and not from the running save.
    /// </summary>
    [Fact]
    public void A_pending_level_chest_opens_at_menu_start_and_reaches_the_disk_together_with_its_grant()
    {
        using var f = new ShopFixture(open: false, prepareSave: PendingCommonChest);
        // The chest opened during the menu start; its record and grant are on disk in one write.
        var disk = SaveSystem.LoadOrCreate();
        Assert.Equal("", disk.PendingLevelChestId);
        Assert.Equal("chest-common", disk.PendingChestPresentationId);
        Assert.Equal(disk.PendingChestPresentationCardIds.Count, disk.PowerupCards.Sum(c => c.Count));
        Assert.True(f.Opening.IsShown);
    }

    [Fact]
    public void Nothing_is_written_between_the_reveal_record_and_the_end_of_the_grant()
    {
        using var f = new ShopFixture(open: false);
        var save = f.Save;
        save.TryQueueLevelChest("chest-common", 2);
        int oilBefore = save.Oil;
        // The spy starts after the chest is queued, so it sees just the writes made by the opening
        // itself.
        using var spy = new CommitSpy();

        f.Opening.TryOpenPendingLevelChest();

        // A single write carries the whole change. Were it split in two, a crash in between could
        // lose the chest or pay it out twice.
        Assert.Single(spy.Commits);
        foreach (var w in spy.Commits.Select(c => (Pending: c.PendingLevelChestId.Length > 0, Recorded: c.PendingChestPresentationId.Length > 0,
            RecordedCards: c.PendingChestPresentationCardIds.Count, Granted: c.PowerupCards.Sum(p => p.Count), OilGained: c.Oil - oilBefore, RecordedOil: c.PendingChestPresentationOil)))
        {
            // Each write holds either the chest still pending and nothing granted, or the record with the whole grant.
            if (w.Pending) Assert.Equal((false, 0), (w.Recorded, w.Granted));
            else Assert.Equal((true, w.RecordedCards, w.RecordedOil), (w.Recorded, w.Granted, w.OilGained));
        }
    }

    [Fact]
    public void A_crash_before_the_first_write_rolls_the_chest_again_at_the_next_menu_start()
    {
        using var f = new ShopFixture(open: false);
        var save = f.Save;
        save.TryQueueLevelChest("chest-common", 2);
        // The file as it stood before the chest was opened, as a crash inside the opening would leave it.
        Assert.True(SaveSystem.Save(save));
        byte[] beforeOpening = File.ReadAllBytes(SaveSystem.PathFile);
        f.Opening.TryOpenPendingLevelChest();
        // The opening's own write has to finish first, or it could land after the old bytes are
        // put back and undo the simulated crash.
        SaveTestEnvironment.WaitForWrites();
        File.WriteAllBytes(SaveSystem.PathFile, beforeOpening);
        // The backup is set back as well, so no copy of the state after the opening is left on
        // disk to be loaded.
        File.WriteAllBytes(SaveSystem.BackupPathFile, beforeOpening);

        f.Menu.LoadMenu();
        f.Menu.Engine.StepFrames(3);

        Assert.True(f.Opening.IsShown);
        // The cards may differ from the first roll, so the test compares the new record with the
        // new grant and asks only that something was granted.
        Assert.Equal("", f.Save.PendingLevelChestId);
        Assert.Equal(f.Save.PendingChestPresentationCardIds.Count, f.Save.PowerupCards.Sum(c => c.Count));
        Assert.True(f.Save.PowerupCards.Sum(c => c.Count) > 0);
    }

    /// <summary>
    /// The record makes the menu replay a reveal without granting again. Oil and card totals are
    /// noted after the first opening and must be unchanged once the menu has been loaded anew.
    /// </summary>
    [Fact]
    public void Quitting_during_a_level_chest_reveal_shows_the_same_reveal_again_without_a_second_grant()
    {
        using var f = new ShopFixture(open: false, prepareSave: PendingCommonChest);
        var first = f.Save.PendingChestPresentationCardIds.ToArray();
        int oil = f.Save.Oil;
        int cards = f.Save.PowerupCards.Sum(c => c.Count);

        f.Menu.LoadMenu();
        f.Menu.Engine.StepFrames(3);
        f.FinishReveal();

        Assert.True(f.Opening.IsShown);
        Assert.Equal(first, f.Save.PendingChestPresentationCardIds);
        Assert.Equal((oil, cards), (f.Save.Oil, f.Save.PowerupCards.Sum(c => c.Count)));
        var distinct = first.Distinct().Count();
        // The roll is random in content, so the expected number of tiles is worked out from the
        // record: 3 different cards and some oil give 4, and anything above 5 is cut to 5.
        Assert.Equal(Math.Min(5, distinct + (f.Save.PendingChestPresentationOil > 0 ? 1 : 0)), f.Opening.SpawnedRewards.Count);

        // Until this point the record has survived the restart; closing the reveal is what ends
        // the replays.
        f.Opening.Hide();
        Assert.Equal("", SaveSystem.LoadOrCreate().PendingChestPresentationId);
    }

    [Fact]
    public void A_restored_reveal_skips_cards_the_chest_no_longer_holds_and_counts_from_the_final_count()
    {
        using var f = new ShopFixture(open: false, prepareSave: s =>
        {
            // The save already holds both copies named in the record, as it would after a grant.
            // The label must read 2 and not 4, and the unknown card id between them is skipped, so
            // one tile remains.
            s.AddPowerupCard("gun_extended_mag", 2);
            s.SetPendingChestPresentation("chest-common", ["gun_extended_mag", "no_such_card", "gun_extended_mag"], 0);
        });
        f.FinishReveal();
        Assert.True(f.Opening.IsShown);
        var tile = Assert.Single(f.Opening.SpawnedRewards);
        int required = PowerupCardProgression.GetRequiredCopiesForNextLevel(1);
        Assert.Equal(GameplayUiText.FormatNumber(2) + "/" + GameplayUiText.FormatNumber(required),
            tile.GetComponentsInChildren<UiText>(true).First(t => t.Name == "Collected").Text);
    }

    /// <summary>
    /// The chest cannot be rolled without its definition, so nothing is granted or shown and the
    /// queue entry keeps both id and day for a later start.
    /// </summary>
    [Fact]
    public void A_chest_the_reveal_does_not_know_stays_queued_with_a_warning()
    {
        using var f = new ShopFixture(open: false);
        f.Save.TryQueueLevelChest("chest-unknown", 4);
        using var log = LogCapture.Start();
        f.Opening.TryOpenPendingLevelChest();
        Assert.Equal(("chest-unknown", 4), (f.Save.PendingLevelChestId, f.Save.PendingLevelChestDayNumber));
        Assert.Contains(log.Lines, l => l.Message == "Pending level chest 'chest-unknown' is not assigned to ChestOpeningUI.");
        Assert.False(f.Opening.IsShown);
    }

    [Fact]
    public void A_failed_level_chest_grant_drops_the_record_and_queues_the_chest_again_for_its_day()
    {
        using var f = new ShopFixture(open: false);
        var chest = ShopFixture.Chest("oily-level", (100f, [ShopFixture.Card("a")]));
        // Oil is certain to be in the chest, and the wallet is removed below, so the grant is sure
        // to fail.
        chest.oilChance = 1f;
        // The opening looks up a queued chest by id in this list, so the test's own chest has to
        // be in it.
        f.Opening.pendingRewardChests = [chest];
        f.Save.TryQueueLevelChest("oily-level", 7);
        GameManager.Instance!.wallet = null;

        f.Opening.TryOpenPendingLevelChest();

        var disk = SaveSystem.LoadOrCreate();
        // A failed grant must leave no record, since a record would replay a reveal of rewards
        // that were never paid. The chest returns to the queue with day 7, and the disk already
        // shows it.
        Assert.Equal(("oily-level", 7, ""), (disk.PendingLevelChestId, disk.PendingLevelChestDayNumber, disk.PendingChestPresentationId));
        Assert.False(f.Opening.IsShown);
    }

    /// <summary>
    /// Order counts as well as content, as the two id lists are compared as sequences. A chest
    /// missing here could never be opened from the queue.
    /// </summary>
    [Fact]
    public void The_menu_scene_hands_the_reveal_every_authored_chest()
    {
        using var f = new ShopFixture(open: false);
        Assert.Equal(ContentLoader.LoadDefault()!.Chests.Select(c => c.RewardId), f.Opening.pendingRewardChests.Select(c => c!.RewardId));
        Assert.Equal(MenuScene.ShopPageName, f.Shop.Name);
    }
}
