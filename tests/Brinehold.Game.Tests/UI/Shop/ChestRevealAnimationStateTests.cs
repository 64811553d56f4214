/*
 * Checks how the chest's animator and the overlay's entrance clip set the pace of a chest reveal.
 * Each test takes the opening screen from a ShopFixture, calls Show with a small result and steps
 * the engine by frames or seconds. Animator state and image alphas tell how far the chest has
 * opened, and SpawnedRewards tells whether the rewards were released. The timing tests measure
 * from the clip's own length, so they hold if the clip is made longer or shorter.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Shop;

/// <summary>The reveal's chest animator and the overlay's entrance clip, on the real menu.</summary>
public sealed class ChestRevealAnimationStateTests
{
    /// <summary>
    /// One card and some oil, so a reveal that is let through has something to spawn.
    /// </summary>
    private static ChestOpenResult Result()
    {
        var card = ShopFixture.Card("a");
        var result = new ChestOpenResult(ShopFixture.Chest("shown", (10f, [card]))) { OilAmount = 5 };
        result.PowerupCards.Add(card);
        return result;
    }

    /// <summary>
    /// The child is looked up by name directly under the animator's object.
    /// </summary>
    private static float Alpha(ChestOpeningUI opening, string child) =>
        opening.animator!.Transform.Find(child)!.GameObject.GetComponent<Image>()!.Color.A;

    [Fact]
    public void Every_show_sets_the_open_trigger_and_the_chest_bursts_from_closed_to_open()
    {
        using var f = new ShopFixture();
        var opening = f.Opening;
        Assert.Equal("Open", opening.openTrigger);

        opening.Show(Result());
        // The trigger is checked before any frame runs, while it is still set. One step later the
        // animator has moved into the opening state, with the closed chest still fully visible.
        Assert.True(opening.animator!.IsTriggerSet("Open"));
        f.Menu.Engine.Step();
        Assert.Equal(UiAnimations.ChestOpenState, opening.animator.GetCurrentStateName());
        Assert.Equal(1f, Alpha(opening, "ClosedChest"), 2);
        f.FinishReveal();
        Assert.Equal(UiAnimations.ChestOpenedState, opening.animator.GetCurrentStateName());
        Assert.Equal(0f, Alpha(opening, "ClosedChest"), 2);
        Assert.Equal(1f, Alpha(opening, "OpenChest"), 2);

        // The animator ended in the opened state, so a second show must start the opening over
        // instead of staying there.
        opening.Hide();
        opening.Show(Result());
        f.Menu.Engine.Step();
        Assert.Equal(UiAnimations.ChestOpenState, opening.animator.GetCurrentStateName());
    }

    /// <summary>
    /// Empty and whitespace names both count as no trigger. The reveal still runs to its end, but
    /// the chest stays in its closed state.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_trigger_sets_nothing(string trigger)
    {
        using var f = new ShopFixture();
        var opening = f.Opening;
        opening.openTrigger = trigger;
        opening.Show(Result());
        f.FinishReveal();
        Assert.False(opening.animator!.IsTriggerSet(trigger));
        Assert.Equal(UiAnimations.ChestClosedState, opening.animator.GetCurrentStateName());
    }

    [Fact]
    public void The_rewards_wait_for_the_roots_clip_and_without_one_for_the_reveal_delay()
    {
        using var f = new ShopFixture();
        var opening = f.Opening;
        var entrance = opening.root!.GetComponent<ClipAnimation>()!;
        // With no delay of its own, the reveal can be held back by the clip alone.
        opening.rewardRevealDelay = 0f;

        opening.Show(Result());
        Assert.True(entrance.IsPlaying);
        Assert.Equal(0f, opening.root.GetComponent<CanvasGroup>()!.Alpha, 3);
        // The two steps add up to 1.2 lengths: at 0.8 the clip is running and nothing may have
        // spawned, at 1.2 it has ended and the overlay is fully opaque.
        f.Menu.Engine.StepSeconds(entrance.Length * 0.8f);
        Assert.Empty(opening.SpawnedRewards);
        f.Menu.Engine.StepSeconds(entrance.Length * 0.4f);
        Assert.NotEmpty(opening.SpawnedRewards);
        Assert.Equal(1f, opening.root.GetComponent<CanvasGroup>()!.Alpha, 3);

        // Without a clip the reveal delay alone holds the rewards back; here it is 0, so they come at once.
        entrance.Clip = null;
        opening.Show(Result());
        f.Menu.Engine.Step();
        Assert.NotEmpty(opening.SpawnedRewards);
    }

    [Fact]
    public void A_clip_that_never_ends_holds_the_rewards_back_for_its_length_and_a_second_at_most()
    {
        using var f = new ShopFixture();
        var opening = f.Opening;
        var entrance = opening.root!.GetComponent<ClipAnimation>()!;
        // A disabled component does not advance, so its clip reports that it is playing for good.
        // This stands for a clip whose end never comes.
        entrance.Enabled = false;
        opening.Show(Result());
        // The wait is capped at the clip's length plus one second: at 0.9 past the length nothing
        // has spawned, at 1.1 the rewards are out although the clip still claims to play.
        f.Menu.Engine.StepSeconds(entrance.Length + 0.9f);
        Assert.True(entrance.IsPlaying);
        Assert.Empty(opening.SpawnedRewards);
        f.Menu.Engine.StepSeconds(0.2f);
        Assert.NotEmpty(opening.SpawnedRewards);
    }
}
