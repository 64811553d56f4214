/*
 * Fixes the default values of a tutorial step built in code and one way it gains a target. Steps
 * that set only a few properties depend on these defaults, so changing one alters their behaviour
 * without any edit to them.
 */
using System.Numerics;
using Brinehold.Gameplay;
using Brinehold.UI.Tutorial;

namespace Brinehold.Game.Tests.UI.Tutorial;

public class TutorialStepTests
{
    [Fact]
    public void A_step_made_in_code_is_a_typed_play_once_got_it_step_with_the_assist_off()
    {
        var s = new TutorialStep();
        Assert.True(s.PlayOnce);
        Assert.Equal(TutorialAdvanceMode.GotItButton, s.AdvanceMode);
        Assert.True(s.UseTypingEffect);
        Assert.Equal(90f, s.CharactersPerSecond);
        Assert.Equal(new Vector2(0f, -90f), s.TouchOffset);
        Assert.Equal(new Vector2(24f, 24f), s.SpotlightPadding);
        Assert.Equal(260f, s.AimAssistRadiusPixels);
        Assert.False(s.EnableAimAssist);
        Assert.Equal(TutorialSignal.None, s.TriggerSignal);
        Assert.Equal(TutorialSignal.None, s.CompletionSignal);
        Assert.Equal(new Vector2(180f, 120f), s.WorldTargetSpotlightSize);
        Assert.Equal(Brinehold.Core.WeaponType.Missile, s.TargetWeapon);
        Assert.False(s.HasTarget);
    }

    [Fact]
    public void Following_the_first_hostile_ship_counts_as_a_target()
    {
        // No other target is set here, so the flag alone must be enough for HasTarget.
        Assert.True(new TutorialStep { FollowFirstHostileShip = true }.HasTarget);
    }
}
